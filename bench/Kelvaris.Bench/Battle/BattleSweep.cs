using System.Diagnostics;
using System.Globalization;
using Kelvaris.Battle;

namespace Kelvaris.Bench.Battle;

/// <summary>
/// A plain timed run of whole replays across the sweep: replays per second, how many times faster than real
/// time a replay runs (battle seconds per second of replay), and the bytes allocated by a tick (the first,
/// the most on any tick between, the last), with each battle's outcome so a speed-up that changes a result
/// shows at once.
/// </summary>
public static class BattleSweep
{
    public const string Command = "battle-sweep";

    private static readonly int[] Sweep = [15, 30, 60, 120, 240, 400];
    private static readonly TimeSpan Budget = TimeSpan.FromSeconds(2);

    public static void Run()
    {
        Console.WriteLine(BenchBuild.Note(typeof(BattleSimulator)));
        Console.WriteLine("attackers  ticks  replay ms  replays/s  × real time  tick bytes first/most/last  outcome");
        foreach (int attackers in Sweep)
        {
            var scenario = BattleScenario.Make(attackers);
            ReplayOutcome warm = BattleReplay.Run(scenario.Setup(), scenario.Commands);
            (int ticks, long first, long most, long last) = Play(scenario);
            (int replays, TimeSpan spent) = Time(scenario);
            double perSecond = replays / spent.TotalSeconds;
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "{0,9} {1,6} {2,10:0.000} {3,10:0.0} {4,12:0} {5,12}/{6}/{7} B  {8} {9:0.0000} s, {10}% {11}★, rejected {12}",
                attackers, ticks, spent.TotalMilliseconds / replays, perSecond, perSecond * warm.Result!.DurationSeconds,
                first, most, last, warm.Result.Reason, warm.Result.DurationSeconds, warm.Result.DestructionPercent,
                warm.Result.Stars, warm.CommandsRejected));
        }
    }

    private static (int Replays, TimeSpan Spent) Time(BattleScenario scenario)
    {
        int replays = 0;
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < Budget)
        {
            BattleReplay.Run(scenario.Setup(), scenario.Commands);
            replays++;
        }
        return (replays, clock.Elapsed);
    }

    /// <summary>
    /// The battle played the way the battle scene plays it: the ticks it lasts, and the bytes each tick allocates,
    /// the commands applied between ticks not counted.
    /// </summary>
    private static (int Ticks, long First, long Most, long Last) Play(BattleScenario scenario)
    {
        BattleSetup setup = scenario.Setup();
        BattleSimulator simulator = BattleReplay.Create(setup);
        int next = 0;
        long first = -1, most = 0, last = 0;
        while (!simulator.IsOver)
        {
            while (next < scenario.Commands.Count && scenario.Commands[next].Tick == simulator.TickIndex)
            {
                simulator.Apply(scenario.Commands[next++], setup.Stats);
            }
            long before = GC.GetAllocatedBytesForCurrentThread();
            simulator.Tick();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (first < 0)
            {
                first = bytes;
            }
            else if (!simulator.IsOver)
            {
                most = Math.Max(most, bytes);
            }
            last = bytes;
        }
        return (simulator.TickIndex, first, most, last);
    }
}
