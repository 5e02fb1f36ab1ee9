/*
 * Pins the JSON form of commands and results as RulesJson.Options writes and reads it. Arguments
 * travel as strings, even numbers, and are parsed when Int is called. Input with unknown members
 * or null arguments must still deserialize; judging it is left to IsWellFormed.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kelvaris.Rules.Tests.Commands;

public class CommandJsonTests
{
    [Fact]
    public void Command_round_trips_with_string_arguments()
    {
        var command = new GameCommand { Type = CommandType.PlaceBuilding, ClientUtc = "2030-01-01T12:00:00.0000000Z" };
        command.Args["def"] = "mine";
        command.Args["x"] = "-3";
        command.Args["y"] = "12";

        var json = JsonSerializer.Serialize(command, RulesJson.Options);
        var node = JsonNode.Parse(json)!.AsObject();
        var back = JsonSerializer.Deserialize<GameCommand>(json, RulesJson.Options)!;

        // Exactly these three members may be written. Sorting the names keeps their order out of
        // the test.
        Assert.Equal(["Args", "ClientUtc", "Type"], node.Select(m => m.Key).Order());
        // A JSON number here would break the string-only form of arguments.
        Assert.Equal(JsonValueKind.String, node["Args"]!["x"]!.GetValueKind());
        Assert.Equal(CommandType.PlaceBuilding, back.Type);
        Assert.Equal("2030-01-01T12:00:00.0000000Z", back.ClientUtc);
        // Compares the dictionaries by content, since deserializing creates a new one.
        Assert.Equal(command.Args, back.Args);
        Assert.Equal(-3, back.Int("x"));
        Assert.True(back.IsWellFormed());
    }

    [Fact]
    public void Queued_command_text_reads()
    {
        // The text mixes in a null time and an unknown member, and neither may stop the read.
        var command = JsonSerializer.Deserialize<GameCommand>(
            """{ "Type": "train", "Args": { "uid": "4", "unit": "trooper", "count": "3" }, "ClientUtc": null, "Extra": 1 }""",
            RulesJson.Options)!;

        Assert.Equal(CommandType.Train, command.Type);
        Assert.Equal(4, command.Int("uid"));
        Assert.Equal("trooper", command.Arg("unit"));
        // Text that is no number gives null instead of an exception.
        Assert.Null(command.Int("unit"));
        Assert.Null(command.ClientUtc);
    }

    [Fact]
    public void Null_args_in_the_text_is_not_well_formed()
    {
        // An explicit null replaces the empty dictionary that a new command starts with, so Arg
        // must cope with missing arguments.
        var command = JsonSerializer.Deserialize<GameCommand>("""{ "Type": "collect", "Args": null }""", RulesJson.Options)!;

        Assert.False(command.IsWellFormed());
        Assert.Null(command.Arg("uid"));
    }

    [Fact]
    public void Result_reads_from_the_server_reply()
    {
        var result = JsonSerializer.Deserialize<CommandResult>("""{ "Ok": false, "Error": "cannot_afford" }""", RulesJson.Options)!;

        Assert.False(result.Ok);
        Assert.Equal(RuleError.CannotAfford, result.Error);
        // Error must be written even when it is null; leaving it out would make the two trees
        // differ.
        AssertJson("""{ "Ok": true, "Error": null }""", JsonSerializer.Serialize(CommandResult.Success(), RulesJson.Options));
    }

    /// <summary>
    /// Compares parsed trees, so spacing and member order do not matter. The actual text is passed
    /// as the failure message.
    /// </summary>
    private static void AssertJson(string expected, string actual) =>
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(expected), JsonNode.Parse(actual)), actual);
}
