using System.Numerics;
using Kelvaris.Army;
using Kelvaris.Buildings;
using Kelvaris.CameraControl;
using Kelvaris.Content;
using Kelvaris.Core;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Runtime;
using Kelvaris.Input;
using Kelvaris.Localization;
using Kelvaris.Net;
using Kelvaris.UI;

namespace Kelvaris.Battle;

/// <summary>
/// The battle scene's controller: builds the battle from the server's setup or a practice layout, runs the simulator
/// at a fixed tick, turns taps and tactic buttons into battle commands stamped with the tick, uploads them while the
/// battle runs, finishes it with the server and goes home. The HUD listens to its events and calls its operations.
/// </summary>
public sealed partial class BattleFlow : Component
{
    public const int MaxTicksPerFrame = 20;
    public const int LocalUnitCount = 5;
    public const float HintSeconds = 3f;
    public const float FocusRadius = 1.2f;
    public const float CameraZ = -10f;
    public const string NoSetupError = "[Kelvaris] No battle setup.";

    public BattleView? view;
    public PointerInputService? pointer;
    public Camera? worldCamera;
    public UnitCatalog? catalog;
    public BuildingCatalog? buildingCatalog;
    public EnemyBaseLayout? fallbackLayout;
    public string homeSceneName = "Home";
    public float packetSeconds = 10f;
    public int packetCommands = 20;

    private readonly OrderedDictionary<string, int> _available = new(StringComparer.Ordinal);
    private BattleSimulator? _sim;
    private BattleSetup? _setup;
    private BaseBlueprint? _layout;
    private ServerClient.StartBattleResponse? _server;
    private float _accumulator;
    private bool _focusMode;
    private bool _deploymentEnded;
    private Action<int, int, Vector3>? _impact;
    private Action<PointerEvent>? _up;

    /// <summary>The available counts changed, the selection or focus mode moved, or the battle's stage changed.</summary>
    public event Action? Changed;

    public event Action<BattleResult>? Ended;

    public event Action<ServerClient.FinishBattleResponse>? VerdictArrived;

    /// <summary>A hint for the HUD's hint line: the text and how many seconds it stays.</summary>
    public event Action<string, float>? Hinted;

    /// <summary>The result panel's content: the result, whether it was practice, the base's name, the verdict or none.</summary>
    public event Action<BattleResult, bool, string, ServerClient.FinishBattleResponse?>? ResultShown;

    /// <summary>A hit landed: the world point and the damage, for the HUD's damage popups.</summary>
    public event Action<Vector3, int>? Damaged;

    public BattleSimulator? Sim => _sim;

    public UnitCatalog? Catalog => catalog;

    public BattleSetup? Setup => _setup;

    public IReadOnlyDictionary<string, int> Available => _available;

    public string? SelectedUnitId { get; set; }

    public bool IsOver => _sim is { IsOver: true };

    public bool IsServerBattle => _battleId is not null;

    public bool FocusMode => _focusMode;

    public ServerClient.FinishBattleResponse? Verdict { get; private set; }

    /// <summary>Why this battle could not be made, as shown to the player; none when it runs. The way home stays open.</summary>
    public string? SetupError { get; private set; }

    /// <summary>The text of the last hint shown.</summary>
    public string? LastHint { get; private set; }

    public string DefenderName =>
        _server is not null && !string.IsNullOrEmpty(_server.defenderName) ? _server.defenderName
        : _layout?.DisplayName is { Length: > 0 } name ? name
        : Loc.Get("battle.enemy_base");

    protected override void OnWake()
    {
        view ??= Runtime.Scenes.FindFirst<BattleView>();
        pointer ??= Runtime.Scenes.FindFirst<PointerInputService>();
        worldCamera ??= Camera.MainOf(Runtime);
    }

    protected override void OnStart() => Begin();

    protected override void OnUpdate()
    {
        if (_sim is null || _sim.IsOver)
            return;
        RunTicks(Clock.DeltaTime);
        if (!_sim.IsOver)
            CheckPacket();
    }

    protected override void OnDestroy()
    {
        if (view is not null && _impact is not null)
            view.Impact -= _impact;
        if (pointer is not null && _up is not null)
            pointer.Up -= _up;
    }

    /// <summary>A tap on the screen: focuses on a building in focus mode, else deploys there.</summary>
    public void OnTap(Vector2 screenPosition)
    {
        if (_sim is null || _sim.IsOver || worldCamera is null)
            return;
        var world = worldCamera.ScreenToWorld(screenPosition);
        world.Z = 0f;
        if (_focusMode && view?.BuildingAt(world, FocusRadius) is { Hp: > 0 } building)
        {
            FocusOn(building.Id);
            return;
        }

        TryDeployAt(world);
    }

    /// <summary>The unit's name in the player's language, or its id without a catalog entry.</summary>
    public string Display(string? unitId)
    {
        if (catalog?.Find(unitId) is { Id: { } id } definition)
            return Loc.Unit(id, definition.DisplayName);
        return unitId ?? string.Empty;
    }

