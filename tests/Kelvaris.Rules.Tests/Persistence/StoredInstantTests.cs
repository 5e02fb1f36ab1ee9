/*
 * Checks how BuildingDto keeps a time in two forms, JobStartUtc and RepairUntilUtc as text,
 * JobStart and RepairUntil as an instant. One test sets the text and reads the instant, the other
 * sets the instant and reads the text. StateEngine.Parse and StateEngine.Iso serve as the
 * yardstick for both directions.
 */
using Kelvaris.Persistence;

namespace Kelvaris.Rules.Tests.Persistence;

// A time of the state is kept as text and as instant; whichever was set last decides both.
public class StoredInstantTests
{
    private static readonly DateTime At = new(2030, 3, 1, 8, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Unreadable text still counts as present: "garbage" gives HasJobStart true but a null
    /// instant. An offset is converted, so 10:00+02:00 becomes 08:00Z, and text without an offset
    /// is taken as UTC.
    /// </summary>
    [Theory]
    [InlineData(null, false, null)]
    [InlineData("", false, null)]
    [InlineData("garbage", true, null)]
    [InlineData("2030-03-01T08:00:00Z", true, "2030-03-01T08:00:00.0000000Z")]
    [InlineData("2030-03-01T10:00:00+02:00", true, "2030-03-01T08:00:00.0000000Z")]
    [InlineData("2030-03-01T08:00:00", true, "2030-03-01T08:00:00.0000000Z")]
    public void A_text_keeps_its_own_form_and_reads_as_the_engine_reads_it(string? text, bool hasText, string? instant)
    {
        var building = new BuildingDto { JobStartUtc = text };

        Assert.Equal(hasText, building.HasJobStart);
        Assert.Equal(instant, building.JobStart is { } value ? StateEngine.Iso(value) : null);
        Assert.Equal(StateEngine.Parse(text), building.JobStart);
        Assert.Equal(text, building.JobStartUtc);
        Assert.Equal(DateTimeKind.Utc, building.JobStart?.Kind ?? DateTimeKind.Utc);
    }

    [Fact]
    public void An_instant_is_written_as_the_engine_writes_it_and_the_last_form_set_wins()
    {
        // The extra ticks fill all seven fraction digits, so lost precision would show.
        var local = At.ToLocalTime().AddTicks(1234567);
        var building = new BuildingDto { RepairUntil = local };

        Assert.True(building.HasRepairUntil);
        Assert.Equal(local.ToUniversalTime(), building.RepairUntil);
        // DateTime equality compares ticks and ignores Kind, so Kind needs its own check.
        Assert.Equal(DateTimeKind.Utc, building.RepairUntil!.Value.Kind);
        Assert.Equal(StateEngine.Iso(local), building.RepairUntilUtc);

        building.RepairUntilUtc = "garbage";
        Assert.Null(building.RepairUntil);
        building.RepairUntil = At;
        Assert.Equal(StateEngine.Iso(At), building.RepairUntilUtc);
        building.RepairUntil = null;
        Assert.Null(building.RepairUntilUtc);
        Assert.False(building.HasRepairUntil);
    }
}
