/*
 * Checks how experience turns into levels, gifts and pending notices, how finished buildings and
 * battles earn it, and what a new game contains. Some tests call AddXp, LevelGifts, GrantBattleXp
 * or NewGame directly; others alter the catalog or the state and let Tick settle the result. The
 * tests share the small catalog and base, rebuilt for each test, and two load the shipped catalog
 * instead. Where lines are compared, the experience comes first and the gifts of the levels it
 * reached follow.
 */
using Kelvaris.Persistence;
using static Kelvaris.Rules.Tests.Engine.CommandRig;

namespace Kelvaris.Rules.Tests.Engine;

/// <summary>Experience, levels and their gifts, build experience, the new game and battle outcomes.</summary>
public class ProgressionTests
{
    private readonly StateEngine _engine = new(SmallCatalog());
    private readonly GameStateDto _state = Base();
    private readonly ListJournal _journal = new();

    [Fact]
    public void Fractions_of_experience_are_carried_until_they_make_a_whole_point()
    {
        // Three times 0.4 is 1.2: one whole point is journaled on the third call and 0.2 stays in
        // XpCarry. The comparison is rounded to nine places because the carry is a floating-point
        // sum.
        foreach (var _ in Enumerable.Range(0, 3))
            _engine.AddXp(_state, 0.4, _journal, LedgerReason.XpTrain, "trooper");

        Assert.Equal(["xp +1 =1 xp_train trooper"], Lines(_journal));
        Assert.Equal(0.2, _state.XpCarry, 9);
    }

    [Fact]
    public void Experience_for_three_levels_raises_them_one_by_one_with_their_gifts()
    {
        // One grant of 60 crosses three levels. It is journaled as a single line, after which each
        // level pays its own gifts in rising order and joins the pending list.
        _engine.AddXp(_state, 60, _journal, LedgerReason.XpBattle, "b7");

        Assert.Equal(
            [
                "xp +60 =60 xp_battle b7",
                "regolith +900 =1900 level_reward L2", "helion +1 =51 level_reward L2",
                "regolith +900 =2800 level_reward L3", "helion +1 =52 level_reward L3",
                "regolith +900 =3700 level_reward L4", "helion +1 =53 level_reward L4",
            ],
            Lines(_journal));
        Assert.Equal(4, _state.Level);
        Assert.Equal([2, 3, 4], _state.PendingLevelUps);
    }

    [Fact]
    public void Experience_never_passes_the_limit_and_records_only_what_it_added()
    {
        // Room is left for 2 of the first 5 points and for none of the second 5. The last check
        // therefore fails on any experience line other than the +2, a line of zero included.
        _state.Xp = int.MaxValue - 2;

        _engine.AddXp(_state, 5, _journal, LedgerReason.XpBattle, "b");
        _engine.AddXp(_state, 5, _journal, LedgerReason.XpBattle, "b");

        Assert.Equal(int.MaxValue, _state.Xp);
        Assert.Equal("xp +2 =2147483647 xp_battle b", Lines(_journal)[0]);
        Assert.DoesNotContain(_journal.Entries, e => e.Currency == LedgerEntry.Xp && e.Delta != 2);
    }

    [Fact]
    public void Only_the_latest_fifty_level_ups_wait()
    {
        // The list is full with 100 to 149. Reaching level 2 drops the oldest entry, 100, and
        // appends 2 at the end, so the order is that of arrival and not of level.
        _state.PendingLevelUps.AddRange(Enumerable.Range(100, 50));

        _engine.AddXp(_state, 10, null, LedgerReason.XpBattle, "b");

        Assert.Equal(50, _state.PendingLevelUps.Count);
        Assert.Equal(101, _state.PendingLevelUps[0]);
        Assert.Equal(2, _state.PendingLevelUps[^1]);
    }

