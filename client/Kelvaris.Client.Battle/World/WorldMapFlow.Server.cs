using System.Collections;
using Kelvaris.Battle;
using Kelvaris.CameraControl;
using Kelvaris.Localization;
using Kelvaris.Net;
using Kelvaris.UI;

namespace Kelvaris.World;

// The flow's server calls: each a task of this component, guarded where it must not run twice.
public sealed partial class WorldMapFlow
{
    public const string WorldLoadedLine = "[Kelvaris] World loaded: planet {0}, {1} neighbours";
    public const string WorldFailedLine = "[Kelvaris] World load failed: ";
    public const string BaseFailedLine = "[Kelvaris] Base load failed: ";

    /// <summary>
    /// How long the map waits for the world before it says the server cannot be reached: the map is blank until then,
    /// and a server that answers at all answers this one read well within it. The other calls keep the client's own.
    /// </summary>
    public const float WorldLoadTimeoutSeconds = 5f;

    /// <summary>Calls of one start: a start whose answer was lost on the way is asked again under its key.</summary>
    public const int StartAttempts = 3;

    public const float StartRetrySeconds = 1f;

    /// <summary>
    /// How long after a start whose every answer was lost the next start on that target asks again under the same key,
    /// well within the life of a battle the server may have opened then.
    /// </summary>
    public const float LostStartReuseSeconds = 60f;

