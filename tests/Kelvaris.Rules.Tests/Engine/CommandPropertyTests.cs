/*
 * Drives the state engine with generated commands and checks the state after each one. Run is the
 * core: it moves the clock, builds a command from the current state, applies it, and then checks
 * the invariants, the journal sums and the building overlaps. It returns the commands with their
 * times, which Replay applies to a copy of the starting state to show that the outcome depends on
 * nothing else. The second theory sends a damaged state through migration first and runs with
 * looser checks, since some damage stays in the state.
 */
using System.Globalization;
using Kelvaris.Persistence;
using static Kelvaris.Rules.Tests.Engine.CommandRig;

namespace Kelvaris.Rules.Tests.Engine;

/// <summary>
/// Seeded streams of random commands at random times on the shipped catalog: nothing throws, the same
/// stream gives the same state, and the state's invariants hold after every command.
/// </summary>
public class CommandPropertyTests
{
    /// <summary>
    /// Commands per seed; eight seeds make 3200 commands in each theory, not counting the replay.
    /// </summary>
    private const int Commands = 400;

    public static TheoryData<int> Seeds() => [.. Enumerable.Range(1, 8)];

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Random_commands_keep_the_invariants(int seed)
    {
        var engine = new StateEngine(TestCatalog.Load());
        // One generator feeds the setup and the whole run, so adding, removing or reordering a
        // draw anywhere changes the commands that follow for that seed.
        var random = new Random(seed);
        var state = TickTests.BusyBase(engine);
        state.Balances["regolith"] = random.Next(0, 30000);
        state.Balances["helion"] = random.Next(0, 500);
        engine.AddXp(state, random.Next(0, 3000), null, LedgerReason.XpBattle, "seed");
        // Copied after the setup and before Run, which changes state in place; the replay has to
        // begin from exactly this point.
        var replay = Clone(state);

        var log = Run(engine, state, random, seed);

        // Compares the whole serialized state. The replay has no journal, so this also shows that
        // recording one does not influence the outcome.
        Assert.Equal(JsonOf(state), JsonOf(Replay(engine, replay, log)));
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Random_commands_on_a_damaged_stored_state_never_throw(int seed)
    {
        var engine = new StateEngine(TestCatalog.Load());
        var random = new Random(seed);
        // Loaded as every stored state is: through the migration.
        var state = SaveMigration.Upgrade(Damaged(TickTests.BusyBase(engine), random), engine.Catalog);

        // Damage can swap definitions and with them footprints, so buildings may overlap from the
        // start. The flag also turns off the strict invariants inside Run.
        Run(engine, state, random, seed, overlapsAllowed: true);
    }

    private static List<(GameCommand Command, DateTime Now)> Run(StateEngine engine, GameStateDto state, Random random,
        int seed, bool overlapsAllowed = false)
    {
        var log = new List<(GameCommand, DateTime)>();
        var journal = new ListJournal();
        var now = T0;
        // Ticked before the totals are taken: this tick has no journal, so any balance it changed
        // would otherwise look like an unrecorded change after the first command.
        engine.Tick(state, now, null);
        var totals = Totals(state);
        var overlaps = Overlaps(engine, state);
        for (var i = 0; i < Commands; i++)
        {
            now = Later(now, random);
            var command = RandomCommand(random, state, engine.Catalog);
            log.Add((command, now));
            // The journal holds one command's entries at a time, while totals carries the sums on
            // from command to command. Without clearing, earlier deltas would be added again.
            journal.Entries.Clear();

            var result = engine.Apply(state, command, now, journal);

            // Names the seed and the position, which is enough to find a failing command again.
            var step = $"seed {seed}, command {i}: {command.Type} {string.Join(' ', command.Args)} -> {result.Error}";
            AssertInvariants(engine, state, step, strict: !overlapsAllowed);
            AssertJournalAddsUp(state, journal, totals, step);
            var after = Overlaps(engine, state);
            // A sound state may have no overlaps at all. A damaged one may keep those it had but
            // not gain any, and as the set is replaced after each command, an overlap that has
            // gone may not come back.
            Assert.True(overlapsAllowed ? after.IsSubsetOf(overlaps) : after.Count == 0, step);
            overlaps = after;
        }

        return log;
    }

    /// <summary>
    /// Repeats Run step by step: the same first tick at T0, then each command at its recorded time.
    /// Leaving out the tick would start the commands from a different state.
    /// </summary>
    private static GameStateDto Replay(StateEngine engine, GameStateDto state, List<(GameCommand Command, DateTime Now)> log)
    {
        engine.Tick(state, T0, null);
        foreach (var (command, now) in log)
            engine.Apply(state, command, now, null);
        return state;
    }

    /// <summary>
    /// Out of ten draws, one keeps the time, one goes back by up to an hour, four advance by less
    /// than two minutes, three by less than four hours and one by 4 to 47 hours. Steps add up,
    /// since the result is the starting point of the next call.
    /// </summary>
    private static DateTime Later(DateTime now, Random random) => random.Next(10) switch
    {
        0 => now,
        1 => now.AddSeconds(-random.Next(1, 3600)),
        < 6 => now.AddSeconds(random.Next(1, 120)),
        < 9 => now.AddSeconds(random.Next(120, 4 * 3600)),
        _ => now.AddHours(random.Next(4, 48)),
    };

    // Mostly sensible arguments, so that commands succeed often enough to grow the base, with a share
    // of junk in every argument.
    private static GameCommand RandomCommand(Random random, GameStateDto state, GameCatalog catalog)
    {
        // Two of the forty values give a type that is unknown or empty, so about one command in
        // twenty must be turned down for its type alone.
        var roll = random.Next(40);
        var command = new GameCommand
        {
            Type = roll switch
            {
                0 => "teleport",
                1 => "",
                _ => CommandType.All[random.Next(CommandType.All.Count)],
            },
        };
        var args = command.Args;
        // Drawn once per command: in six of seven cases the arguments are sensible together,
        // otherwise they are junk together. Only upto ignores it, and uid also falls back to junk
        // when no building is left.
        var sensible = random.Next(7) != 0;
        args["uid"] = sensible && state.Buildings.Count > 0
            ? Text(state.Buildings[random.Next(state.Buildings.Count)].Uid)
            : Pick(random, ["0", "-1", "999", "x", null]);
        args["def"] = sensible
            ? catalog.Buildings![random.Next(catalog.Buildings.Count)]!.Id
            : Pick(random, ["nothing", "", null]);
        args["x"] = sensible ? Text(random.Next(0, 40)) : Pick(random, ["-2", "41", "1.5", null]);
        args["y"] = sensible ? Text(random.Next(0, 40)) : Pick(random, ["-1", "2147483647", "+", null]);
        args["mode"] = sensible ? Text(random.Next(0, 4)) : Pick(random, ["-1", "4", "x", null]);
        args["unit"] = sensible ? catalog.Units![random.Next(catalog.Units.Count)]!.Id : Pick(random, ["nobody", null]);
        args["count"] = sensible ? Text(random.Next(1, 9)) : Pick(random, ["0", "21", "-3", null]);
        args["zone"] = sensible ? $"z{random.Next(0, 5)}_{random.Next(0, 5)}" : Pick(random, ["z2_2", "core", null]);
        // The junk sits on the edges: 1000001 is one above the default exchange limit and
        // 2147483648 one above what an int holds.
        args["amount"] = sensible ? Text(random.Next(1, 5000)) : Pick(random, ["0", "-5", "1000001", "2147483648", null]);
        // Ranges from three levels below the player's level to one above it, so acknowledging too
        // much is tried as well.
        args["upto"] = Text(state.Level + random.Next(-3, 2));
        // Keep the command well formed, as the store does: only the keys its type reads.
        var keys = KeysOf.GetValueOrDefault(command.Type, ["uid"]);
        // The keys are copied with ToList before any is removed, because the query reads the same
        // collection that Remove changes.
        foreach (var key in args.Keys.Except(keys).ToList())
            args.Remove(key);
        return command;
    }

    /// <summary>
    /// Types without an entry here keep only uid. A new command type that reads other keys must be
    /// listed, or its arguments are stripped and it is never tried with them.
    /// </summary>
    private static readonly Dictionary<string, string[]> KeysOf = new()
    {
        [CommandType.PlaceBuilding] = ["def", "x", "y"],
        [CommandType.MoveBuilding] = ["uid", "x", "y"],
        [CommandType.StartHarvest] = ["uid", "mode"],
        [CommandType.Train] = ["uid", "unit", "count"],
        [CommandType.UnlockZone] = ["zone"],
        [CommandType.Exchange] = ["amount"],
        [CommandType.AckLevelUps] = ["upto"],
    };

    private static string? Pick(Random random, string?[] values) => values[random.Next(values.Length)];

    /// <summary>
    /// Invariant formatting keeps the text the same under every machine's culture, minus sign
    /// included.
    /// </summary>
    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    // A damaged stored state may keep a negative drone count or a carry that is no fraction: the engine
    // reads them safely but does not rewrite them.
    private static void AssertInvariants(StateEngine engine, GameStateDto state, string step, bool strict)
    {
        Assert.True(state.Balances.Values.All(b => b >= 0), step);
        // The pattern also rejects NaN, for which both comparisons are false. Damaged sets the
        // carry to NaN or 3.5, so this part applies to strict runs only.
        Assert.True(state.Xp >= 0 && (!strict || state.XpCarry is >= 0 and < 1), step);
        Assert.True(state.Level is >= 1 and <= StateEngine.MaxPlayerLevel && state.PendingLevelUps.Count <= StateEngine.MaxPendingLevelUps, step);
        var uids = state.Buildings.Select(b => b.Uid).ToList();
        // Holds for damaged states too: Damaged hands out uids from -1 to 3, so repeats and values
        // below 1 must be gone by the first check.
        Assert.True(uids.All(u => u > 0) && uids.Distinct().Count() == uids.Count, step);
        // The next building takes its uid from NextUid, so it has to lie above all uids in use.
        Assert.True(uids.Count == 0 || state.NextUid > uids.Max(), step);
        Assert.True(state.Buildings.All(b => b.HarvestLeft >= 0 && b.Level >= 1 && b.Training.All(t => t.Remaining > 0)), step);
        Assert.True(state.Army.All(a => a.Count > 0), step);
        Assert.True(engine.FreeDrones(state) >= 0 && (!strict || state.DronesBuilt >= 0), step);
    }

    private static Dictionary<string, long> Totals(GameStateDto state)
    {
        // Sums are kept as long so that the check itself cannot wrap near the int limit. XP is
        // tracked in the same map under its own key, because the journal records it like a
        // currency.
        var totals = state.Balances.ToDictionary(p => p.Key, p => (long)p.Value);
        totals[LedgerEntry.Xp] = state.Xp;
        return totals;
    }

    // Every change goes through the journal: the running sums of its deltas are the stored balances,
    // and each entry's balance is the sum right after it.
    private static void AssertJournalAddsUp(GameStateDto state, ListJournal journal, Dictionary<string, long> totals, string step)
    {
        foreach (var entry in journal.Entries)
        {
            // A change of nothing must not leave an entry.
            Assert.NotEqual(0, entry.Delta);
            totals[entry.Currency!] = totals.GetValueOrDefault(entry.Currency!) + entry.Delta;
            Assert.True(totals[entry.Currency!] == entry.Balance, step);
        }

        // Finds changes that bypassed the journal: a balance that moved without an entry no longer
        // equals its running sum. XP is read from its own field, since it is not kept among the
        // balances.
        foreach (var (currency, total) in totals)
        {
            var stored = currency == LedgerEntry.Xp ? state.Xp : StateEngine.Balance(state, currency);
            Assert.True(stored == total, $"{step}: {currency} stored {stored}, journal {total}");
        }
    }

    private static HashSet<(int, int)> Overlaps(StateEngine engine, GameStateDto state)
    {
        // A definition the catalog does not know has size 0 here and drops out, as it covers no
        // ground.
        var placed = state.Buildings
            .Select(b => (b.Uid, b.X, b.Y, Size: engine.Catalog.Building(b.DefinitionId)?.Footprint ?? 0))
            .Where(b => b.Size > 0)
            .ToList();
        var overlaps = new HashSet<(int, int)>();
        foreach (var a in placed)
        {
            foreach (var b in placed)
            {
                // Comparing uids first records each pair once and keeps a building from meeting
                // itself. The strict comparisons let edges touch: size 2 at x 10 and a neighbour
                // at x 12 do not overlap, because 12 < 10 + 2 is false.
                if (a.Uid < b.Uid && a.X < b.X + b.Size && b.X < a.X + a.Size && a.Y < b.Y + b.Size && b.Y < a.Y + a.Size)
                    overlaps.Add((a.Uid, b.Uid));
            }
        }

        return overlaps;
    }

    /// <summary>What a damaged store or an old server might hand over; migration repairs only part of it.</summary>
    private static GameStateDto Damaged(GameStateDto state, Random random)
    {
        // Missing, unreadable and ordinary times, plus both ends of the DateTime range, where
        // adding or subtracting a second overflows.
        string?[] times = [null, "", "garbage", "9999-12-31T23:59:59.9999999Z", "0001-01-01T00:00:00.0000000Z", StateEngine.Iso(T0)];
        string?[] definitions = ["ghost", "regolith_extractor", "barracks", "drone_hub", null];
        foreach (var building in state.Buildings)
        {
            if (random.Next(3) == 0)
                building.DefinitionId = Pick(random, definitions);
            // Four possible values over several buildings make repeated uids likely, besides 0 and
            // -1.
            building.Uid = random.Next(-1, 4);
            building.Level = random.Next(-1, 12);
            building.ConstructionStartUtc = Pick(random, times);
            building.BuildSeconds = random.Next(-10, 100000);
            building.HarvestMode = random.Next(-2, 6);
            building.HarvestStartedUtc = Pick(random, times);
            building.HarvestLeft = random.Next(-5, 3) * 1000;
            building.RepairUntilUtc = Pick(random, times);
            building.JobKind = Pick(random, [null, "", JobKind.Drone, "mystery"]);
            building.JobStartUtc = Pick(random, times);
            building.JobSeconds = random.Next(-5, 1000);
            // Added behind whatever batches the building already has, so good and bad entries can
            // stand in one queue.
            building.Training.Add(new TrainingBatchDto
            {
                UnitId = Pick(random, ["trooper", "crawler", "nobody", null]),
                Remaining = random.Next(-2, 30),
                SecondsPerUnit = random.Next(-5, 100),
                StartedUtc = Pick(random, times),
            });
        }

        // Only five below the int limit, so a few more finished troopers would wrap a plain
        // addition. The regolith balance below is likewise within 999 of the limit, so income soon
        // runs into it.
        state.Army.Add(new UnitCountDto { UnitId = "trooper", Count = int.MaxValue - 5 });
        state.Balances["regolith"] = int.MaxValue - random.Next(0, 1000);
        state.Balances["mystery"] = 5;
        state.XpCarry = random.Next(2) == 0 ? double.NaN : 3.5;
        // May lie below uids already in use; the invariants still demand a NextUid above them all.
        state.NextUid = random.Next(-3, 3);
        state.DronesBuilt = random.Next(-2, 9);
        return state;
    }
}
