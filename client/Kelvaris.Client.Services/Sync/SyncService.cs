using System.Collections;
using System.Globalization;
using Kelvaris.Core;
using Kelvaris.Engine.Runtime;
using Kelvaris.Engine.Tasks;
using Kelvaris.Rules;

namespace Kelvaris.Net;

/// <summary>
/// The offline-first command sync. Every command the store applies is queued and written to "pending-commands.json";
/// the queue goes to the server in batches once the debounce and any back-off allow, and the server's state is adopted
/// through the store's rebase with the still-queued commands replayed on it. A command leaves the queue only when the
/// server has answered for it or the rules refuse it on the server's state; each such refusal is reported through
/// <see cref="Rejected"/>. A conflict (the server's state moved on outside this device, a battle settled against the
/// player most often) adopts the server's state and posts again every queued command that still applies on it.
/// </summary>
public sealed partial class SyncService : Component, ISignInRenewal
{
    public const int MaxBatch = 50;
    public const float FlushDebounceSeconds = 1.5f;

    /// <summary>The preference keys of the token and the state version, shared with the device identity.</summary>
    public const string TokenKey = DeviceIdentity.TokenKey;
    public const string VersionKey = DeviceIdentity.VersionKey;

    /// <summary>Back-off: the first wait, doubled after each further failure, and its cap.</summary>
    public const float FirstRetrySeconds = 5f;
    public const float MaxRetrySeconds = 300f;

    /// <summary>How often the server may refuse the same batch outright before it is given up.</summary>
    public const int MaxRefusals = 5;

    /// <summary>The code reported for each queued command of an old account, discarded when another one signs in.</summary>
    public const string AccountChangedError = "account_changed";

    /// <summary>The code reported for each command played on a stand-in game, which never reaches the server.</summary>
    public const string StandInError = "stand_in_game";

    /// <summary>The status while the server speaks a newer schema than this client.</summary>
    public const string UpdateRequiredStatus = "update required";

    /// <summary>The server's error code for a device whose account it cannot read, and the status while it refuses it.</summary>
    public const string AccountDamagedError = "account_damaged";
    public const string AccountDamagedStatus = "account damaged";

    private readonly List<GameCommand> _queue = new();
    private GameStore? _store;
    private ServerClient _client = null!;
    private FrameTask? _task;
    private float _dirtySince = -1f;
    // What waits has waited its debounce already (behind a batch posted again, or replayed after a conflict).
    private bool _due;
    private bool _busy;
    private bool _online;
    private bool _pulled;
    private bool _begun;
    private int _failures;
    private int _refusals;
    // Conflicts in a row: one is an outside change, more than one without an accepted batch between is waited out.
    private int _conflicts;
    private float _retryAt;
    private long _version;
    // The batch at the front of the queue that was posted and whose answer has not been adopted: posted again, it
    // keeps its commands and its key, so the server can tell a post again from a new batch.
    private SentBatch? _batch;
    // The batch is being posted again: the commands behind it waited through the failure and need no new debounce.
    private bool _postedAgain;
    private SyncHold _hold;
    // A new game started offline in place of a base the device has but could not read: what is played on it is kept
    // here, never queued, and reported once the real base arrives.
    private bool _standIn;
    private readonly List<GameCommand> _standInCommands = new();
    // The renewal of the sign-in that a 401 anywhere asks for; one at a time, shared by every client of the player.
    private FrameTask? _renewal;
    private bool _signingIn;

    /// <summary>One status text per step of the sync, for diagnostics.</summary>
    public event Action<string>? StatusChanged;

    /// <summary>A command that the server refused, or that the rules refuse on the server's state: its type and the error code.</summary>
    public event Action<string, string>? Rejected;

    /// <summary>
    /// A sign-in landed on another player than the one last played here: the previous player's id, the new one and
    /// where the previous player's base was kept (null when it could not be written).
    /// </summary>
    public event Action<string, string, string?>? PlayerChanged;

    /// <summary>Raised when the sync stops for a reason the player must be told of, or goes on again.</summary>
    public event Action<SyncHold>? HoldChanged;

    /// <summary>Why nothing is sent to the server now; <see cref="SyncHold.None"/> while the sync runs.</summary>
    public SyncHold Hold => _hold;

    /// <summary>
    /// Whether the store holds a stand-in game: a new game started offline because the base of the player last played
    /// here could not be read. Nothing played on it is sent or cached; the server's state replaces it when it arrives.
    /// </summary>
    public bool PlaysStandIn => _standIn;

    public bool Online => _online;

    public bool Pulled => _pulled;

    public int Pending => _queue.Count;

    public long Version => _version;

    public string QueuePath => Runtime.Data.PathOf(CommandQueueFile.FileName);

    /// <summary>Whether a start-up, pull or flush task runs.</summary>
    internal bool IsSyncing => Busy;

    private bool Busy => _busy && (_task is null || _task.IsRunning);

    private float Now => Clock.UnscaledTime;

    /// <summary>First call: takes the store, queues every command it applies and starts the start-up. Later calls ask for a pull.</summary>
    public void Begin()
    {
        if (_begun)
        {
            RequestPull();
            return;
        }

        _begun = true;
        _store = GameServices.Instance.Store;
        _store.Executed += OnExecuted;
        Run(StartUp());
    }