    /// <summary>Goes home; while the finish is still trying, home follows once it has its answer or has given up.</summary>
    public void ReturnHome()
    {
        if (FinishState == BattleFinishState.Sending)
        {
            _returnRequested = true;
            Changed?.Invoke();
            return;
        }

        SceneLoader.Load(homeSceneName);
    }

    private void Begin()
    {
        _available.Clear();
        _server = BattleContext.Server;
        var setup = _server is null ? LocalSetup() : ServerSetup(_server);
        if (setup is null)
            return;
        if (BattleSetupCheck.Problem(setup, RuntimeCatalog.Instance) is { } problem)
        {
            Refuse("[Kelvaris] Battle setup unusable: " + problem, "battle.bad_setup");
            GiveUpOnServer(_server);
            return;
        }

        if (_server is not null)
        {
            _battleId = _server.battleId;
            _client = GameServices.Instance.Sync.PlayerClient(ServerConfig.BaseUrl);
        }

        _setup = setup;
        _sim = BattleReplay.Create(setup);
        if (view is not null)
        {
            view.Initialize(_sim, buildingCatalog);
            _impact = (_, amount, point) => Damaged?.Invoke(point, amount);
            view.Impact += _impact;
            foreach (var unit in _sim.Units)
            {
                if (unit.Side == BattleSide.Defender)
                    view.OnUnitSpawned(unit, catalog?.Find(unit.DefinitionId));
            }

            if (worldCamera is not null)
            {
                worldCamera.SceneObject.GetComponent<CameraPanZoom>()?.SetBounds(view.WorldBounds);
                worldCamera.Transform.Position = new Vector3(view.WorldBounds.Center, CameraZ);
            }
        }

        SelectedUnitId = _available.Count > 0 ? _available.GetAt(0).Key : null;
        if (pointer is not null)
        {
            _up = e =>
            {
                if (e.IsTap)
                    OnTap(e.ScreenPosition);
            };
            pointer.Up += _up;
        }

        _lastPacket = Clock.UnscaledTime;
        Changed?.Invoke();
    }

    private BattleSetup? ServerSetup(ServerClient.StartBattleResponse server)
    {
        // A start reply without a setup is an error, never a practice battle under the defender's name.
        if (server.setup is null || string.IsNullOrEmpty(server.battleId))
        {
            Refuse("[Kelvaris] Battle start reply has no setup.", "battle.no_setup");
            GiveUpOnServer(server);
            return null;
        }

        foreach (var (unitId, count) in server.setup.StrikeForce ?? [])
        {
            if (count > 0)
                _available[unitId] = count;
        }

        return server.setup;
    }

    private BattleSetup? LocalSetup()
    {
        _layout = BattleContext.Blueprint ?? fallbackLayout?.ToBlueprint();
        if (_layout is null)
        {
            Refuse(NoSetupError, "battle.bad_setup");
            return null;
        }

        if (BattleContext.ArmySnapshot is { } army)
        {
            foreach (var (unitId, count) in army)
            {
                if (count >= 1)
                    _available[unitId] = count;
            }
        }
        else
        {
            foreach (var unit in catalog?.Units ?? [])
            {
                if (unit?.Id is { } id)
                    _available[id] = LocalUnitCount;
            }
        }

        var setup = new BattleSetup { Config = new BattleConfig(), Buildings = EnemyBaseLayout.ToBattleBuildings(_layout) };
        foreach (var unit in catalog?.Units ?? [])
        {
            if (unit?.Id is { } id)
                setup.Stats![id] = unit.ToStats();
        }

        foreach (var (unitId, count) in _available)
            setup.StrikeForce![unitId] = count;
        return setup;
    }

    /// <summary>The battle cannot be made: logged, told to the player, and nothing runs; the return home stays open.</summary>
    private void Refuse(string log, string hintKey)
    {
        Runtime.Logger.Error(log);
        _available.Clear();
        SetupError = Loc.Get(hintKey);
        Hint(SetupError);
        Changed?.Invoke();
    }

    private void RunTicks(float deltaTime)
    {
        var tick = _setup!.Config!.TickSeconds;
        _accumulator += deltaTime;
        // The backlog past the per-frame limit carries over to later frames rather than being dropped.
        for (var ran = 0; _accumulator >= tick && ran < MaxTicksPerFrame; ran++)
        {
            _accumulator -= tick;
            var events = _sim!.Tick();
            view?.ApplyEvents(events);
            if (_sim.IsOver)
            {
                OnEnded();
                return;
            }
        }
    }

    /// <summary>Seconds of game time not yet simulated.</summary>
    public float Backlog => _accumulator;

    private void Hint(string text)
    {
        LastHint = text;
        Hinted?.Invoke(text, HintSeconds);
    }
}
