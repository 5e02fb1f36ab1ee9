using System.Globalization;
using Kelvaris.Engine.Logging;
using Kelvaris.Persistence;
using Kelvaris.Rules;

namespace Kelvaris.Core;

/// <summary>
/// The client's single holder of the player's state. Commands run through <see cref="Execute(GameCommand)"/>, time
/// advances through <see cref="Tick"/> and the server's state is adopted through <see cref="Rebase"/>; views read the
/// queries and listen to the events, which are raised synchronously in the order of subscription. A handler that
/// throws is logged and never keeps the later handlers from hearing the event. Main thread only.
/// </summary>
public sealed partial class GameStore
{
    private static readonly LedgerEntry[] NoEntries = [];

    private readonly Func<DateTime> _now;
    private readonly TimeProvider _device;
    private readonly ListJournal _journal = new();
    private readonly Dictionary<(int Uid, string Kind), DateTime> _unconfirmed = new();
    private readonly List<(int Uid, TimerStart Timer)> _before = new();
    private readonly List<(int Uid, TimerStart Timer)> _timers = new();
    private readonly List<TimerStart> _starts = new();
    private Signature _last;

    /// <summary>
    /// A store on the catalog whose game time is the clock, else the device's. Commands are stamped with the device's
    /// clock, the system's unless another is given.
    /// </summary>
    public GameStore(GameCatalog catalog, Func<DateTime>? clock = null, TimeProvider? device = null)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        Catalog = catalog;
        Engine = new StateEngine(catalog);
        _device = device ?? TimeProvider.System;
        _now = clock ?? (() => _device.GetUtcNow().UtcDateTime);
    }

    /// <summary>Raised by every command that reached the engine, every tick that changed something and every rebase.</summary>
    public event Action? Changed;

    /// <summary>Raised by a command that the engine applied, with its ledger entries (those of its catch-up tick too).</summary>
    public event Action<GameCommand, IReadOnlyList<LedgerEntry>>? Executed;

    /// <summary>Raised by a tick with ledger entries, and by a refused command whose catch-up tick produced some.</summary>
    public event Action<IReadOnlyList<LedgerEntry>>? Ticked;

    /// <summary>Raised with the old and the new level when an operation raised the player level.</summary>
    public event Action<int, int>? LevelChanged;

    /// <summary>Raised by every rebase, before <see cref="Changed"/>.</summary>
    public event Action? Loaded;

    public GameCatalog Catalog { get; }

    public StateEngine Engine { get; }

    /// <summary>The current state; null until the first rebase. Only the store's own operations replace it.</summary>
    public GameStateDto? State { get; private set; }

    public bool HasState => State is not null;

    public DateTime Now => _now();

    /// <summary>The ledger entries of the last command run through <see cref="Execute(GameCommand)"/>.</summary>
    public IReadOnlyList<LedgerEntry> LastEntries { get; private set; } = NoEntries;

    public int UnconfirmedTimers => _unconfirmed.Count;

    /// <summary>Builds a command of the type with the arguments (a null value becomes the empty text) and runs it.</summary>
    /// <summary>Runs a command that <see cref="GameCommands"/> built, as <see cref="Execute(string, (string Key, string? Value)[])"/> does.</summary>
    public CommandResult Execute(CommandDraft command)
    {
        ArgumentNullException.ThrowIfNull(command);
        return Execute(command.Type, [.. command.Args]);
    }

    public CommandResult Execute(string type, params (string Key, string? Value)[] args)
    {
        var command = new GameCommand
        {
            Type = type,
            ClientUtc = _device.GetUtcNow().UtcDateTime.ToString("o", CultureInfo.InvariantCulture),
        };
        foreach (var (key, value) in args ?? [])
            command.Args[key] = value ?? "";
        return Execute(command);
    }

    /// <summary>
    /// Runs one command at the clock's time, after the catch-up tick. A refused command leaves the state as that tick
    /// left it; a command refused before it reached the engine ("empty_command", "malformed") raises nothing.
    /// </summary>
    public CommandResult Execute(GameCommand? command)
    {
        if (State is not { } state)
            return CommandResult.Fail(RuleError.EmptyCommand);
        if (command is null || !command.IsWellFormed())
            return CommandResult.Fail(RuleError.Malformed);

        var oldLevel = state.Level;
        var now = _now();
        _journal.Entries.Clear();
        Engine.Tick(state, now, _journal);
        NoteTimers(state);
        var result = Engine.ApplyTicked(state, command, now, _journal);
        if (result.Ok)
            MarkNewTimers(state, now);
        var entries = _journal.Entries.Count == 0 ? NoEntries : _journal.Entries.ToArray();
        LastEntries = entries;
        _last = Signature.Of(state);

        if (result.Ok)
            Raise(nameof(Executed), Executed, handler => ((Action<GameCommand, IReadOnlyList<LedgerEntry>>)handler)(command, entries));
        else if (entries.Length > 0)
            Raise(nameof(Ticked), Ticked, handler => ((Action<IReadOnlyList<LedgerEntry>>)handler)(entries));
        RaiseChanged(oldLevel, state.Level);
        return result;
    }

    /// <summary>Advances the state to the clock's time; raises nothing when nothing visible changed.</summary>
    public void Tick()
    {
        if (State is not { } state)
            return;
        var oldLevel = state.Level;
        _journal.Entries.Clear();
        Engine.Tick(state, _now(), _journal);
        var signature = Signature.Of(state);
        if (_journal.Entries.Count == 0 && signature.Equals(_last))
            return;
        _last = signature;
        if (_journal.Entries.Count > 0)
        {
            var entries = _journal.Entries.ToArray();
            Raise(nameof(Ticked), Ticked, handler => ((Action<IReadOnlyList<LedgerEntry>>)handler)(entries));
        }

        RaiseChanged(oldLevel, state.Level);
    }

    /// <summary>
    /// Adopts the server's state (the object itself) and replays the pending commands on it; returns those that
    /// failed, in their order. A state of a newer schema than this client knows is refused with a warning: it is
    /// neither converted nor adopted, so it is never cached either, and no command counts as failed.
    /// </summary>
    public List<GameCommand?> Rebase(GameStateDto? server, IEnumerable<GameCommand?>? pending) => Rebase(server, pending, null);

    /// <summary>
    /// <see cref="Rebase(GameStateDto?, IEnumerable{GameCommand?}?)"/>, telling each failed command with the engine's
    /// verdict on it as it fails, so the player can be told why.
    /// </summary>
    public List<GameCommand?> Rebase(GameStateDto? server, IEnumerable<GameCommand?>? pending, Action<GameCommand?, CommandResult>? refused)
    {
        var failed = new List<GameCommand?>();
        if (server is null)
            return failed;
        if (SaveMigration.IsFromNewerSchema(server))
        {
            Log.Warning($"Server state of schema {server.SchemaVersion} is newer than this client's "
                + $"{GameStateDto.CurrentSchemaVersion}; keeping the current state");
            return failed;
        }

        var oldLevel = State?.Level ?? server.Level;
        SaveMigration.Upgrade(server, Catalog);
        var now = _now();
        Engine.Tick(server, now, null);
        NoteTimers(server);
        foreach (var command in pending ?? [])
        {
            var result = Engine.Apply(server, command, now, null);
            if (result.Ok)
                continue;
            failed.Add(command);
            refused?.Invoke(command, result);
        }

        State = server;
        _unconfirmed.Clear();
        MarkNewTimers(server, now);
        _last = Signature.Of(server);

        Raise(nameof(Loaded), Loaded, handler => ((Action)handler)());
        RaiseChanged(oldLevel, server.Level);
        return failed;
    }

    /// <summary>Starts a new game at the clock's time.</summary>
    public void NewGame() => Rebase(Engine.NewGame(_now(), null), null);

    /// <summary>Adopts the state with no pending commands.</summary>
    public void Load(GameStateDto? state) => Rebase(state, null);

    private void RaiseChanged(int oldLevel, int newLevel)
    {
        Raise(nameof(Changed), Changed, handler => ((Action)handler)());
        if (newLevel > oldLevel)
            Raise(nameof(LevelChanged), LevelChanged, handler => ((Action<int, int>)handler)(oldLevel, newLevel));
    }

    // A view that throws never keeps the sync service from queueing the command.
    private static void Raise(string eventName, Delegate? handlers, Action<Delegate> invoke) =>
        EventHandlers.RaiseEach(Log.Current, nameof(GameStore), eventName, handlers, invoke);
}
