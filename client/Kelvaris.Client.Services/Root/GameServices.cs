using System.Globalization;
using System.Runtime.CompilerServices;
using Kelvaris.Audio;
using Kelvaris.Content;
using Kelvaris.Engine.Runtime;
using Kelvaris.Net;
using Kelvaris.Persistence;

namespace Kelvaris.Core;

/// <summary>
/// The application services object: one component on the "GameServices" object, created on first use and kept across
/// scene loads for the whole run. It owns the game store (created on its first read and restored from the state
/// cache), the server clock and the player's profile values; it ticks the store four times a second and saves the
/// state cache one second after the first unsaved change, and when the application pauses or quits.
/// The audio service with the music director and the sync service live on the same object.
/// </summary>
public sealed class GameServices : Component
{
    public const float TickSeconds = 0.25f;
    public const float CacheDebounceSeconds = 1.0f;
    public const string ObjectName = "GameServices";

    // One live instance per engine runtime: the game has one runtime, and tests that run side by side each have their own.
    private static readonly ConditionalWeakTable<EngineRuntime, GameServices> Instances = new();

    private GameStore? _store;
    private ServerClock? _clock;
    private float _nextTick;
    private float _dirtySince = -1f;
    private Action<DateTime, DateTime, DateTime, DateTime>? _clockFeed;

    /// <summary>The server-corrected clock, on the runtime's wall clock; every game time of the client comes from it.</summary>
    public new ServerClock Clock => _clock ??= CreateClock(Runtime.WallClock);

    /// <summary>Raised when the player name or the avatar id is set.</summary>
    public event Action? ProfileChanged;

    /// <summary>The live instance, created when there is none.</summary>
    public static GameServices Instance => Live(EngineRuntime.RequireCurrent()) ?? Ensure();

    /// <summary>Whether the live instance exists, without creating it.</summary>
    public static bool Exists => EngineRuntime.Current is { } runtime && Live(runtime) is not null;

    /// <summary>The store, created on the first read from the catalog and the state cache.</summary>
    public GameStore Store => _store ??= CreateStore();

    public SyncService Sync => SceneObject.GetComponent<SyncService>()
        ?? throw new InvalidOperationException("The services object has no sync service.");

    public DateTime ServerNow => Clock.Now;

    /// <summary>The player's name as the device identity keeps it; setting it announces a profile change.</summary>
    public string PlayerName
    {
        get => DeviceIdentity.Name;
        set
        {
            DeviceIdentity.Name = value;
            ProfileChanged?.Invoke();
        }
    }

    public string PlayerTag
    {
        get => Prefs.GetString(DeviceIdentity.TagKey);
        set
        {
            Prefs.SetString(DeviceIdentity.TagKey, value ?? string.Empty);
            Prefs.Save();
        }
    }

    public int AvatarId
    {
        get => Prefs.GetInt(DeviceIdentity.AvatarKey);
        set
        {
            Prefs.SetInt(DeviceIdentity.AvatarKey, value);
            Prefs.Save();
            ProfileChanged?.Invoke();
        }
    }

    /// <summary>The time of the last rename as stored, with its zone designator; null when unset or unreadable.</summary>
    public DateTime? NameChangedUtc
    {
        get => DateTime.TryParse(Prefs.GetString(DeviceIdentity.NameChangedKey), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var at)
            ? at
            : null;
        set
        {
            Prefs.SetString(DeviceIdentity.NameChangedKey, value?.ToString("o", CultureInfo.InvariantCulture) ?? string.Empty);
            Prefs.Save();
        }
    }

    public string DisplayName => PlayerTag.Length == 0 ? PlayerName : PlayerName + " #" + PlayerTag;

    private Kelvaris.Engine.Prefs.Preferences Prefs => Runtime.Preferences;

    /// <summary>Creates the services object with its components when there is no live instance; returns the instance.</summary>
    public static GameServices Ensure()
    {
        var runtime = EngineRuntime.RequireCurrent();
        if (Live(runtime) is { } live)
            return live;
        var holder = new SceneObject(ObjectName, runtime);
        holder.KeepAcrossLoads();
        var services = holder.AddComponent<GameServices>();
        holder.AddComponent<AudioService>();
        holder.AddComponent<SyncService>();
        return services;
    }

    protected override void OnWake()
    {
        if (Live(Runtime) is { } other && other != this)
        {
            SceneObject.Destroy();
            return;
        }

        Instances.AddOrUpdate(Runtime, this);
        if (SceneObject.Parent is not null)
            SceneObject.SetParent(null);
        SceneObject.KeepAcrossLoads();
        FrameRate.Apply();
        _clockFeed = FeedClock;
        ServerClient.ClockSampled += _clockFeed;
    }

    protected override void OnUpdate()
    {
        if (_store is null)
            return;
        var now = Runtime.Clock.UnscaledTime;
        if (now >= _nextTick)
        {
            _nextTick = now + TickSeconds;
            _store.Tick();
        }

        if (_dirtySince >= 0 && now - _dirtySince >= CacheDebounceSeconds)
            SaveCache();
    }

    protected override void OnPause(bool paused)
    {
        if (paused)
            SaveCache();
    }

    protected override void OnQuit() => SaveCache();

    protected override void OnDestroy()
    {
        if (_clockFeed is not null)
            ServerClient.ClockSampled -= _clockFeed;
        if (_store is not null)
            _store.Changed -= MarkDirty;
        if (Instances.TryGetValue(Runtime, out var registered) && registered == this)
            Instances.Remove(Runtime);
    }

    private static GameServices? Live(EngineRuntime runtime) =>
        Instances.TryGetValue(runtime, out var services) && services.IsAlive ? services : null;

    private static ServerClock CreateClock(TimeProvider wallClock) => new(() => wallClock.GetUtcNow().UtcDateTime);

    private GameStore CreateStore()
    {
        var store = new GameStore(RuntimeCatalog.Instance, () => Clock.Now, Runtime.WallClock);
        var cached = StateCache.Load();
        if (cached is not null)
            store.Rebase(cached, null);
        // Subscribed only after the restore, so restoring the cache does not mark it dirty.
        store.Changed += MarkDirty;
        return store;
    }

    private void MarkDirty()
    {
        if (_dirtySince < 0)
            _dirtySince = Runtime.Clock.UnscaledTime;
    }

    // A stand-in game is never cached: on the next start it would pass for the player's real base.
    private void SaveCache()
    {
        _dirtySince = -1f;
        if (_store is { HasState: true } && SceneObject.GetComponent<SyncService>() is not { PlaysStandIn: true })
            StateCache.Save(_store.State);
    }

    // The clock event is shared by the whole process; only this runtime's exchanges speak for this runtime's clock.
    private void FeedClock(DateTime sent, DateTime received, DateTime replied, DateTime arrived)
    {
        if (EngineRuntime.Current == Runtime)
            Clock.Sample(sent, received, replied, arrived);
    }
}
