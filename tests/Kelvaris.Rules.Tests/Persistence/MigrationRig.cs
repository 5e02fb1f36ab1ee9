/*
 * Supports the save migration tests with a fixed alias catalog, fixture loading and JSON
 * conversion. Parse and Write share RulesJson.Options, so a state goes in and out under the same
 * rules.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Kelvaris.Persistence;

namespace Kelvaris.Rules.Tests.Persistence;

/// <summary>A small catalog with aliases and helpers to read and compare state JSON.</summary>
internal static class MigrationRig
{
    /// <summary>
    /// The entries cover a plain alias, a chain (older_grunt to grunt to trooper) and an empty
    /// target.
    /// </summary>
    public static GameCatalog AliasCatalog() => new()
    {
        Aliases = new(StringComparer.Ordinal)
        {
            ["old_mine"] = "mine",
            ["grunt"] = "trooper",
            ["older_grunt"] = "grunt",
            ["blank"] = "",
        },
    };

    public static string ReadFixture(string name) =>
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Persistence", "Fixtures", name));

    public static GameStateDto Parse(string json) =>
        JsonSerializer.Deserialize<GameStateDto>(json, RulesJson.Options)!;

    public static string Write(GameStateDto state) => JsonSerializer.Serialize(state, RulesJson.Options);

    public static void AssertSameJson(string expected, string actual)
    {
        // Comparing parsed trees ignores white space and property order, while array order still
        // counts.
        var same = JsonNode.DeepEquals(JsonNode.Parse(expected), JsonNode.Parse(actual));
        Assert.True(same, $"Expected {JsonNode.Parse(expected)!.ToJsonString()}{Environment.NewLine}but was  {actual}");
    }
}
