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
public sealed class SyncService : Component, ISignInRenewal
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

    /// <summary>Appends a command to the queue and its file; the first waiting command starts the debounce.</summary>
    public void Enqueue(GameCommand command)
    {
        ArgumentNullException.ThrowIfNull(command);
        _queue.Add(command);
        SaveQueue();
        if (_dirtySince < 0)
            _dirtySince = Now;
    }

    /// <summary>The token of the device's current sign-in.</summary>
    public string Token => DeviceIdentity.Token;

    /// <summary>
    /// A server client of the player for the address, as each flow and window keeps its own: it carries the device's
    /// token, and a 401 on any call leads to the one renewal of the sign-in that every such client shares.
    /// </summary>
    public ServerClient PlayerClient(string baseUrl) => new(baseUrl, Runtime) { Token = DeviceIdentity.Token, Renewal = this };

    /// <summary>Signs in again once for every client that met the stale token; a renewal already running is waited for.</summary>
    public IEnumerator Renew(string staleToken)
    {
        // A sign-in that runs, the start-up's or another client's renewal, is the one renewal: it is waited for.
        while (_signingIn)
            yield return null;
        // The sign-in was renewed since this token was handed out: nothing more to do.
        if (DeviceIdentity.Token.Length == 0 || DeviceIdentity.Token == staleToken)
        {
            if (_renewal is not { IsRunning: true })
                _renewal = StartTask(RenewSteps());
            while (_renewal is { IsRunning: true })
                yield return null;
        }

        ReadToken();
    }

    private IEnumerator RenewSteps()
    {
        Runtime.Logger.Info("Sign-in no longer taken by the server: signing in again");
        DropToken();
        yield return SignIn();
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
        var wait = _store!.UnconfirmedTimers > 0 ? 0f : FlushDebounceSeconds;
        if (Now - _dirtySince >= wait && Now >= _retryAt)
            Run(Flush());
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

    private IEnumerator SignIn()
    {
        _signingIn = true;
        try
        {
            yield return SignInSteps();
        }
        finally
        {
            _signingIn = false;
        }
    }

    private IEnumerator SignInSteps()
    {
        var deviceChanged = DeviceIdentity.Changed;
        if (deviceChanged)
            _client.Token = string.Empty;
        var deviceId = DeviceIdentity.Commit();
        ServerClient.Reply<ServerClient.AuthResponse>? reply = null;
        yield return _client.AuthDevice(deviceId, Runtime.App.PlatformName, r => reply = r);

        if (reply is { Ok: true, Body: { } auth })
        {
            AdoptSignIn(auth, deviceChanged);
            Runtime.Logger.Info(string.Create(CultureInfo.InvariantCulture, $"Server auth ok (player {auth.playerId}, new={auth.created})"));
        }
        else
        {
            _online = false;
            Status("auth failed: " + reply?.Error);
            Runtime.Logger.Warning("Server auth failed: " + reply?.Error);
            if (reply?.Status == 426)
                StopForUpdate("the server asks for a newer client to sign in");
            else if (ServerClient.ErrorOf(reply) == AccountDamagedError)
                RefuseDamagedAccount();
        }
    }

    /// <summary>
    /// Takes a successful device sign-in, its own or the login screen's, as the device's: the token, the player last
    /// played here (another player's base kept aside, the old account's queue and version dropped; a new account
    /// starts at version 0) and the name.
    /// </summary>
    public void AdoptSignIn(ServerClient.AuthResponse auth, bool deviceChanged)
    {
        ArgumentNullException.ThrowIfNull(auth);
        _client.Token = auth.token ?? string.Empty;
        DeviceIdentity.Token = _client.Token;
        _failures = 0;
        _online = true;
        if (!string.IsNullOrEmpty(auth.name))
            GameServices.Instance.PlayerName = auth.name;
        // The same account signing in again keeps its queue and version; only another device or account starts over.
        var previous = DeviceIdentity.PlayerId;
        var otherPlayer = previous.Length > 0 && previous != auth.playerId;
        if (otherPlayer)
            KeepBaseOf(previous, auth.playerId ?? string.Empty);
        if (deviceChanged || otherPlayer)
            StartOverForNewAccount();
        else if (auth.created)
            SetVersion(0);
        DeviceIdentity.PlayerId = auth.playerId;
        if (_hold == SyncHold.AccountDamaged)
            SetHold(SyncHold.None);
        Status(auth.created ? "registered" : "signed in");
    }

    /// <summary>Keeps the base of the player last played here aside before another player's state replaces it, and says so.</summary>
    private void KeepBaseOf(string previous, string current)
    {
        var kept = _store?.State is { } state ? Kelvaris.Persistence.StateCache.KeepCopy(state, "player-" + previous) : null;
        Runtime.Logger.Warning($"Signed in as player {current}, not {previous} who was last played here: "
            + (kept is null ? "no base of theirs was kept" : "their base is kept in " + kept));
        Status("signed in as another player");
        Raise(nameof(PlayerChanged), PlayerChanged, handler => ((Action<string, string, string?>)handler)(previous, current, kept));
    }

    /// <summary>The server cannot read this device's account: nothing is sent, and the local base and queue stay as they are.</summary>
    private void RefuseDamagedAccount()
    {
        Runtime.Logger.Warning($"The server cannot read this device's account and refuses it: nothing is sent; the base and {_queue.Count} queued command(s) are kept");
        SetHold(SyncHold.AccountDamaged, AccountDamagedStatus);
    }

    private void StartOverForNewAccount()
    {
        // The old account's queue goes first: on version 0 it would be replayed on the new account's state.
        DiscardQueue(AccountChangedError, count => $"Signed in to another account: {count} queued command(s) of the old one discarded");
        SetVersion(0);
    }

    private IEnumerator Pull()
    {
        // A flush that met a hold ends the exchange: a pull would only meet it again.
        if (_hold != SyncHold.None)
            yield break;
        ServerClient.Reply<ServerClient.StateResponse>? reply = null;
        ReadToken();
        yield return _client.GetState(r => reply = r);
        if (reply?.Status == 401)
        {
            yield return Renew(_client.Token ?? string.Empty);
            if (_hold != SyncHold.None)
            {
                _pulled = true;
                yield break;
            }

            if (!string.IsNullOrEmpty(_client.Token))
                yield return _client.GetState(r => reply = r);
        }

        if (reply is { Ok: true, Body.State: not null } && _batch is not null && reply.Body.Version != _version)
        {
            // The server moved on since the batch was posted, maybe by that very batch: replaying it on this state could
            // apply it twice. Its answer, asked for again under its key, tells which; until then the local state stays.
            _online = true;
            _pulled = true;
            _failures = 0;
            Status(string.Create(CultureInfo.InvariantCulture, $"v{reply.Body.Version} waits for the answer to a posted batch"));
            Runtime.Logger.Info(string.Create(CultureInfo.InvariantCulture,
                $"Server state v{reply.Body.Version} not adopted: the batch posted on v{_version} awaits its answer"));
        }
        else if (reply is { Ok: true, Body.State: not null })
        {
            _online = true;
            _pulled = true;
            _failures = 0;
            if (ApplyServerState(reply.Body.State, reply.Body.Version))
                Status(string.Create(CultureInfo.InvariantCulture, $"synced v{_version}"));
        }
        else
        {
            _online = false;
            Runtime.Logger.Warning("Server pull failed: " + reply?.Error);
            OfflineStart("pull failed: " + reply?.Error);
        }
    }

    private void OfflineStart(string status)
    {
        if (!_store!.HasState)
        {
            _store.NewGame();
            // A device that has played an account before has a real base on the server: this game only stands in for it.
            if (DeviceIdentity.PlayerId.Length > 0 || DeviceIdentity.Token.Length > 0 || _version > 0)
                StartStandIn();
        }

        _pulled = true;
        Status(status);
    }

    private void StartStandIn()
    {
        _standIn = true;
        Runtime.Logger.Warning("No readable base of the player last played here: a stand-in game is played until the server's state arrives; nothing played on it is sent");
        Status("offline: stand-in game");
    }

    /// <summary>The real base arrived: the stand-in is gone, and each command played on it is reported as never sent.</summary>
    private void EndStandIn()
    {
        _standIn = false;
        var played = _standInCommands.ToArray();
        _standInCommands.Clear();
        Runtime.Logger.Warning($"Stand-in game replaced by the server's state: {played.Length} command(s) played on it were not sent");
        foreach (var command in played)
            Reject(command, StandInError);
    }

    private IEnumerator FlushSteps(PullNeed pull)
    {
        if (_queue.Count == 0)
        {
            _dirtySince = -1f;
            yield break;
        }

        var batch = NextBatch(out var key);
        ServerClient.Reply<ServerClient.CommandsResponse>? reply = null;
        ReadToken();
        yield return _client.PostCommands(_version, batch, key, r => reply = r);
        var action = FlushReply.Classify(reply!, signedInAgain: false, _refusals);

        if (action == FlushAction.SignInAgain)
        {
            yield return Renew(_client.Token ?? string.Empty);
            if (_hold != SyncHold.None)
                yield break;
            if (string.IsNullOrEmpty(_client.Token))
            {
                BackOff("auth");
                yield break;
            }

            // A sign-in to another account emptied the queue: the batch went with it and is not posted there.
            if (!StartsWith(batch))
            {
                pull.Needed = true;
                yield break;
            }

            yield return _client.PostCommands(_version, batch, key, r => reply = r);
            action = FlushReply.Classify(reply!, signedInAgain: true, _refusals);
        }

        Act(action, batch, reply!, pull);
    }

    /// <summary>
    /// The batch that waits for an answer, else a new one of the first commands under a new key, written to the queue
    /// file before it is posted so that a stop mid-flush still knows the key.
    /// </summary>
    private List<GameCommand> NextBatch(out string key)
    {
        if (_batch is null)
        {
            _batch = new SentBatch(Guid.NewGuid().ToString("N"), Math.Min(MaxBatch, _queue.Count));
            _postedAgain = false;
            SaveQueue();
        }
        else
        {
            _postedAgain = true;
        }

        key = _batch.Key;
        return _queue.GetRange(0, Math.Min(_batch.Count, _queue.Count));
    }

    private void Act(FlushAction action, List<GameCommand> batch, ServerClient.Reply<ServerClient.CommandsResponse> reply, PullNeed pull)
    {
        if (action == FlushAction.RetryLater)
        {
            _online = false;
            BackOff($"{reply.Status} {reply.Error}");
            Status($"offline, {_queue.Count} pending");
            return;
        }

        _online = true;
        if (action is not FlushAction.RefuseAndRetry)
            _failures = 0;
        if (action is FlushAction.Conflict or FlushAction.Adopt or FlushAction.TakenUnread)
            _refusals = 0;
        if (action is not FlushAction.Conflict)
            _conflicts = 0;
        switch (action)
        {
            case FlushAction.UpdateRequired:
                StopForUpdate($"the answer to a batch of {batch.Count} command(s) is of a newer schema");
                break;
            case FlushAction.Conflict:
                Conflict(reply, pull);
                break;
            case FlushAction.Adopt:
                Accepted(batch, reply.Body!, pull);
                break;
            case FlushAction.TakenUnread:
                AppliedUnread(batch, reply, pull);
                break;
            case FlushAction.RefuseAndRetry:
                _refusals++;
                SyncError(reply);
                break;
            case FlushAction.RefuseAndDrop:
                Dropped(batch, reply, pull);
                break;
            default:
                SyncError(reply);
                break;
        }
    }

    private void Accepted(List<GameCommand> batch, ServerClient.CommandsResponse body, PullNeed pull)
    {
        // The batch leaves the queue in the same write that takes the version it made: a kill between two writes
        // would restart on the old version without the batch.
        RemoveSent(batch);
        if (body.State is null || !ApplyServerState(body.State, body.Version))
        {
            SaveQueue();
            pull.Needed = body.State is null;
        }

        var results = body.Results ?? new List<CommandResult>();
        if (results.Count < batch.Count)
            Runtime.Logger.Warning($"Server answered {results.Count} result(s) for {batch.Count} command(s)");
        var rejected = 0;
        for (var i = 0; i < results.Count && i < batch.Count; i++)
        {
            if (results[i] is not { Ok: false } result)
                continue;
            rejected++;
            Runtime.Logger.Warning($"Server rejected {batch[i].Type}: {result.Error}");
            Reject(batch[i], result.Error ?? string.Empty);
        }

        Status(rejected == 0
            ? string.Create(CultureInfo.InvariantCulture, $"synced v{_version}")
            : string.Create(CultureInfo.InvariantCulture, $"synced v{_version} ({rejected} rejected)"));
        Runtime.Logger.Info(string.Create(CultureInfo.InvariantCulture,
            $"Synced {batch.Count} command(s) → v{_version}, rejected {rejected}, pending {_queue.Count}"));
    }

    // The server took the batch but its answer cannot be read: posting it again could apply it twice.
    private void AppliedUnread(List<GameCommand> batch, ServerClient.Reply<ServerClient.CommandsResponse> reply, PullNeed pull)
    {
        RemoveSent(batch);
        SaveQueue();
        pull.Needed = true;
        Runtime.Logger.Warning($"Sync reply unreadable ({reply.Error ?? "no body"}): {batch.Count} command(s) taken as applied, pulling the server state");
    }

    /// <summary>
    /// The server's state moved on without this device: the batch was not taken. The server's state is adopted with
    /// the whole queue replayed on it by the rules; what they refuse now is reported, the rest is posted again at once
    /// on the new version under a new key. Without a readable state the pull does the same.
    /// </summary>
    private void Conflict(ServerClient.Reply<ServerClient.CommandsResponse> reply, PullNeed pull)
    {
        var server = FlushReply.ConflictState(reply);
        var queued = _queue.Count;
        _batch = null;
        _conflicts++;
        if (server?.State is null || !ApplyServerState(server.State, server.Version))
        {
            SaveQueue();
            pull.Needed = server?.State is null;
        }

        Runtime.Logger.Warning(string.Create(CultureInfo.InvariantCulture,
            $"Sync conflict: server state v{_version} adopted, {_queue.Count} of {queued} queued command(s) kept to post again"));
        if (_queue.Count == 0)
            _dirtySince = -1f;
        else if (_conflicts > 1)
            BackOff("conflict again");
        else
            _dirtySince = Now - FlushDebounceSeconds;
        Status("conflict → server state");
    }

    /// <summary>Empties the queue and its file, then reports each command that was in it with the error.</summary>
    private void DiscardQueue(string error, Func<int, string> warning)
    {
        var discarded = _queue.ToArray();
        _queue.Clear();
        _batch = null;
        SaveQueue();
        _dirtySince = -1f;
        if (discarded.Length > 0)
            Runtime.Logger.Warning(warning(discarded.Length));
        foreach (var command in discarded)
            Reject(command, error);
    }

    // A refusal of the whole batch may be passing (a server being deployed) or permanent: it is tried again with a
    // growing wait, and given up after a few tries so that it cannot hold back everything queued behind it.
    private void Dropped(List<GameCommand> batch, ServerClient.Reply<ServerClient.CommandsResponse> reply, PullNeed pull)
    {
        var error = ServerClient.ErrorOf(reply) ?? reply.Error ?? string.Empty;
        _refusals = 0;
        RemoveSent(batch);
        SaveQueue();
        Runtime.Logger.Warning($"Server refused a batch of {batch.Count} command(s) {MaxRefusals} times ({reply.Status} {error}); dropped");
        foreach (var command in batch)
            Reject(command, error);
        pull.Needed = true;
        Status("sync error: " + reply.Error);
    }

    private void SyncError(ServerClient.Reply<ServerClient.CommandsResponse> reply)
    {
        BackOff("sync error");
        Status("sync error: " + reply.Error);
        Runtime.Logger.Warning("Sync error: " + reply.Error + " " + reply.Raw);
    }

    /// <summary>Adopts the state with the queue replayed on it and takes its version; false for a state of a newer schema.</summary>
    private bool ApplyServerState(Kelvaris.Persistence.GameStateDto state, long version)
    {
        // A state of a newer schema is neither adopted nor its version taken as the base of later posts.
        if (Kelvaris.Persistence.SaveMigration.IsFromNewerSchema(state))
        {
            StopForUpdate($"the server's state is of schema {state.SchemaVersion}");
            return false;
        }

        var refused = new List<(GameCommand Command, string Error)>();
        _store!.Rebase(state, _queue.ToArray(), (command, result) => refused.Add((command!, result.Error ?? string.Empty)));
        foreach (var (command, _) in refused)
            _queue.Remove(command);
        if (_queue.Count == 0)
            _dirtySince = -1f;
        // The queue without the refused commands and the new version are one write.
        SetVersion(version);
        if (refused.Count > 0)
            Runtime.Logger.Warning($"{refused.Count} queued command(s) no longer valid on the server state; dropped");
        foreach (var (command, error) in refused)
            Reject(command, error);
        if (_standIn)
            EndStandIn();
        return true;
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

    /// <summary>Takes the version, written with the queue in one write; the preference follows for older clients.</summary>
    private void SetVersion(long version)
    {
        _version = version;
        SaveQueue();
        Runtime.Preferences.SetString(VersionKey, version.ToString(CultureInfo.InvariantCulture));
        Runtime.Preferences.Save();
    }

    private void BackOff(string reason)
    {
        var delay = Math.Min(MaxRetrySeconds, FirstRetrySeconds * MathF.Pow(2, Math.Min(_failures, 16)));
        _failures++;
        _retryAt = Now + delay;
        Runtime.Logger.Warning(string.Create(CultureInfo.InvariantCulture, $"Sync failed ({reason}), {_queue.Count} pending, retry in {delay:0} s"));
    }

    /// <summary>
    /// Takes the posted commands off the queue by identity: never more than were sent, never one queued later. The
    /// caller writes the queue, with the version the answer brought when it brought one.
    /// </summary>
    private void RemoveSent(List<GameCommand> batch)
    {
        foreach (var command in batch)
        {
            var index = _queue.FindIndex(c => ReferenceEquals(c, command));
            if (index >= 0)
                _queue.RemoveAt(index);
        }

        _batch = null;
        if (_queue.Count == 0)
            _dirtySince = -1f;
        else
            _dirtySince = _postedAgain ? Now - FlushDebounceSeconds : Now;
    }

    private bool StartsWith(List<GameCommand> batch)
    {
        if (_queue.Count < batch.Count)
            return false;
        for (var i = 0; i < batch.Count; i++)
        {
            if (!ReferenceEquals(_queue[i], batch[i]))
                return false;
        }

        return true;
    }

    private void SaveQueue()
    {
        try
        {
            CommandQueueFile.Save(Runtime.Data, _queue, _batch, _version);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Runtime.Logger.Warning("queue save failed: " + ex.Message);
        }
    }

    // The token is read as each exchange starts: the login screen may have signed in since this service woke.
    private void ReadToken() => _client.Token = DeviceIdentity.Token;

    private void DropToken()
    {
        _client.Token = string.Empty;
        DeviceIdentity.ForgetToken();
    }

    private void Status(string text) => Raise(nameof(StatusChanged), StatusChanged, handler => ((Action<string>)handler)(text));

    private void Reject(GameCommand command, string error) =>
        Raise(nameof(Rejected), Rejected, handler => ((Action<string, string>)handler)(command.Type ?? string.Empty, error));

    // A listener that throws is logged and never stops the sync half way through adopting an answer.
    private void Raise(string eventName, Delegate? handlers, Action<Delegate> invoke) =>
        EventHandlers.RaiseEach(Runtime.Logger, nameof(SyncService), eventName, handlers, invoke);

    /// <summary>Set by a flush whose outcome leaves the local state unconfirmed, so the task pulls before it ends.</summary>
    private sealed class PullNeed
    {
        public bool Needed;
    }
}
