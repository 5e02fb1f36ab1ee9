/*
 * Checks how balances are read and changed, and that the journal agrees with them. SetBalance is
 * the clamped write, StorageCapacity gives the limit that capped gains obey, and CanAfford judges
 * a cost without changing anything. Spend, Gain, GainAll, Grant and Take change the state and
 * record the amount really moved, which may be less than asked. The final test runs a mixed
 * sequence to show that the entries still sum to the balances after such cuts.
 */
using Kelvaris.Persistence;
using static Kelvaris.Rules.Tests.Engine.EngineRig;

namespace Kelvaris.Rules.Tests.Engine;

public class StateEngineWalletTests
{
    private readonly StateEngine _engine = NewEngine();

    /// <summary>
    /// The station brings storage to 3000, which matters to the tests that make capped gains on
    /// this state.
    /// </summary>
    private static GameStateDto WithBalances(int soft, int premium)
    {
        var state = State(Standing(1, "station"));
        state.Balances[Soft] = soft;
        state.Balances[Premium] = premium;
        return state;
    }

    [Fact]
    public void A_null_catalog_is_refused()
    {
        Assert.Equal("catalog", Assert.Throws<ArgumentNullException>(() => new StateEngine(null!)).ParamName);
    }

    /// <summary>
    /// The stored value stays within 0 and int.MaxValue: 2147483648 is one too many and becomes
    /// 2147483647. The parameter is a long so that callers can pass sums past 32 bits. A null map
    /// is created on the write.
    /// </summary>
    [Theory]
    [InlineData(42, 42)]
    [InlineData(-5, 0)]
    [InlineData(2147483648L, 2147483647)]
    [InlineData(long.MinValue, 0)]
    [InlineData(long.MaxValue, 2147483647)]
    public void Set_balance_clamps_and_creates_the_map(long value, int stored)
    {
        var state = new GameStateDto { Balances = null! };

        StateEngine.SetBalance(state, Soft, value);

        Assert.Equal(stored, state.Balances[Soft]);
        Assert.Equal(stored, StateEngine.Balance(state, Soft));
    }

    /// <summary>
    /// Reading is lenient: an absent currency, a null currency and a null map all give 0, and none
    /// of them throws.
    /// </summary>
    [Fact]
    public void Missing_balances_read_as_zero()
    {
        var state = WithBalances(70, 3);

        Assert.Equal(70, _engine.Soft(state));
        Assert.Equal(3, _engine.Premium(state));
        Assert.Equal(0, StateEngine.Balance(state, "ore"));
        Assert.Equal(0, StateEngine.Balance(state, null));
        Assert.Equal(0, StateEngine.Balance(new GameStateDto { Balances = null! }, Soft));
    }

    /// <summary>
    /// Base storage is 2000, the station adds 1000 and a silo at level 2 adds 800. An unfinished
    /// silo counts at the level below its target, so one going to level 3 still adds 800 and a
    /// first construction adds nothing.
    /// </summary>
    public static TheoryData<string, BuildingDto[], int> CapacityCases() => new()
    {
        { "base storage only", [], 2000 },
        { "the station's storage", [Standing(1, "station")], 3000 },
        { "a silo at level 2", [Standing(1, "station"), Standing(2, "silo", 2)], 3800 },
        { "a silo under its first construction", [Building(2, "silo")], 2000 },
        { "a silo being upgraded to level 3", [Building(2, "silo", 3)], 2800 },
        { "an unknown building", [Standing(2, "ghost", 3)], 2000 },
        { "two silos", [Standing(2, "silo", 3), Standing(3, "silo", 1)], 3700 },
    };

    [Theory]
    [MemberData(nameof(CapacityCases))]
    public void Storage_capacity_counts_buildings_at_their_working_level(string what, BuildingDto[] buildings, int capacity)
    {
        Assert.True(capacity == _engine.StorageCapacity(State(buildings)), what);
    }

    /// <summary>
    /// The station's 1000 on top of int.MaxValue would wrap to a negative capacity in 32 bits; the
    /// sum has to stop at the maximum instead.
    /// </summary>
    [Fact]
    public void Storage_capacity_stops_at_the_integer_maximum()
    {
        var catalog = NewCatalog();
        catalog.Rules!.BaseStorage = int.MaxValue;

        Assert.Equal(int.MaxValue, new StateEngine(catalog).StorageCapacity(State(Standing(1, "station"))));
    }

