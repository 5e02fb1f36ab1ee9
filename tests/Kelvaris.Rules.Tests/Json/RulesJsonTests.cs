/*
 * Pins the JSON conventions of RulesJson.Options by serializing and reading a small private class.
 * The tests cover field names and nulls, defaults for missing members, replacement of lists and
 * nested objects, and instants, which are read as UTC and written in UTC with seven fractional
 * digits. The last test guards the options object itself, since callers share one instance.
 */
using System.Text.Json;
using Kelvaris.Rules;

namespace Kelvaris.Rules.Tests.Json;

public class RulesJsonTests
{
    /// <summary>
    /// Holds public fields rather than properties, so nothing is written unless the options include
    /// fields. The non-null defaults let a test tell a missing member, which keeps its default,
    /// from one that was read.
    /// </summary>
    private sealed class Stamped
    {
        public DateTime At;
        public DateTime? Maybe = null;
        public string? Name = "default";
        public List<int>? Values = [1, 2, 3];
        public PriceCurve? Curve = new() { MinCost = 7 };
    }

    [Fact]
    public void Writes_fields_by_their_exact_names_with_nulls()
    {
        var json = JsonSerializer.Serialize(new Stamped { Name = null, At = new DateTime(2024, 3, 1, 12, 0, 0, DateTimeKind.Utc) }, RulesJson.Options);

        Assert.Contains("\"Name\":null", json);
        Assert.Contains("\"Maybe\":null", json);
        Assert.Contains("\"At\":\"2024-03-01T12:00:00.0000000Z\"", json);
        Assert.Contains("\"MinCost\":7", json);
    }

    [Fact]
    public void Missing_members_keep_defaults_lists_are_replaced_and_unknown_members_ignored()
    {
        var read = JsonSerializer.Deserialize<Stamped>("""{"Values":[9],"Extra":{"x":1},"Curve":{"FreeBelow":4}}""", RulesJson.Options)!;

        Assert.Equal("default", read.Name);
        Assert.Equal([9], read.Values);
        Assert.Equal(4, read.Curve!.FreeBelow);
        // MinCost is 1 and not the 7 set by Stamped, so the nested object was built anew from
        // PriceCurve's own defaults instead of being merged into the existing one.
        Assert.Equal(1, read.Curve.MinCost);
    }

    [Fact]
    public void Member_names_are_case_sensitive()
    {
        var read = JsonSerializer.Deserialize<Stamped>("""{"name":"lower"}""", RulesJson.Options)!;

        Assert.Equal("default", read.Name);
    }

    /// <summary>
    /// Text without an offset is taken as UTC, and an offset is applied: 14:00:00.5 at +02:00
    /// becomes 12:00:00.5 UTC, padded to seven digits.
    /// </summary>
    [Theory]
    [InlineData("2024-03-01T12:00:00.0000000Z", "2024-03-01T12:00:00.0000000Z")]
    [InlineData("2024-03-01T12:00:00", "2024-03-01T12:00:00.0000000Z")]
    [InlineData("2024-03-01T14:00:00.5+02:00", "2024-03-01T12:00:00.5000000Z")]
    [InlineData("2024-03-01T12:00:00.1234567", "2024-03-01T12:00:00.1234567Z")]
    public void Instants_read_as_utc_and_write_with_seven_digits(string text, string expected)
    {
        var read = JsonSerializer.Deserialize<Stamped>($$"""{"At":"{{text}}","Maybe":"{{text}}"}""", RulesJson.Options)!;

        Assert.Equal(DateTimeKind.Utc, read.At.Kind);
        Assert.Equal(DateTimeKind.Utc, read.Maybe!.Value.Kind);
        Assert.Equal(read.At, read.Maybe.Value);
        Assert.Contains($"\"At\":\"{expected}\"", JsonSerializer.Serialize(read, RulesJson.Options));
    }

    [Fact]
    public void Local_instants_are_written_in_utc()
    {
        var utc = new DateTime(2024, 3, 1, 12, 0, 0, DateTimeKind.Utc);

        // ToLocalTime yields a value of kind Local, so the writer must convert it back; writing
        // its clock time with a Z would shift the instant wherever the zone is not UTC.
        var json = JsonSerializer.Serialize(new Stamped { At = utc.ToLocalTime() }, RulesJson.Options);

        Assert.Contains("\"At\":\"2024-03-01T12:00:00.0000000Z\"", json);
    }

    [Fact]
    public void Bad_instant_text_is_a_json_error()
    {
        // Unparsable text and a non-string token both have to surface as JsonException, so callers
        // can catch one type for malformed JSON.
        Assert.Throws<JsonException>(() => JsonSerializer.Deserialize<Stamped>("""{"At":"soon"}""", RulesJson.Options));
        Assert.Throws<JsonException>(() => JsonSerializer.Deserialize<Stamped>("""{"At":5}""", RulesJson.Options));
    }

    [Fact]
    public void The_shared_options_cannot_be_changed()
    {
        Assert.True(RulesJson.Options.IsReadOnly);
    }
}
