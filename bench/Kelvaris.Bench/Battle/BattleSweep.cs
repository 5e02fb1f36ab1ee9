using System.Diagnostics;
using System.Globalization;
using Kelvaris.Battle;

namespace Kelvaris.Bench.Battle;

/// <summary>
/// A plain timed run of whole replays across the sweep: ticks per second and replays per second, with each
/// battle's outcome so a speed-up that changes a result shows at once.
/// </summary>
public static class BattleSweep
{
    public const string Command = "battle-sweep";

    private static readonly int[] Sweep = [15, 30, 60, 120, 240, 400];
    private static readonly TimeSpan Budget = TimeSpan.FromSeconds(2);

    public static void Run()
    {
        Console.WriteLine("attackers  ticks  replay ms  replays/s    ticks/s  outcome");
        foreach (int attackers in Sweep)
        {
            var scenario = BattleScenario.Make(attackers);
            ReplayOutcome warm = BattleReplay.Run(scenario.Setup(), scenario.Commands);
            int ticks = TicksOf(scenario);
            (int replays, TimeSpan spent) = Time(scenario);
            double perSecond = replays / spent.TotalSeconds;
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "{0,9} {1,6} {2,10:0.000} {3,10:0.0} {4,10:0} {5} {6:0.0000} s, {7}% {8}★, rejected {9}",
                attackers, ticks, spent.TotalMilliseconds / replays, perSecond, perSecond * ticks,
                warm.Result!.Reason, warm.Result.DurationSeconds, warm.Result.DestructionPercent, warm.Result.Stars,
                warm.CommandsRejected));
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

    /// <summary>Ticks the battle lasts, played the way the battle scene plays it.</summary>
    private static int TicksOf(BattleScenario scenario)
    {
        BattleSetup setup = scenario.Setup();
        BattleSimulator simulator = BattleReplay.Create(setup);
        int next = 0;
        while (!simulator.IsOver)
        {
            while (next < scenario.Commands.Count && scenario.Commands[next].Tick == simulator.TickIndex)
            {
                simulator.Apply(scenario.Commands[next++], setup.Stats);
            }
            simulator.Tick();
        }
        return simulator.TickIndex;
    }
}
