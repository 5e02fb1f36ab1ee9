using System.Collections;
using System.Numerics;
using Kelvaris.Battle;
using Kelvaris.CameraControl;
using Kelvaris.Core;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Runtime;
using Kelvaris.Input;
using Kelvaris.Localization;
using Kelvaris.Net;
using Kelvaris.UI;

namespace Kelvaris.World;

/// <summary>
/// The world map scene's controller: loads the player's planet from the server, has the view lay the neighbours out,
/// turns taps into selections, scouts the selected base once, decides whether it may be attacked, starts the battle
/// on the server and hands the reply to the battle scene. A revenge left by the reports is attacked once the world
/// has loaded.
/// </summary>
public sealed partial class WorldMapFlow : Component
{
    /// <summary>How far above the player's marker foot a tap on home is measured from.</summary>
    public const float HomeLift = 0.3f;

    private readonly Dictionary<string, ServerClient.BaseResponse> _bases = new(StringComparer.Ordinal);
    private GameServices? _services;
    private ServerClient? _client;
    private ServerClient? _worldClient;
    private ServerClient.WorldResponse? _world;
    private WorldMapView.NodeVisual? _selected;
    private PointerInputService? _listening;
    private string? _serverUrl;
    private bool _loading;
    private bool _starting;
    private bool _homeAfterStart;
    private LostStart? _lostStart;

    // Scene settings.
    public WorldMapConfig? config;
    public WorldMapView? view;
    public WorldMapHudController? hud;
    public PointerInputService? pointer;
    public Camera? worldCamera;
    public Sprite? backgroundSprite;
    public Sprite? outpostMarker;
    public Sprite? fortressMarker;
    public Sprite? homeMarker;
    public string battleSceneName = "Battle";
    public string homeSceneName = "Home";
    public float selectRadius = 0.75f;
    public float minZoom = 2f;
    public float maxZoom = 3.5f;

    /// <summary>Raised with whether a node is now selected.</summary>
    public event Action<bool>? NodeSelected;

    public event Action? AttackBlocked;

    public event Action<ServerClient.BaseResponse>? BaseLoaded;

    public WorldMapConfig? Config => config;

    public WorldMapView? View => view;

    public WorldMapView.NodeVisual? Selected => _selected;

    public ServerClient.WorldResponse? World => _world;

    public bool IsLoading => _loading;

    public bool IsStarting => _starting;

    /// <summary>True while <see cref="Select"/> runs: a base raised then is the cached one of the node being selected.</summary>
    public bool IsSelecting { get; private set; }

    public int PlayerLevel => Store?.Level() ?? 1;

    public int ArmyTotal => Store?.ArmyTotal() ?? 0;

    public DateTime UtcNow => _services is { IsAlive: true } services ? services.ServerNow : Runtime.UtcNow;

    /// <summary>The server's address: the configured one unless another was named before the start.</summary>
    internal string ServerUrl => _serverUrl ?? ServerConfig.BaseUrl;

    private GameStore? Store => _services is { IsAlive: true } services ? services.Store : null;

    protected override void OnWake()
    {
        view ??= Runtime.Scenes.FindFirst<WorldMapView>();
        hud ??= Runtime.Scenes.FindFirst<WorldMapHudController>();
        pointer ??= Runtime.Scenes.FindFirst<PointerInputService>();
        worldCamera ??= Camera.MainOf(Runtime);
    }

    protected override void OnStart() => StartTask(Begin());

    protected override void OnDestroy() => Listen(null);

    /// <summary>The start: the services and a client of their own, the HUD bound, taps heard, then the world loaded.</summary>
    private IEnumerator Begin()
    {
        _services = GameServices.Instance;
        _client = _services.Sync.PlayerClient(ServerUrl);
        _worldClient = _services.Sync.PlayerClient(ServerUrl);
        _worldClient.TimeoutSeconds = WorldLoadTimeoutSeconds;
        hud?.Initialize(this);
        pointer ??= Runtime.Scenes.FindFirst<PointerInputService>();
        Listen(pointer);
        yield return Load();
    }

    /// <summary>Talks to another server than the configured one; for tests, before the start.</summary>
    internal void UseServer(string baseUrl) => _serverUrl = baseUrl;

    /// <summary>
    /// Loads the home scene; while a start is on its way, once it has its answer: leaving now would lose the answer,
    /// and with it a battle the server may have opened. A battle that did start is entered all the same.
    /// </summary>
    public void GoHome()
    {
        if (_starting)
        {
            _homeAfterStart = true;
            return;
        }
        SceneLoader.Load(homeSceneName);
    }

