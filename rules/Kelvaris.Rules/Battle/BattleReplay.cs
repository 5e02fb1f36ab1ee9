using System.Globalization;
using System.Runtime.CompilerServices;

namespace Kelvaris.Battle;

/// <summary>
/// Builds a ready simulator from a setup, and plays a recorded command list on a fresh one to settle
/// a battle from its record.
/// </summary>
public static class BattleReplay
{
    /// <summary>The most commands a replay considers; the battle scene records no more than this.</summary>
    public const int MaxCommands = 400;

    public const string TooManyCommands = "too many commands";
    public const string BadTick = "bad tick";

    /// <summary>
    /// A simulator with the setup's buildings, garrison and strike force. A null list or map counts
    /// as empty (so a null strike force allows no deployment); a null entry is a setup error.
    /// </summary>
    public static BattleSimulator Create(BattleSetup setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        var simulator = new BattleSimulator(setup.Config!, setup.Buildings);
        OrderedDictionary<string, UnitStats> stats = CheckedStats(setup.Stats);
        foreach (KeyValuePair<string, int> entry in setup.Defenders ?? [])
        {
            if (entry.Value >= 1 && stats.TryGetValue(entry.Key, out UnitStats? unitStats))
            {
                simulator.AddDefenders(entry.Key, unitStats, entry.Value);
            }
        }
        simulator.SetStrikeForce(setup.StrikeForce ?? []);
        return simulator;
    }

    /// <summary>Replays the commands, each once exactly its tick count of ticks has run. Never throws on commands.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static ReplayOutcome Run(BattleSetup setup, IEnumerable<BattleCommand?>? commands)
    {
        var outcome = new ReplayOutcome();
        BattleSimulator simulator = Create(setup);
        List<BattleCommand?> queue = Queue(commands, outcome);
        int next = 0;
        for (int t = 0; !simulator.IsOver;)
        {
            bool ended = false;
            while (next < queue.Count && TickOf(queue[next]) <= t)
            {
                ended |= Take(simulator, setup.Stats, queue[next++], outcome);
            }
            if (ended)
            {
                simulator.EndBattle();
                break;
            }
            if (simulator.IsOver)
            {
                break;
            }
            simulator.Tick();
            t++;
            if (t > simulator.LastTick)
            {
                break;
            }
        }
        simulator.EndBattle();
        outcome.Result = simulator.Result;
        return outcome;
    }

    private static OrderedDictionary<string, UnitStats> CheckedStats(OrderedDictionary<string, UnitStats>? stats)
    {
        foreach (KeyValuePair<string, UnitStats> entry in stats ?? [])
        {
            if (entry.Value is null)
            {
                throw new ArgumentException($"Stats of unit {entry.Key} are null.");
            }
        }
        return stats ?? [];
    }

    /// <summary>The commands sorted by tick (stably: a tick's commands keep their recorded order), at most <see cref="MaxCommands"/>.</summary>
    private static List<BattleCommand?> Queue(IEnumerable<BattleCommand?>? commands, ReplayOutcome outcome)
    {
        var queue = (commands ?? []).OrderBy(TickOf).ToList();
        if (queue.Count > MaxCommands)
        {
            outcome.Rejections.Add(TooManyCommands);
            queue.RemoveRange(MaxCommands, queue.Count - MaxCommands);
        }
        return queue;
    }

    /// <summary>A missing command sorts with the bad ticks and is refused like one.</summary>
    private static int TickOf(BattleCommand? command) => command?.Tick ?? -1;

    /// <summary>Applies one command; true when it was an end command that reached the simulator.</summary>
    private static bool Take(BattleSimulator simulator, IReadOnlyDictionary<string, UnitStats>? stats,
        BattleCommand? command, ReplayOutcome outcome)
    {
        if (command is null)
        {
            Reject(outcome, BattleRefusal.Null);
            return false;
        }
        if (command.Tick < 0)
        {
            Reject(outcome, BadTick);
            return false;
        }
        string? refusal = simulator.Apply(command, stats);
        if (refusal is null)
        {
            outcome.CommandsApplied++;
        }
        else
        {
            Reject(outcome, string.Format(CultureInfo.InvariantCulture, "t{0} {1}: {2}", command.Tick, command.Type, refusal));
        }
        return command.Type == BattleCommandType.End;
    }

    private static void Reject(ReplayOutcome outcome, string text)
    {
        outcome.CommandsRejected++;
        outcome.Rejections.Add(text);
    }
}
