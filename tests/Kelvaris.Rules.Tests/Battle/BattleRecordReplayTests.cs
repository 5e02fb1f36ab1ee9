/*
 * Checks that a battle is determined by its setup and its accepted commands alone. Play runs a
 * simulator with random commands from NextCommand and records those that Apply accepts; the test
 * then feeds that record to BattleReplay.Run and compares the two results as text, floats bit by
 * bit. RandomSetup builds both setups from the same seed, so they are equal in value but share no
 * objects. A failing seed can be run again on its own, because all randomness comes from seeded
 * generators.
 */
using Kelvaris.Battle;
using static Kelvaris.Rules.Tests.Battle.BattleRig;

namespace Kelvaris.Rules.Tests.Battle;

/// <summary>
/// A seeded driver plays battles the way the battle scene does (commands between ticks, each accepted one
/// recorded with the tick index) and the replay of the record must come out identical.
/// </summary>
public class BattleRecordReplayTests
{
    /// <summary>
    /// Forty battles use the 0.1 s tick and twelve the 0.01 s tick. The fine tick needs up to about
    /// 18,000 ticks for a 180 s battle, which is why it gets fewer seeds.
    /// </summary>
    public static TheoryData<int, float> Seeds()
    {
        var data = new TheoryData<int, float>();
        for (int seed = 1; seed <= 40; seed++)
        {
            data.Add(seed, 0.1f);
        }
        for (int seed = 101; seed <= 112; seed++)
        {
            data.Add(seed, 0.01f);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void A_recorded_battle_replays_to_the_same_result(int seed, float tickSeconds)
    {
        (BattleResult played, List<BattleCommand> record) = Play(seed, tickSeconds);

        // The setup is built anew because the simulator changes the building records it is given;
        // reusing the played one would hand the replay used objects.
        ReplayOutcome replayed = BattleReplay.Run(RandomSetup(seed, tickSeconds), record);

        Assert.Empty(replayed.Rejections);
        Assert.Equal((record.Count, 0), (replayed.CommandsApplied, replayed.CommandsRejected));
        Assert.Equal(Describe(played), Describe(replayed.Result));
    }

    /// <summary>
    /// The driver has its own generator, separate from the one that built the setup, so the number
    /// of commands drawn cannot alter the setup.
    /// </summary>
    private static (BattleResult Result, List<BattleCommand> Record) Play(int seed, float tickSeconds)
    {
        BattleSetup setup = RandomSetup(seed, tickSeconds);
        BattleSimulator simulator = BattleReplay.Create(setup);
        var driver = new Random(seed * 7919);
        var record = new List<BattleCommand>();
        string[] kinds = setup.StrikeForce!.Keys.ToArray();
        // Scaling by the tick length keeps the command rate per second similar: the chance is 0.15
        // per draw at 0.1 s and 0.015 at 0.01 s.
        double commandChance = 1.5 * tickSeconds;
        while (!simulator.IsOver)
        {
            // The chance is drawn again after each command, so one tick can hold several and their
            // order within it is tested too. The cap keeps the record within what a replay
            // accepts.
            while (record.Count < BattleReplay.MaxCommands && driver.NextDouble() < commandChance)
            {
                BattleCommand command = NextCommand(driver, simulator, kinds, setup);
                if (simulator.Apply(command, setup.Stats) is null)
                {
                    record.Add(command);
                }
                if (simulator.IsOver)
                {
                    break;
                }
            }
            // This call is not recorded, so the replay has to reach the same end without a command
            // for it.
            if (!simulator.IsOver && kinds.All(k => simulator.StrikeLeft(k) == 0))
            {
                simulator.EndDeployment();
            }
            simulator.Tick();
        }
        return (simulator.Result!, record);
    }

    private static BattleCommand NextCommand(Random driver, BattleSimulator simulator, string[] kinds, BattleSetup setup)
    {
        int tick = simulator.TickIndex;
        string kind = kinds[driver.Next(kinds.Length)];
        double roll = driver.NextDouble();
        if (roll < 0.6)
        {
            // Coordinates run from -1 to one past the map size, so some deployments fall off the
            // map and exercise refusal.
            float x = (float)(driver.NextDouble() * (setup.Config!.MapWidth + 2) - 1);
            float y = (float)(driver.NextDouble() * (setup.Config.MapHeight + 2) - 1);
            return BattleCommand.DeployAt(tick, kind, x, y);
        }
        if (roll < 0.8)
        {
            // Building ids are 1 to Count, and the upper bound of Next is exclusive, so Count + 1
            // can come up as a target that does not exist.
            return BattleCommand.FocusOn(tick, kind, driver.Next(1, setup.Buildings!.Count + 2));
        }
        if (roll < 0.9)
        {
            return BattleCommand.All(tick);
        }
        // An end command has a chance of only 1 in 1000 per command; a higher one would cut many
        // battles short.
        return roll < 0.999 ? BattleCommand.Defenses(tick) : BattleCommand.EndAt(tick);
    }

    /// <summary>
    /// The order of the random draws is part of the result: adding, removing or moving one changes
    /// the battles behind the seeds.
    /// </summary>
    private static BattleSetup RandomSetup(int seed, float tickSeconds)
    {
        var random = new Random(seed);
        var config = new BattleConfig
        {
            TickSeconds = tickSeconds,
            MaxDurationSeconds = random.Next(3) == 0 ? 180f : random.Next(20, 90),
            MapWidth = random.Next(16, 28),
            MapHeight = random.Next(16, 28),
        };
        var buildings = new List<BattleBuilding>();
        int count = random.Next(2, 14);
        for (int id = 1; id <= count; id++)
        {
            bool shoots = random.Next(10) < 4;
            // The corner is at most map size - 4 and the footprint at most 3, so a building stays
            // on the map. Overlaps are possible.
            buildings.Add(Building(id, random.Next(config.MapWidth - 3), random.Next(config.MapHeight - 3),
                footprint: random.Next(1, 4), hp: random.Next(40, 600), attack: shoots ? random.Next(3, 16) : 0,
                range: shoots ? (float)(1.5 + random.NextDouble() * 3) : 0f, interval: (float)(0.5 + random.NextDouble() * 1.5),
                commandCenter: id == 1));
        }
        string[] kinds = ["rover", "tank", "sniper", "guard"];
        var stats = new OrderedDictionary<string, UnitStats>();
        foreach (string kind in kinds)
        {
            stats[kind] = Unit(kind, hp: random.Next(20, 250), damage: random.Next(0, 25), speed: (float)(0.4 + random.NextDouble() * 1.4),
                range: (float)(0.5 + random.NextDouble() * 3), interval: (float)(0.4 + random.NextDouble() * 1.8));
        }
        return new BattleSetup
        {
            Config = config,
            Buildings = buildings,
            Stats = stats,
            StrikeForce = Counts(("rover", random.Next(0, 12)), ("tank", random.Next(0, 5)), ("sniper", random.Next(0, 6))),
            Defenders = Counts(("guard", random.Next(0, 5)), ("sniper", random.Next(0, 3)), ("tank", random.Next(0, 2))),
        };
    }
}