    /// <summary>Pulls the server state (sending what waits first) unless syncing has not begun or a sync task runs.</summary>
    public void RequestPull()
    {
        if (!_begun || Busy || _hold == SyncHold.UpdateRequired)
            return;
        // A refused account may have been mended on the server since: the device asks again.
        Run(_hold == SyncHold.AccountDamaged ? StartUp() : FlushThenPull());
    }

    /// <summary>Points the service's own client at another server address (tests run a server on a free port).</summary>
    internal void UseServer(string baseUrl) => _client = new ServerClient(baseUrl, Runtime);

    protected override void OnWake()
    {
        _client = new ServerClient(ServerConfig.BaseUrl, Runtime);
        ReadToken();
        var saved = CommandQueueFile.Read(Runtime.Data, Runtime.Logger);
        // The queue file holds the version its commands rest on; the preference is read for a file of an older client.
        _version = saved.Version
            ?? (long.TryParse(Runtime.Preferences.GetString(VersionKey, "0"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var version) ? version : 0);
        _queue.AddRange(saved.Commands);
        _batch = saved.Batch;
        _postedAgain = _batch is not null;
        // A queue restored from the file goes out as soon as the server can be reached, without waiting for a new command.
        if (_queue.Count > 0)
            _dirtySince = Now;
    }

    protected override void OnUpdate()
    {
        if (!_begun || Busy || !_pulled || _queue.Count == 0 || _dirtySince < 0 || _hold != SyncHold.None)
            return;
        var wait = _due || _store!.UnconfirmedTimers > 0 ? 0f : FlushDebounceSeconds;
        if (Now - _dirtySince >= wait && Now >= _retryAt)
        {
            _due = false;
            Run(Flush());
        }
    }

    protected override void OnPause(bool paused)
    {
        if (paused && _queue.Count > 0)
            SaveQueue();
    }

    protected override void OnDestroy()
    {
        if (_store is not null)
            _store.Executed -= OnExecuted;
    }

    private void OnExecuted(GameCommand command, IReadOnlyList<LedgerEntry> entries)
    {
        if (_standIn)
            _standInCommands.Add(command);
        else
            Enqueue(command);
    }

    private void Run(IEnumerator steps)
    {
        // Busy from here on, also during the task's first step, which runs before StartTask returns.
        _busy = true;
        _task = null;
        _task = StartTask(Finish(steps));
    }

    private IEnumerator Finish(IEnumerator steps)
    {
        yield return steps;
        _busy = false;
    }

    private IEnumerator StartUp()
    {
        ReadToken();
        if (string.IsNullOrEmpty(_client.Token) || DeviceIdentity.Changed)
        {
            yield return SignIn();
            if (_hold != SyncHold.None)
            {
                // The local base stays as it is: no new game is started over it.
                _pulled = true;
                yield break;
            }

            if (string.IsNullOrEmpty(_client.Token))
            {
                OfflineStart("offline (no token)");
                yield break;
            }
        }

        yield return FlushThenPull();
    }

    private IEnumerator FlushThenPull()
    {
        var pull = new PullNeed();
        if (_queue.Count > 0)
            yield return FlushSteps(pull);
        yield return Pull();
    }

    private IEnumerator Flush()
    {
        var pull = new PullNeed();
        yield return FlushSteps(pull);
        if (pull.Needed)
            yield return Pull();
    }

    /// <summary>The server speaks a newer schema: nothing is sent until the game is updated, and nothing queued is lost.</summary>
    private void StopForUpdate(string why)
    {
        Runtime.Logger.Warning($"Server is newer than this client ({why}): nothing is sent until the game is updated; {_queue.Count} queued command(s) kept");
        SetHold(SyncHold.UpdateRequired, UpdateRequiredStatus);
    }

    private void SetHold(SyncHold hold, string? status = null)
    {
        if (_hold != hold)
        {
            _hold = hold;
            Raise(nameof(HoldChanged), HoldChanged, handler => ((Action<SyncHold>)handler)(hold));
        }

        if (status is not null)
            Status(status);
    }

    private void BackOff(string reason)
    {
        var delay = Math.Min(MaxRetrySeconds, FirstRetrySeconds * MathF.Pow(2, Math.Min(_failures, 16)));
        _failures++;
        _retryAt = Now + delay;
        Runtime.Logger.Warning(string.Create(CultureInfo.InvariantCulture, $"Sync failed ({reason}), {_queue.Count} pending, retry in {delay:0} s"));
    }

    private void Status(string text) => Raise(nameof(StatusChanged), StatusChanged, handler => ((Action<string>)handler)(text));

    private void Reject(GameCommand command, string error) =>
        Raise(nameof(Rejected), Rejected, handler => ((Action<string, string>)handler)(command.Type ?? string.Empty, error));

    // A listener that throws is logged and never stops the sync half way through adopting an answer.
    private void Raise(string eventName, Delegate? handlers, Action<Delegate> invoke) =>
        EventHandlers.RaiseEach(Runtime.Logger, nameof(SyncService), eventName, handlers, invoke);
}
