/*
 * Draws random battles from its own seeded generator and plays each twice: tick by tick in Play,
 * and through BattleReplay.Run. The two results must describe the same, and then the text gathered
 * over a whole group is hashed and compared with a pinned prefix. RandomBattle takes its draws in
 * a fixed order, so adding, removing or moving one draw changes the values after it and with them
 * the digests. The log's wording and number formats are hashed too, so they are as fixed as the
 * battles themselves.
 */
using System.Globalization;
using System.Text;
using Kelvaris.Battle;
using static Kelvaris.Rules.Tests.Battle.BattleRig;

namespace Kelvaris.Rules.Tests.Battle;

/// <summary>
/// Many seeded random battles, small and crowded, whose event logs and results are pinned by digest: the
/// digests were taken from the plain scans (a square root per pair, every unit looked at), so any search that
/// picks another target, even on a tie or on two distances that round to the same float, shows up here.
/// Half the battles put every point on a half-cell grid, where equal distances are common.
/// </summary>
public class BattleSearchDigestTests
{
    private const int BattlesPerGroup = 12;

    public static TheoryData<int, bool, string> Groups() => new()
    {
        { 1, true, "4568CE66D5D21F82" },
        { 2, false, "FF01CA76D0AEAF27" },
        { 3, true, "7D2330A3597855B1" },
        { 4, false, "A7BBCB8B65DA3C12" },
        { 5, true, "E321310E37A1489A" },
        { 6, false, "B0D9FCA8F309DD20" },
    };

    [Theory]
    [MemberData(nameof(Groups))]
    public void Seeded_battles_keep_their_event_logs_and_results(int group, bool onGrid, string digest)
    {
        var log = new StringBuilder();
        for (int i = 0; i < BattlesPerGroup; i++)
        {
            // Group 3 plays seeds 3000 to 3011; groups cannot share a seed while BattlesPerGroup
            // stays at 1000 or less.
            int seed = (group * 1000) + i;
            (BattleSetup setup, List<BattleCommand> commands) = RandomBattle(seed, onGrid);
            BattleResult device = Play(BattleReplay.Create(setup), setup.Stats!, commands, log);
            // The setup is drawn again from the same seed, so the replay starts from objects of
            // its own and nothing the first run did to its setup can reach it.
            ReplayOutcome replay = BattleReplay.Run(RandomBattle(seed, onGrid).Setup, commands);
            Assert.Equal(Describe(device), Describe(replay.Result));
            log.Append(CultureInfo.InvariantCulture, $"{seed} {Describe(device)} rejected={replay.CommandsRejected}\n");
        }
        Assert.Equal(digest, Sha256(log)[..16]);
    }

    /// <summary>Like the battle scene: commands between ticks at their stamp, a refusal logged instead of failing.</summary>
    private static BattleResult Play(BattleSimulator simulator, IReadOnlyDictionary<string, UnitStats> stats,
        List<BattleCommand> commands, StringBuilder log)
    {
        // Walks forward only and is matched by equality, so the commands must come in ascending
        // tick order: one stamped earlier than the current tick would hold up all that follow it.
        // Commands stamped after the end are left unapplied.
        int next = 0;
        while (!simulator.IsOver)
        {
            while (next < commands.Count && commands[next].Tick == simulator.TickIndex)
            {
                string? refusal = simulator.Apply(commands[next++], stats);
                if (refusal is not null)
                {
                    log.Append(CultureInfo.InvariantCulture, $"{simulator.TickIndex} refused {refusal}\n");
                }
            }
            // Asked again because the commands just applied may have ended the battle; without
            // this, one more tick would run and be logged.
            if (simulator.IsOver)
            {
                break;
            }
            foreach (BattleEvent e in simulator.Tick())
            {
                log.Append(CultureInfo.InvariantCulture, $"{simulator.TickIndex} {e}\n");
            }
            foreach (BattleUnit unit in simulator.Units)
            {
                // Positions go in as the raw bits of their floats (1 is written 3F800000), so a
                // difference in the last place, which rounded decimals could hide, still changes
                // the digest.
                log.Append(CultureInfo.InvariantCulture, $"{BitConverter.SingleToInt32Bits(unit.Position.X):X8}{BitConverter.SingleToInt32Bits(unit.Position.Y):X8}{unit.TargetUnitId},{unit.TargetBuildingId};");
            }
            log.Append('\n');
        }
        return simulator.Result!;
    }