    [Theory]
    [InlineData(2, "regolith 900", "helion 1")]
    [InlineData(5, "regolith 900", "helion 11")]
    [InlineData(6, "regolith 900", "helion 1")]
    [InlineData(10, "regolith 900", "helion 11")]
    public void Level_gifts_are_hours_of_reference_income_and_premium_with_a_milestone(int level, string soft, string premium)
    {
        // Levels 5 and 10 are milestones and add 10 premium to the usual 1, while the soft gift is
        // the same 900 at each level tested.
        Assert.Equal([soft, premium], _engine.LevelGifts(level).Select(g => g.ToString()));
    }

    [Fact]
    public void Level_gifts_leave_out_lines_of_nothing()
    {
        // A MilestoneEvery of 0 has to mean no milestones rather than a division by zero. Level 5
        // is asked because it would otherwise be one.
        var rewards = _engine.Catalog.Economy!.Rewards!;
        (rewards.PremiumPerLevel, rewards.MilestoneEvery) = (0, 0);
        Assert.Equal(["regolith 900"], _engine.LevelGifts(5).Select(g => g.ToString()));

        // Without a producing building the reference income is zero, so the soft line disappears
        // as well.
        _engine.Catalog.Buildings!.RemoveAll(b => b!.Produces);
        Assert.Empty(_engine.LevelGifts(5));
    }

    [Fact]
    public void Level_gifts_follow_the_shipped_catalog()
    {
        var engine = new StateEngine(TestCatalog.Load());

        // Level 2: two extractors at level 2 yield 2 × 160 an hour; 1.5 hours of it. Level 5 adds the milestone.
        Assert.Equal(["regolith 480", "helion 2"], engine.LevelGifts(2).Select(g => g.ToString()));
        // Taking off the 2 premium that level 2 also gives leaves 15 for the milestone.
        Assert.Equal(17, Content.Sum(engine.LevelGifts(5), "helion"));
    }

    [Fact]
    public void Each_level_pays_build_experience_once_per_building_that_reached_it()
    {
        Do(Cmd(CommandType.PlaceBuilding, "def=mine x=30 y=12"));
        Assert.Equal(["xp +7 =7 xp_build 6"], TickLines(60));
        // Two mines have now reached level 1 against no award paid. One completion pays one award,
        // so the count goes to 1 and not to 2.
        Assert.Equal(1, _state.BuildXpAwards["mine:1"]);

        // The standing mine never earned its level-1 award, so a second new mine still pays.
        Do(Cmd(CommandType.PlaceBuilding, "def=mine x=30 y=14"), 60);
        // The total of 14 passes the 10 points of player level 2, so gift lines follow and the
        // first line alone is compared.
        Assert.Equal(["xp +7 =14 xp_build 7"], TickLines(120).Take(1));

        // Sold and built again: the three mines' awards are all paid already.
        Do(Cmd(CommandType.SellBuilding, "uid=6"), 120);
        Do(Cmd(CommandType.SellBuilding, "uid=7"), 120);
        Do(Cmd(CommandType.PlaceBuilding, "def=mine x=30 y=12"), 120);
        // Two mines stand again, the old one and the rebuilt one, against two awards paid. Sales
        // never lower the count, so selling and rebuilding earns nothing.
        Assert.DoesNotContain(TickLines(180), l => l.StartsWith("xp", StringComparison.Ordinal));
        Assert.Equal(2, _state.BuildXpAwards["mine:1"]);
    }

    [Fact]
    public void A_sibling_being_upgraded_past_a_level_still_counts_as_having_reached_it()
    {
        _state.Buildings.Add(Standing(6, "mine", 30, 12, 3));
        Constructing(B(_state, 6), T0, 600);
        // Mine 6 is on its way to level 3 and so has been at level 2. With mine 3 that makes two
        // against one award paid, and the completion still pays.
        _state.BuildXpAwards["mine:2"] = 1;
        B(_state, 3).Level = 2;
        Constructing(B(_state, 3), T0, 120);

        Assert.Equal(["xp +10 =10 xp_build 3"], TickLines(120).Take(1));
        Assert.Equal(2, _state.BuildXpAwards["mine:2"]);
    }

