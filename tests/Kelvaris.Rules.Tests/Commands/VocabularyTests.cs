/*
 * Pins the exact strings of command types, error codes, ledger reasons and timer kinds, along with
 * the small helpers that use them. Lists are joined with spaces and compared as one text, so
 * adding, removing, renaming or reordering an entry fails. CommandType offers its own list in All,
 * while the other vocabularies are read from their constants by ConstantsOf.
 */
namespace Kelvaris.Rules.Tests.Commands;

// The codes, types and reasons travel to the server and into stored files, so their text is pinned.
public class VocabularyTests
{
    [Fact]
    public void Command_types_are_the_thirteen_wire_strings_in_order()
    {
        Assert.Equal(
            "place_building move_building upgrade_building cancel_build speed_up sell_building start_harvest " +
            "collect train unlock_zone produce_drone exchange ack_levelups",
            string.Join(' ', CommandType.All));
    }

    [Theory]
    [InlineData("place_building", true)]
    [InlineData("ack_levelups", true)]
    [InlineData("Place_building", false)]
    [InlineData("place_Building", false)]
    [InlineData("PLACE_BUILDING", false)]
    [InlineData("place_building ", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Is_known_is_ordinal(string? type, bool expected)
    {
        // Different case or a trailing space makes a type unknown, and null gives false rather
        // than throwing.
        Assert.Equal(expected, CommandType.IsKnown(type));
    }

    [Fact]
    public void Rule_error_codes_are_the_wire_strings_in_declaration_order()
    {
        // A new code must be added here at the position where its constant is declared.
        Assert.Equal(
            "no_such_building cannot_afford unknown_building under_construction level_too_low not_under_construction " +
            "no_free_drone locked_territory damaged cell_occupied bad_cell unknown_zone unknown_command " +
            "unit_not_trainable_here training_in_progress storage_full queue_full nothing_to_collect not_ready " +
            "not_offered not_buildable not_a_trainer not_a_producer no_drone_hub drone_capacity_full " +
            "production_running not_sellable max_level limit_reached harvest_running empty_command bad_mode " +
            "bad_level bad_count bad_amount already_open malformed",
            ConstantsOf(typeof(RuleError)));
    }

    [Fact]
    public void Ledger_reasons_are_the_twenty_two_wire_strings_in_declaration_order()
    {
        Assert.Equal(
            "start build upgrade train zone sell_refund cancel_refund harvest loot_in loot_out level_reward speedup " +
            "exchange_in exchange_out drone iap ad admin xp_build xp_harvest xp_train xp_battle",
            ConstantsOf(typeof(LedgerReason)));
        // This value stands in the Currency field of an entry that records experience, as the
        // journal test below does.
        Assert.Equal("xp", LedgerEntry.Xp);
    }

    [Fact]
    public void Timer_and_job_kinds_are_the_wire_strings()
    {
        Assert.Equal("build harvest job train", ConstantsOf(typeof(TimerKind)));
        Assert.Equal("drone", JobKind.Drone);
    }

    [Theory]
    [InlineData("train:trooper", "train")]
    [InlineData("job:drone", "job")]
    [InlineData("build", "build")]
    [InlineData("harvest", "harvest")]
    [InlineData("a:b:c", "a")]
    [InlineData(":x", "")]
    [InlineData("", "")]
    [InlineData(null, null)]
    public void Timer_kind_of_is_the_text_before_the_first_colon(string? key, string? expected)
    {
        // Text without a colon is returned whole. A leading colon gives an empty kind, and null
        // stays null, so the two cases remain distinct.
        Assert.Equal(expected, TimerKind.Of(key));
    }

    [Fact]
    public void Results_carry_their_code()
    {
        var ok = CommandResult.Success();
        var failed = CommandResult.Fail(RuleError.QueueFull);

        Assert.True(ok.Ok);
        Assert.Null(ok.Error);
        Assert.False(failed.Ok);
        Assert.Equal("queue_full", failed.Error);
        // Each call returns a new object, so changing one result cannot affect another.
        Assert.NotSame(ok, CommandResult.Success());
    }

    [Fact]
    public void List_journal_keeps_entries_in_order_and_ignores_null()
    {
        var journal = new ListJournal();
        var first = new LedgerEntry { Currency = "regolith", Delta = -50, Balance = 150, Reason = LedgerReason.Build, Ref = "3" };
        var second = new LedgerEntry { Currency = LedgerEntry.Xp, Delta = 4, Balance = 4, Reason = LedgerReason.XpBuild, Ref = "3" };

        journal.Record(first);
        // A null entry is dropped without an exception and leaves no gap in the list. The call
        // after it goes through the interface, so both ways of recording must reach the same list.
        journal.Record(null);
        ((IEconomyJournal)journal).Record(second);

        Assert.Equal([first, second], journal.Entries);
    }

    /// <summary>
    /// Collects the public string constants of a type; IsLiteral leaves out static readonly fields.
    /// GetFields promises no order, so sorting by metadata token is what gives declaration order,
    /// and without it the comparisons could fail at random.
    /// </summary>
    private static string ConstantsOf(Type type) =>
        string.Join(' ', type.GetFields()
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .OrderBy(f => f.MetadataToken)
            .Select(f => (string)f.GetRawConstantValue()!));
}
