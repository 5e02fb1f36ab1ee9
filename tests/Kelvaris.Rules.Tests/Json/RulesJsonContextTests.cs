/*
 * Runs the same JSON through two sets of serializer options that differ in their type resolver:
 * RulesJson.Options and a copy that describes types by reflection. The first two tests round-trip
 * a full catalog and a busy game state and compare the resulting text. The last checks that both
 * sets refuse the same badly typed members.
 */
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Kelvaris.Persistence;

namespace Kelvaris.Rules.Tests.Json;

// The build-time reader and writer code must read and write every record exactly as the run-time description does.
public class RulesJsonContextTests
{
    private static readonly JsonSerializerOptions ByReflection = Reflected();

    [Fact]
    public void The_shipped_catalog_reads_and_writes_as_by_reflection()
    {
        var text = File.ReadAllText(TestCatalog.Path);

        var built = JsonSerializer.Serialize(JsonSerializer.Deserialize<GameCatalog>(text, RulesJson.Options), RulesJson.Options);
        var reflected = JsonSerializer.Serialize(JsonSerializer.Deserialize<GameCatalog>(text, ByReflection), ByReflection);

        Assert.Equal(reflected, built);
    }

    [Fact]
    public void A_busy_state_reads_and_writes_as_by_reflection()
    {
        var engine = new StateEngine(TestCatalog.Load());
        // The reference text comes from the reflection options, so a member that the built code
        // drops or reorders on either the read or the write shows up as a difference.
        var text = JsonSerializer.Serialize(Engine.TickTests.BusyBase(engine), ByReflection);

        var built = JsonSerializer.Serialize(JsonSerializer.Deserialize<GameStateDto>(text, RulesJson.Options), RulesJson.Options);

        Assert.Equal(text, built);
    }

    [Theory]
    [InlineData("""{ "Buildings": [ { "Uid": "7" } ] }""")]
    [InlineData("""{ "SavedAtUtc": 5 }""")]
    [InlineData("""{ "Level": 1.5 }""")]
    public void A_member_of_the_wrong_type_is_refused_as_by_reflection(string text)
    {
        Assert.Throws<JsonException>(() => JsonSerializer.Deserialize<GameStateDto>(text, ByReflection));
        Assert.Throws<JsonException>(() => JsonSerializer.Deserialize<GameStateDto>(text, RulesJson.Options));
    }

    /// <summary>
    /// The copy constructor carries over the converters and other settings and gives an instance
    /// that can still be changed, although RulesJson.Options itself is read-only.
    /// </summary>
    private static JsonSerializerOptions Reflected() =>
        new(RulesJson.Options) { TypeInfoResolver = new DefaultJsonTypeInfoResolver() };
}