    /// <summary>The cached scouted base of a player.</summary>
    public ServerClient.BaseResponse? BaseOf(string? playerId) =>
        playerId is not null && _bases.TryGetValue(playerId, out var found) ? found : null;

    /// <summary>Selects a node (none deselects): marks it, shows or hides its preview, and scouts it unless cached.</summary>
    public void Select(WorldMapView.NodeVisual? node)
    {
        IsSelecting = true;
        try
        {
            SelectNow(node);
        }
        finally
        {
            IsSelecting = false;
        }
        NodeSelected?.Invoke(node is not null);
    }

    private void SelectNow(WorldMapView.NodeVisual? node)
    {
        _selected = node;
        view?.SetSelected(node);
        if (node is not null)
        {
            hud?.ShowPreview(node);
            if (BaseOf(node.Info.id) is { } cached)
                BaseLoaded?.Invoke(cached);
            else
                StartTask(FetchBase(node.Info.id));
        }
        else
        {
            hud?.HidePreview();
        }
    }

    /// <summary>Attacks the selected node, or toasts why it cannot be attacked.</summary>
    public void AttackSelected()
    {
        if (AttackBlocker(_selected) is { } reason)
        {
            hud?.ShowToast(reason);
            AttackBlocked?.Invoke();
            return;
        }
        StartTask(StartServerBattle(_selected!.Info.id, _selected.Info.name));
    }

    /// <summary>Why the node cannot be attacked now, in the player's language; null when it can.</summary>
    public string? AttackBlocker(WorldMapView.NodeVisual? node) => AttackBlocker(node, UtcNow);

    /// <summary>The reason at a given server time: the first check that holds, in order.</summary>
    internal string? AttackBlocker(WorldMapView.NodeVisual? node, DateTime now)
    {
        // The player's own base is never a target.
        if (node is null || node.Own)
            return Loc.Get("map.select_base");
        if (ArmyTotal <= 0)
            return Loc.Get("map.no_army");
        if (_world?.armyReturnUtc is { } back && back > now)
            return Loc.Format("map.army_returning_dash", UiText.Span(back - now));
        if (node.Info.shieldUntilUtc is { } shield && shield > now)
            return Loc.Format("map.shielded_for", UiText.Span(shield - now));
        if (!node.Info.canAttack)
            return Loc.Get("map.out_of_reach");
        if (BaseOf(node.Info.id) is null)
            return Loc.Get("map.scouting_base");
        return null;
    }

    /// <summary>The cached base of a node as a blueprint; null before it was scouted.</summary>
    public BaseBlueprint? BlueprintOf(ServerClient.WorldNode? node)
    {
        if (node is null || BaseOf(node.id) is not { } scouted)
            return null;
        var blueprint = new BaseBlueprint { DisplayName = node.name };
        foreach (var building in scouted.buildings ?? [])
        {
            if (building is null)
                continue;
            blueprint.Buildings.Add(new BlueprintBuilding { DefinitionId = building.definitionId, Level = Math.Max(1, building.level), X = building.x, Y = building.y });
        }
        blueprint.LootPool.Add(new Rules.CostItem { Currency = Content.RuntimeCatalog.Instance.Economy?.SoftCurrency, Amount = scouted.loot });
        return blueprint;
    }

    public static string Ago(TimeSpan span) => UiText.Ago(span);

    private void Listen(PointerInputService? source)
    {
        if (_listening == source)
            return;
        if (_listening is not null)
            _listening.Up -= OnPointerUp;
        _listening = source;
        if (source is not null)
            source.Up += OnPointerUp;
    }

    /// <summary>A tap near a neighbour selects it; near only the home marker goes home; elsewhere deselects.</summary>
    private void OnPointerUp(PointerEvent e)
    {
        if (!e.IsTap || _world is null || view is null || worldCamera is null)
            return;
        var world = worldCamera.ScreenToWorld(e.ScreenPosition);
        world.Z = 0f;
        Tap(world);
    }

    internal void Tap(Vector3 world)
    {
        var hit = view!.NodeAt(world, selectRadius);
        var home = new Vector2(view.PlayerWorld.X, view.PlayerWorld.Y + HomeLift);
        if (hit is null && Vector2.Distance(new Vector2(world.X, world.Y), home) < selectRadius)
        {
            GoHome();
            return;
        }
        Select(hit);
    }
}
