/*
 * Checks how the engine writes and reads the times kept as text in a saved state. Iso writes UTC
 * text and Parse turns text back into a UTC instant, or null when it is no time. The later tests
 * hold Parse to the JSON reader's behaviour and show what an unreadable time means to the queries
 * built on it.
 */
using System.Text.Json;
using Kelvaris.Persistence;

namespace Kelvaris.Rules.Tests.Engine;

public class StateEngineTimeTests
{
    private static readonly DateTime Noon = new(2030, 1, 2, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Seven digits reach down to one tick of 100 nanoseconds, so 1234567 ticks become .1234567 and
    /// nothing is lost on a round trip.
    /// </summary>
    [Fact]
    public void Iso_writes_seven_digits_and_z()
    {
        Assert.Equal("2030-01-02T12:00:00.0000000Z", StateEngine.Iso(Noon));
        Assert.Equal("2030-01-02T12:00:00.1234567Z", StateEngine.Iso(Noon.AddTicks(1234567)));
    }

    [Fact]
    public void Iso_takes_an_instant_without_kind_as_utc_and_converts_a_local_one()
    {
        Assert.Equal(StateEngine.Iso(Noon), StateEngine.Iso(DateTime.SpecifyKind(Noon, DateTimeKind.Unspecified)));
        Assert.Equal(StateEngine.Iso(Noon), StateEngine.Iso(Noon.ToLocalTime()));
    }

    /// <summary>
    /// Offsets are removed: 14:00 at +02:00 and 07:30 at -04:30 are both 12:00 UTC.
    /// </summary>
    [Theory]
    [InlineData("2030-01-02T12:00:00.0000000Z")]
    [InlineData("2030-01-02T14:00:00.0000000+02:00")]
    [InlineData("2030-01-02T07:30:00-04:30")]
    [InlineData("2030-01-02T12:00:00.0000000")]
    [InlineData("2030-01-02T12:00:00")]
    [InlineData("2030-01-02T12:00:00Z")]
    public void Parse_gives_the_utc_instant_and_reads_text_without_a_zone_as_utc(string text)
    {
        var parsed = StateEngine.Parse(text);

        Assert.Equal(Noon, parsed);
        // DateTime equality compares ticks and ignores the kind, so the kind needs its own check.
        Assert.Equal(DateTimeKind.Utc, parsed!.Value.Kind);
    }

    [Fact]
    public void Parse_round_trips_iso()
    {
        var instant = Noon.AddTicks(9876543);

        Assert.Equal(instant, StateEngine.Parse(StateEngine.Iso(instant)));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("soon")]
    [InlineData("2030-13-02T12:00:00Z")]
    [InlineData("2030-01-02T25:00:00Z")]
    [InlineData("2030-01-02T12:00:00Zulu")]
    public void Text_that_is_not_a_time_is_not_set(string? text)
    {
        Assert.Null(StateEngine.Parse(text));
    }

    /// <summary>
    /// The JSON reader serves as the reference: the text is quoted, read as a DateTime with the
    /// rules' options, and a JsonException stands for null. Changing either side alone breaks the
    /// match.
    /// </summary>
    [Theory]
    [InlineData("2030-01-02T12:00:00.0000000Z")]
    [InlineData("2030-01-02T12:00:00")]
    [InlineData("2030-01-02T14:00:00+02:00")]
    [InlineData("2030-13-02T12:00:00Z")]
    [InlineData("soon")]
    public void Stored_times_follow_the_rule_of_the_rules_records_instants(string text)
    {
        DateTime? fromJson;
        try
        {
            fromJson = JsonSerializer.Deserialize<DateTime>(JsonSerializer.Serialize(text), RulesJson.Options);
        }
        catch (JsonException)
        {
            fromJson = null;
        }

        Assert.Equal(fromJson, StateEngine.Parse(text));
    }

    /// <summary>
    /// The unreadable start means no construction, so the working level stays 2 and does not drop
    /// to 1.
    /// </summary>
    [Fact]
    public void A_damaged_time_counts_as_not_set_in_every_query()
    {
        var building = new BuildingDto
        {
            Level = 2,
            ConstructionStartUtc = "garbage",
            RepairUntilUtc = "2030-99-99",
            JobKind = JobKind.Drone,
        };

        Assert.False(StateEngine.IsBuilding(building));
        Assert.Equal(2, StateEngine.WorkingLevel(building));
        Assert.False(StateEngine.IsDamaged(building, Noon));
    }

    /// <summary>
    /// The end must be strictly later than now: the same instant is no longer damage, one tick more
    /// is. 13:00 at +02:00 is 11:00 UTC and so already past.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("2030-01-02T12:00:00.0000000Z", false)]
    [InlineData("2030-01-02T12:00:00.0000001Z", true)]
    [InlineData("2030-01-02T12:00:01", true)]
    [InlineData("2030-01-02T13:00:00+02:00", false)]
    public void Damaged_until_a_later_instant(string? repairUntil, bool damaged)
    {
        Assert.Equal(damaged, StateEngine.IsDamaged(new BuildingDto { RepairUntilUtc = repairUntil }, Noon));
    }
}
