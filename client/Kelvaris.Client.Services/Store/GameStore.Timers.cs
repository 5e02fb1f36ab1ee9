using System.Globalization;
using Kelvaris.Persistence;
using Kelvaris.Rules;

namespace Kelvaris.Core;

public sealed partial class GameStore
{
    /// <summary>The key of one running timer: uid, kind and start text joined by "|".</summary>
    public static string Key(int uid, string kind, string start) =>
        uid.ToString(CultureInfo.InvariantCulture) + "|" + kind + "|" + start;

    /// <summary>The keys of every running timer of every building of the state.</summary>
    public static HashSet<string> TimerKeys(GameStateDto state)
    {
        ArgumentNullException.ThrowIfNull(state);
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var building in state.Buildings ?? [])
        {
            if (building is null)
                continue;
            foreach (var (kind, start) in StateEngine.TimerStarts(building))
                keys.Add(Key(building.Uid, kind, start));
        }

        return keys;
    }

    /// <summary>
    /// Whether a local command started a timer of the building that no server state has confirmed yet: of the kind,
    /// or of any kind when the kind is null.
    /// </summary>
    public bool IsUnconfirmed(int uid, string? kind)
    {
        if (kind is null)
        {
            // Asked for every building's badge every frame: a plain walk, without a delegate.
            foreach (var key in _unconfirmed.Keys)
            {
                if (key.Uid == uid)
                    return true;
            }
            return false;
        }
        return _unconfirmed.ContainsKey((uid, TimerKind.Of(kind) ?? ""));
    }

    /// <summary>
    /// The current time of a building's timer: the instant its unconfirmed start was marked, else the clock's time,
    /// so that an unconfirmed timer stands at its start until the server's state arrives.
    /// </summary>
    public DateTime ClockFor(int uid, string? kind) =>
        _unconfirmed.TryGetValue((uid, TimerKind.Of(kind) ?? ""), out var marked) ? marked : _now();

    // The timers running before a command or a replay, kept in fields that every command reuses. A base runs few
    // timers at once, so the lists are searched rather than hashed.
    private void NoteTimers(GameStateDto state)
    {
        _before.Clear();
        _before.AddRange(RunningTimers(state));
    }

    // A timer that was not running before counts as unconfirmed from the instant given; an entry already held keeps
    // its older instant, so two trainings at one building share the first one's.
    private void MarkNewTimers(GameStateDto state, DateTime at)
    {
        foreach (var (uid, timer) in RunningTimers(state))
        {
            if (!_before.Contains((uid, timer)))
                _unconfirmed.TryAdd((uid, timer.Kind), at);
        }
    }

    // Every running timer of the state with its building's uid, in the reused list.
    private List<(int Uid, TimerStart Timer)> RunningTimers(GameStateDto state)
    {
        _timers.Clear();
        foreach (var building in state.Buildings ?? [])
        {
            if (building is null)
                continue;
            _starts.Clear();
            StateEngine.AddTimerStarts(building, _starts);
            foreach (var timer in _starts)
                _timers.Add((building.Uid, timer));
        }

        return _timers;
    }
}