    private static (BattleSetup Setup, List<BattleCommand> Commands) RandomBattle(int seed, bool onGrid)
    {
        var random = new SplitMix(seed);
        int size = random.Next(16, 41);
        // Takes one draw in either mode. On the grid a size of 16 gives 0 to 16 in steps of 0.5,
        // both ends included; off it the factor stays below 1.
        float Coordinate() => onGrid ? random.Next(0, (size * 2) + 1) * 0.5f : random.NextFloat() * size;
        var setup = new BattleSetup
        {
            Config = new BattleConfig
            {
                MapWidth = size,
                MapHeight = size,
                MaxDurationSeconds = 20f + random.Next(0, 60),
                GuardRadius = 3f + random.Next(0, 9),
            },
        };
        int buildings = random.Next(3, 31);
        for (int id = 1; id <= buildings; id++)
        {
            bool shoots = random.Next(0, 3) == 0;
            // Arguments are evaluated as written, so their order is part of the sequence. A
            // building that does not shoot skips the draws for attack and range, two fewer than a
            // shooter takes. Ranges run from 1.5 to 5, and nothing keeps buildings from
            // overlapping.
            setup.Buildings!.Add(Building(id, random.Next(2, size - 4), random.Next(2, size - 4),
                footprint: random.Next(1, 4), hp: random.Next(40, 600), attack: shoots ? random.Next(4, 20) : 0,
                range: shoots ? 1.5f + random.Next(0, 8) * 0.5f : 0f, interval: 0.4f + random.Next(0, 10) * 0.2f,
                commandCenter: id == 1));
        }
        string[] kinds = ["rover", "tank", "sniper", "guard"];
        foreach (string kind in kinds)
        {
            setup.Stats![kind] = Unit(kind, hp: random.Next(20, 200), damage: random.Next(3, 25),
                speed: 0.5f + random.Next(0, 12) * 0.1f, range: 0.5f + random.Next(0, 8) * 0.5f,
                interval: 0.5f + random.Next(0, 8) * 0.25f);
        }
        setup.Defenders!["guard"] = random.Next(0, 25);
        setup.Defenders["sniper"] = random.Next(0, 6);

        var commands = new List<BattleCommand>();
        int attackers = random.Next(4, 160);
        for (int k = 0; k < attackers; k++)
        {
            // Picks among the first three kinds, so guards only defend while snipers can stand on
            // both sides.
            string kind = kinds[random.Next(0, 3)];
            // Raised once per deploy command, so the allowance of each kind equals the number of
            // its deployments.
            setup.StrikeForce![kind] = setup.StrikeForce.GetValueOrDefault(kind) + 1;
            commands.Add(BattleCommand.DeployAt(random.Next(0, 200), kind, Coordinate(), Coordinate()));
        }
        for (int t = random.Next(0, 3); t > 0; t--)
        {
            int tick = random.Next(0, 250);
            commands.Add(random.Next(0, 3) switch
            {
                0 => BattleCommand.Defenses(tick),
                1 => BattleCommand.All(tick),
                _ => BattleCommand.FocusOn(tick, kinds[random.Next(0, 3)], random.Next(1, buildings + 1)),
            });
        }
        // OrderBy is stable: commands with the same tick keep the order they were drawn in, which
        // List.Sort would not promise.
        return (setup, commands.OrderBy(c => c.Tick).ToList());
    }

    /// <summary>A small seeded generator of its own, so the battles do not hang on a library's sequence.</summary>
    private sealed class SplitMix(int seed)
    {
        private ulong _state = (ulong)seed;

        /// <summary>
        /// The upper bound is left out: Next(16, 41) gives 16 to 40. It must be greater than min,
        /// as equal bounds divide by zero.
        /// </summary>
        public int Next(int min, int maxExclusive) => min + (int)(NextBits() % (ulong)(maxExclusive - min));

        /// <summary>
        /// Keeps the top 24 bits, which a float holds exactly, so results run from 0 to just under
        /// 1 with no rounding.
        /// </summary>
        public float NextFloat() => (NextBits() >> 40) * (1f / (1 << 24));

        private ulong NextBits()
        {
            // Relies on ulong arithmetic wrapping round; in a checked context it would throw.
            ulong z = _state += 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }
    }
}