    [Fact]
    public void A_curve_that_stops_rising_gives_no_free_levels()
    {
        // Each further level would need no more points, so a plain loop over the thresholds would
        // climb without end. The level has to stay at 1 and no gift may be paid.
        _engine.Catalog.Economy!.Levels = new LevelCurve { Early = [0], StepStart = 0, StepIncrease = 0 };
        _state.Xp = int.MaxValue;

        _engine.Tick(_state, At(1), _journal);

        Assert.Equal(1, _state.Level);
        Assert.Empty(_journal.Entries);
    }

    [Fact]
    public void Settlement_stops_at_the_highest_player_level_on_a_curve_of_one_point_per_level()
    {
        _engine.Catalog.Economy!.Levels = new LevelCurve { Early = [0], StepStart = 1, StepIncrease = 0, PlateauLevel = 1 };
        _state.Xp = int.MaxValue;

        _engine.Tick(_state, At(1), _journal);

        Assert.Equal(StateEngine.MaxPlayerLevel, _state.Level);
        Assert.Equal(Enumerable.Range(StateEngine.MaxPlayerLevel - 49, 50), _state.PendingLevelUps);
        // The balance adds up as 50 at the start, 9999 for the levels gained, and 10 for each of
        // the 2000 milestones up to level 10000: 30049.
        Assert.Equal("helion +11 =30049 level_reward L10000", Lines(_journal)[^1]);

        // A second tick at the same moment must change nothing, or reloading a capped save would
        // pay gifts again.
        var settled = JsonOf(_state);
        _engine.Tick(_state, At(1), null);
        Assert.Equal(settled, JsonOf(_state));
    }

    [Fact]
    public void A_new_game_on_the_shipped_catalog_starts_with_its_wallet_and_station()
    {
        var engine = new StateEngine(TestCatalog.Load());

        var state = engine.NewGame(T0, _journal);

        Assert.Equal(["regolith +1500 =1500 start", "helion +60 =60 start"], Lines(_journal));
        Assert.Equal((9, 1, 0, 2, StateEngine.Iso(T0)), (state.SchemaVersion, state.Level, state.Xp, state.NextUid, state.SavedAtUtc));
        var station = Assert.Single(state.Buildings);
        Assert.Equal((1, "command_station", 1, 17, 17, -1, false), (station.Uid, station.DefinitionId, station.Level, station.X, station.Y, station.HarvestMode, StateEngine.IsBuilding(station)));
        Assert.Empty(state.BuildXpAwards);
    }

    [Fact]
    public void A_new_game_skips_wallet_lines_of_nothing_and_falls_back_to_the_station()
    {
        var rules = _engine.Catalog.Rules!;
        // A missing line, a currency the catalog lacks, a zero and a negative amount are each
        // skipped, which leaves the single credit of 7.
        rules.StartWallet = [null, new CostItem("ore", 10), new CostItem(Soft, 0), new CostItem(Premium, -5), new CostItem(Premium, 7)];
        (rules.StartBuilding, rules.StartCellX, rules.StartCellY) = ("nothing", 2, 3);

        var state = _engine.NewGame(T0, _journal);

        Assert.Equal(["helion +7 =7 start"], Lines(_journal));
        // The unknown start building is replaced by the station, and the configured cell 2, 3 is
        // dropped along with it.
        Assert.Equal(("station", 10, 11), (state.Buildings.Single().DefinitionId, state.Buildings.Single().X, state.Buildings.Single().Y));
    }

    [Fact]
    public void A_new_game_without_a_start_building_or_station_has_an_empty_base()
    {
        _engine.Catalog.Buildings!.RemoveAll(b => b!.IsStation);
        _engine.Catalog.Rules!.StartBuilding = "";

        var state = _engine.NewGame(T0, null);

        Assert.Empty(state.Buildings);
        Assert.Equal(1, state.NextUid);
    }