    /// <summary>
    /// Judged against 100 soft and 10 premium. Lines of one currency are added before the
    /// comparison, so 60 + 60 fails although each line alone would pass. Null, negative or
    /// unknown-currency lines make the whole cost unaffordable, whatever their amount. A null list
    /// is refused, but an empty one is free. int.MaxValue times 4 would wrap to -4 in 32 bits and
    /// look affordable, so the product needs 64 bits.
    /// </summary>
    public static TheoryData<string, List<CostItem?>?, int, bool> AffordCases() => new()
    {
        { "no list", null, 1, false },
        { "times 0", Cost((Soft, 1)), 0, false },
        { "times below 0", Cost((Soft, 1)), -1, false },
        { "empty list", Cost(), 1, true },
        { "exactly the balance", Cost((Soft, 100), (Premium, 10)), 1, true },
        { "one unit short", Cost((Soft, 101)), 1, false },
        { "twice", Cost((Soft, 50), (Premium, 5)), 2, true },
        { "three times", Cost((Soft, 50)), 3, false },
        { "an unknown currency even at 0", Cost((Soft, 1), ("ore", 0)), 1, false },
        { "a negative line", Cost((Soft, 1), (Premium, -1)), 1, false },
        { "a null line", [new CostItem(Soft, 1), null], 1, false },
        { "one currency twice, in all too much", Cost((Soft, 60), (Premium, 1), (Soft, 60)), 1, false },
        { "one currency twice, in all enough", Cost((Soft, 60), (Soft, 40)), 1, true },
        { "a product past 32 bits", Cost((Soft, int.MaxValue)), 4, false },
    };

    [Theory]
    [MemberData(nameof(AffordCases))]
    public void Can_afford_judges_the_merged_cost(string what, List<CostItem?>? cost, int times, bool expected)
    {
        Assert.True(expected == _engine.CanAfford(WithBalances(100, 10), cost, times), what);
    }

    [Fact]
    public void Spend_records_one_entry_per_currency_of_the_merged_cost()
    {
        var state = WithBalances(500, 10);
        var journal = new ListJournal();

        // Soft is (100 + 50) * 2 = 300 and premium (0 + 2) * 2 = 4. Merging keeps the order in
        // which the currencies first appear, and the entries follow it.
        _engine.Spend(state, Cost((Soft, 100), (Premium, 0), (Premium, 2), (Soft, 50)), 2, journal, LedgerReason.Build, "7");

        Assert.Equal(200, _engine.Soft(state));
        Assert.Equal(6, _engine.Premium(state));
        Assert.Equal(
            [(Soft, -300L, 200L, LedgerReason.Build, "7"), (Premium, -4L, 6L, LedgerReason.Build, "7")],
            journal.Entries.Select(e => (e.Currency, e.Delta, e.Balance, e.Reason, e.Ref)));
    }

    /// <summary>
    /// Spend does not refuse a cost that is too high; it empties the balance. The entry therefore
    /// says -80 and not -100, and premium, with nothing to take, gets no entry. Callers that need
    /// the full price paid must ask CanAfford first.
    /// </summary>
    [Fact]
    public void Spend_past_the_balance_records_what_was_really_taken()
    {
        var state = WithBalances(80, 0);
        var journal = new ListJournal();

        _engine.Spend(state, Cost((Soft, 100), (Premium, 5)), 1, journal, LedgerReason.Upgrade, "1");

        Assert.Equal(0, _engine.Soft(state));
        var entry = Assert.Single(journal.Entries);
        Assert.Equal((Soft, -80L, 0L), (entry.Currency, entry.Delta, entry.Balance));
    }

    [Fact]
    public void Spend_without_a_journal_changes_the_same()
    {
        var state = WithBalances(500, 10);

        _engine.Spend(state, Cost((Soft, 100)), 3, null, LedgerReason.Train, "scout");
        // A null cost is a no-op, so only the first call counts: 500 - 3 * 100 = 200.
        _engine.Spend(state, null, 1, null, LedgerReason.Train, "scout");

        Assert.Equal(200, _engine.Soft(state));
    }

    /// <summary>
    /// Storage limits soft only, and only when capped is true: 2500 + 1000 credits 500. A balance
    /// already above the limit, such as 3500, is kept and gains nothing. Each currency also stops
    /// at int.MaxValue, so 2147483000 + 5000 credits 647. Zero, negative and unknown-currency gains
    /// credit 0.
    /// </summary>
    [Theory]
    [InlineData(Soft, 2500, 1000, true, 500, 3000)]
    [InlineData(Soft, 2500, 400, true, 400, 2900)]
    [InlineData(Soft, 3000, 400, true, 0, 3000)]
    [InlineData(Soft, 3500, 400, true, 0, 3500)]
    [InlineData(Soft, 2500, 1000, false, 1000, 3500)]
    [InlineData(Premium, 2500, 1000, true, 1000, 3500)]
    [InlineData(Soft, 100, 0, false, 0, 100)]
    [InlineData(Soft, 100, -5, false, 0, 100)]
    [InlineData("ore", 0, 50, false, 0, 0)]
    [InlineData(Premium, 2147483000, 5000, false, 647, 2147483647)]
    [InlineData(Premium, 2147483647, 1, false, 0, 2147483647)]
    [InlineData(Premium, 0, long.MaxValue, true, 2147483647, 2147483647)]
    public void Gain_credits_what_fits_and_records_it(string currency, int before, long amount, bool capped, long credited, int after)
    {
        // The station gives a storage capacity of 3000.
        var state = State(Standing(1, "station"));
        state.Balances[currency] = before;
        var journal = new ListJournal();

        Assert.Equal(credited, _engine.Gain(state, currency, amount, capped, journal, LedgerReason.Harvest, "1"));

        Assert.Equal(after, StateEngine.Balance(state, currency));
        // A gain that credits nothing must leave no entry, so the journal has no lines with a
        // delta of 0.
        if (credited == 0)
        {
            Assert.Empty(journal.Entries);
            return;
        }

        var entry = Assert.Single(journal.Entries);
        Assert.Equal((currency, credited, (long)after, LedgerReason.Harvest, "1"), (entry.Currency, entry.Delta, entry.Balance, entry.Reason, entry.Ref));
    }