    /// <summary>The server's refusals of a battle start and the keys of their texts.</summary>
    public static readonly IReadOnlyDictionary<string, string> StartRefusals = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["not in your window"] = "err.not_window",
        ["new player protection"] = "err.newbie",
        ["target out of reach"] = "err.out_of_reach",
        ["already attacked today"] = "err.attacked_today",
        ["shielded"] = "err.shielded",
        ["army returning"] = "err.army_returning",
        ["daily attack limit"] = "err.daily_limit",
        ["battle in progress"] = "err.battle_running",
        ["units not available"] = "err.units",
        ["empty strike force"] = "map.no_army",
    };

    /// <summary>Loads the world once at a time; a revenge left for this visit is taken as the load starts.</summary>
    public IEnumerator Load()
    {
        if (_loading || _worldClient is null)
            yield break;
        _loading = true;
        // Taken now, so a failed load cannot leave it to strike on a later, ordinary visit.
        var revengeId = BattleContext.PendingRevengeId;
        BattleContext.PendingRevengeId = null;
        hud?.SetLoading(true);
        ServerClient.Reply<ServerClient.WorldResponse>? reply = null;
        yield return _worldClient.GetWorld(r => reply = r);
        _loading = false;
        hud?.SetLoading(false);
        if (reply is { Ok: true, Body: { } world })
            OnWorld(world, revengeId);
        else
            OnWorldFailed(reply);
    }

    /// <summary>Scouts one base and keeps it for the scene; the preview hears of it while its node is still selected.</summary>
    public IEnumerator FetchBase(string? playerId)
    {
        if (_client is null)
            yield break;
        ServerClient.Reply<ServerClient.BaseResponse>? reply = null;
        yield return _client.GetBase(playerId ?? "", r => reply = r);
        if (reply is { Ok: true, Body: { } found } && playerId is not null)
        {
            _bases[playerId] = found;
            if (_selected is not null && string.Equals(_selected.Info.id, playerId, StringComparison.Ordinal))
                BaseLoaded?.Invoke(found);
            yield break;
        }
        Runtime.Logger.Warning(BaseFailedLine + reply?.Error);
    }

    /// <summary>
    /// Asks the server to start a battle and hands its reply to the battle scene; a second start while one runs is
    /// dropped. The start always ends: with the battle entered, or with a refusal or a lost connection told to the
    /// player. A call whose answer was lost is sent again under the same key, so the server hands out the battle it
    /// may already have opened instead of refusing the player with a battle in progress.
    /// </summary>
    public IEnumerator StartServerBattle(string? targetId, string? targetName)
    {
        if (_starting || _client is null)
            yield break;
        _starting = true;
        hud?.ShowToast(Loc.Format("map.deploying", targetName));
        var force = StrikeForce();
        var key = StartKey(targetId);
        ServerClient.Reply<ServerClient.StartBattleResponse>? reply = null;
        for (var attempt = 1; ; attempt++)
        {
            reply = null;
            yield return _client.StartBattle(targetId ?? "", force, key, r => reply = r);
            if (reply is not { IsNetworkError: true } || attempt >= StartAttempts)
                break;
            for (var waited = 0f; waited < StartRetrySeconds; waited += Clock.UnscaledDeltaTime)
                yield return null;
        }
        _starting = false;
        _lostStart = reply is { IsNetworkError: true } ? new LostStart(targetId, key, Clock.UnscaledTime) : null;
        if (reply is { Ok: true, Body: { } started })
        {
            _homeAfterStart = false;
            BattleContext.Server = started;
            BattleContext.Blueprint = null;
            BattleContext.ArmySnapshot = force;
            BattleContext.NodeId = targetId;
            BattleContext.ReturnToMap = true;
            BattleContext.ClearPending();
            // The server has opened the battle: the loader runs this change after any that still holds the screen.
            SceneLoader.Load(battleSceneName);
            yield break;
        }
        hud?.ShowToast(Friendly(ServerClient.ErrorOf(reply), reply));
        AttackBlocked?.Invoke();
        if (_homeAfterStart)
        {
            _homeAfterStart = false;
            GoHome();
        }
    }

    /// <summary>The key of a new start: that of a start on the same target whose every answer was lost a moment ago, else a new one.</summary>
    private string StartKey(string? targetId)
    {
        if (_lostStart is { } lost && string.Equals(lost.TargetId, targetId, StringComparison.Ordinal)
            && Clock.UnscaledTime - lost.At < LostStartReuseSeconds)
        {
            return lost.Key;
        }
        return Guid.NewGuid().ToString("N");
    }

    /// <summary>
    /// The player's text for a refused start: a known code's text, any other code as the server sent it, else no
    /// connection for a network failure or the failed start with the status.
    /// </summary>
    public static string Friendly(string? code, ServerClient.Reply<ServerClient.StartBattleResponse>? reply)
    {
        if (code is not null && StartRefusals.TryGetValue(code, out var key))
            return Loc.Get(key);
        if (!string.IsNullOrEmpty(code))
            return code;
        if (reply is { IsNetworkError: true })
            return Loc.Get("common.no_connection");
        return Loc.Format("err.start_failed", reply?.Status ?? 0L);
    }

    /// <summary>Every unit kind of the army with a count above 0; a kind listed twice keeps its last count.</summary>
    private Dictionary<string, int> StrikeForce()
    {
        var force = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var entry in Store?.State?.Army ?? [])
        {
            if (entry is { UnitId: { } unit, Count: > 0 })
                force[unit] = entry.Count;
        }
        return force;
    }

    private void OnWorld(ServerClient.WorldResponse world, string? revengeId)
    {
        _world = world;
        float aspect = worldCamera?.Aspect ?? 2f;
        float halfWidth = worldCamera is null ? 2f : maxZoom * aspect;
        view?.Build(world.neighbors, backgroundSprite, outpostMarker, fortressMarker, homeMarker, PlayerLevel, maxZoom, halfWidth, world.me?.id);
        FrameCamera();
        hud?.OnWorldLoaded();
        Runtime.Logger.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, WorldLoadedLine, world.planetId, world.neighbors?.Count ?? 0));
        if (revengeId is { Length: > 0 })
            Revenge(world, revengeId);
    }

    private void FrameCamera()
    {
        if (worldCamera is null || view is null)
            return;
        if (worldCamera.SceneObject.GetComponent<CameraPanZoom>() is { } panZoom)
        {
            panZoom.SetBounds(view.Bounds);
            panZoom.SetZoomRange(minZoom, maxZoom);
        }
        worldCamera.OrthographicSize = maxZoom;
        var at = view.PlayerWorld;
        worldCamera.Transform.Position = new System.Numerics.Vector3(at.X, at.Y, worldCamera.Transform.Position.Z);
    }

    /// <summary>Attacks the attacker at once; the server decides whether it may be attacked.</summary>
    private void Revenge(ServerClient.WorldResponse world, string targetId)
    {
        var name = world.neighbors?.Find(n => n is not null && string.Equals(n.id, targetId, StringComparison.Ordinal))?.name
            ?? Loc.Get("map.the_attacker");
        if (ArmyTotal <= 0)
        {
            hud?.ShowToast(Loc.Get("map.no_army_revenge"));
            return;
        }
        StartTask(StartServerBattle(targetId, name));
    }

    private void OnWorldFailed(ServerClient.Reply<ServerClient.WorldResponse>? reply)
    {
        hud?.ShowToast(reply is { IsNetworkError: true } ? Loc.Get("map.load_noconn") : Loc.Format("map.load_failed", reply?.Status ?? 0L));
        Runtime.Logger.Warning(WorldFailedLine + reply?.Error);
    }

    private sealed record LostStart(string? TargetId, string Key, float At);
}