    /// <summary>
    /// Bots give at most 150, so the full daily cap is 300. From 290, 10 points count in full and
    /// the remaining 30 shrink to 7, giving 17 and a total of 307. With 130 already earned from
    /// bots, 20 of 40 are granted.
    /// </summary>
    public static TheoryData<string, int, int, bool, int, int, int> BattleCases() => new()
    {
        // case, stars, earned today, against a bot, earned from bots, granted, today after
        { "three stars at the same level", 3, 0, false, 0, 40, 40 },
        { "one star earns nothing", 1, 0, false, 0, 0, 0 },
        { "near the cap the tail counts", 3, 290, false, 0, 17, 307 },
        { "bots give at most half the cap", 3, 0, true, 130, 20, 20 },
        { "the bot share is spent", 3, 150, true, 150, 0, 150 },
    };

    [Theory]
    [MemberData(nameof(BattleCases))]
    public void Battle_experience_is_limited_by_the_day(string name, int stars, int today, bool bot, int fromBots, int granted, int todayAfter)
    {
        (_state.Xp, _state.Level) = (630, 10);
        (_state.BattleXpDay, _state.BattleXpToday, _state.BattleXpFromBotsToday) = (20300102, today, fromBots);

        // Level 10 is set together with 630 points, so the grant raises no level and the journal
        // holds the experience line or nothing.
        var xp = _engine.GrantBattleXp(_state, stars, 10, 0, bot, T0, _journal, "battle-9");

        Assert.True(granted == xp, name);
        Assert.Equal(todayAfter, _state.BattleXpToday);
        Assert.Equal(630 + granted, _state.Xp);
        Assert.Equal(granted == 0 ? [] : [$"xp +{granted} ={630 + granted} xp_battle battle-9"], Lines(_journal));
    }

    [Fact]
    public void A_new_day_starts_the_battle_counters_over()
    {
        (_state.BattleXpDay, _state.BattleXpToday, _state.BattleXpFromBotsToday) = (20300101, 300, 150);

        // The time is passed as local time, yet the stored day must be 20300102 in whichever zone
        // the test runs. Had yesterday's 150 from bots still counted, nothing would be granted.
        var xp = _engine.GrantBattleXp(_state, 5, 1, -3, true, T0.AddHours(11).ToLocalTime(), null, "b");

        Assert.Equal(4, xp);
        Assert.Equal((20300102, 4, 4), (_state.BattleXpDay, _state.BattleXpToday, _state.BattleXpFromBotsToday));
    }

    [Fact]
    public void Damage_marks_known_buildings_and_stops_their_work()
    {
        // Uid 42 is not in the base and is passed over without an error.
        StateEngine.ApplyDamage(_state, [3, 4, 42], At(600));

        Assert.Equal([StateEngine.Iso(At(600)), StateEngine.Iso(At(600))], new[] { B(_state, 3), B(_state, 4) }.Select(b => b.RepairUntilUtc));
        Assert.Equal(RuleError.Damaged, _engine.Apply(_state, Cmd(CommandType.StartHarvest, "uid=3 mode=1"), At(10), null).Error);
        // At exactly 600 seconds the building works again, so the repair time is an exclusive end.
        Assert.True(_engine.Apply(_state, Cmd(CommandType.StartHarvest, "uid=3 mode=1"), At(600), null).Ok);
    }

    /// <summary>
    /// Apply ticks first, and with a null journal the lines of that tick are lost. Read completions
    /// with TickLines before sending a command for the same or a later time.
    /// </summary>
    private void Do(GameCommand command, double at = 0) => Assert.True(_engine.Apply(_state, command, At(at), null).Ok);

    /// <summary>
    /// Uses a journal of its own, so the lines come from this tick alone.
    /// </summary>
    private string[] TickLines(double at)
    {
        var journal = new ListJournal();
        _engine.Tick(_state, At(at), journal);
        return Lines(journal);
    }
}