    [Fact]
    public void Gain_all_credits_each_line_in_order_and_grant_is_gain()
    {
        var state = WithBalances(2900, 0);
        var journal = new ListJournal();

        // Soft has room for 100 of the 500, and the following 50 finds the storage full and leaves
        // no entry. The null line is skipped without stopping the lines after it.
        _engine.GainAll(state, [new CostItem(Premium, 3), null, new CostItem(Soft, 500), new CostItem(Soft, 50)], true, journal,
            LedgerReason.LevelReward, "L2");
        _engine.GainAll(state, null, true, journal, LedgerReason.LevelReward, "L3");
        // Uncapped, so the 40 go on top of the full storage and give 3040.
        var granted = _engine.Grant(state, Soft, 40, false, journal, LedgerReason.LootIn, "b1");

        Assert.Equal(40, granted);
        Assert.Equal(
            [(Premium, 3L, 3L, "L2"), (Soft, 100L, 3000L, "L2"), (Soft, 40L, 3040L, "b1")],
            journal.Entries.Select(e => (e.Currency, e.Delta, e.Balance, e.Ref)));
    }

    /// <summary>
    /// The returned amount is positive while the journal's delta is negative. Asking for 250 of 100
    /// takes 100, and a negative request takes nothing instead of adding to the balance.
    /// </summary>
    [Theory]
    [InlineData(100, 30, 30, 70)]
    [InlineData(100, 250, 100, 0)]
    [InlineData(0, 10, 0, 0)]
    [InlineData(100, 0, 0, 100)]
    [InlineData(100, -10, 0, 100)]
    public void Take_never_takes_more_than_the_balance(int before, long amount, long taken, int after)
    {
        var state = WithBalances(before, 0);
        var journal = new ListJournal();

        Assert.Equal(taken, _engine.Take(state, Soft, amount, journal, LedgerReason.LootOut, "b2"));

        Assert.Equal(after, _engine.Soft(state));
        Assert.Equal(taken == 0 ? [] : [(-taken, (long)after)], journal.Entries.Select(e => (e.Delta, e.Balance)));
    }

    /// <summary>
    /// Both balances start at 0, so the deltas must sum to the final balance. Soft runs 3000
    /// (capped), 0 (4000 asked), 9000 (uncapped), 0 (12000 asked). Premium runs 2147483647, then
    /// loses 7 and 100. An entry that recorded the requested amount would break the sum.
    /// </summary>
    [Fact]
    public void The_journal_adds_up_to_the_balances()
    {
        var state = WithBalances(0, 0);
        var journal = new ListJournal();
        var before = new Dictionary<string, long> { [Soft] = 0, [Premium] = 0 };

        _engine.Gain(state, Soft, 5000, true, journal, LedgerReason.Harvest, "1");
        _engine.Gain(state, Premium, long.MaxValue, false, journal, LedgerReason.Admin, "");
        _engine.Spend(state, Cost((Soft, 2000), (Premium, 7), (Soft, 2000)), 1, journal, LedgerReason.Build, "2");
        _engine.Gain(state, Soft, 9000, false, journal, LedgerReason.SellRefund, "2");
        _engine.Take(state, Premium, 100, journal, LedgerReason.LootOut, "b");
        _engine.Spend(state, Cost((Soft, 6000)), 2, journal, LedgerReason.Train, "scout");

        foreach (var currency in before.Keys)
        {
            var entries = journal.Entries.Where(e => e.Currency == currency).ToList();
            Assert.Equal(StateEngine.Balance(state, currency), entries.Sum(e => e.Delta));
            // The last entry must also carry the final balance, which catches a change made
            // without an entry.
            Assert.Equal(StateEngine.Balance(state, currency), entries[^1].Balance);
        }
    }
}
