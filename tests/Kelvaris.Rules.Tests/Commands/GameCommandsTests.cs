/*
 * Checks that the command factories produce exactly the type and string arguments that go over the
 * wire. WireForms pairs a built draft with its expected JSON and a label for failure messages. A
 * theory serializes those drafts under a culture with foreign number signs, and a fact compares
 * the same rows' types with CommandType.All, so a new command type fails until it has a row. The
 * last test reads a built command back through the accessors.
 */
using System.Globalization;
using System.Text.Json;

namespace Kelvaris.Rules.Tests.Commands;

public sealed class GameCommandsTests
{
    /// <summary>
    /// The JSON is compared as a whole string, so the order of the argument keys counts too.
    /// Numbers are quoted because arguments travel as text, and -3 and -1 are there to show a
    /// culture's minus sign if one slips in.
    /// </summary>
    public static TheoryData<string, CommandDraft, string> WireForms => new()
    {
        { "place", GameCommands.PlaceBuilding("regolith_silo", 12, -3), """{"Type":"place_building","Args":{"def":"regolith_silo","x":"12","y":"-3"}}""" },
        { "move", GameCommands.MoveBuilding(7, 0, 40), """{"Type":"move_building","Args":{"uid":"7","x":"0","y":"40"}}""" },
        { "upgrade", GameCommands.UpgradeBuilding(12345), """{"Type":"upgrade_building","Args":{"uid":"12345"}}""" },
        { "cancel", GameCommands.CancelBuild(3), """{"Type":"cancel_build","Args":{"uid":"3"}}""" },
        { "speed up", GameCommands.SpeedUp(4), """{"Type":"speed_up","Args":{"uid":"4"}}""" },
        { "sell", GameCommands.SellBuilding(5), """{"Type":"sell_building","Args":{"uid":"5"}}""" },
        { "harvest", GameCommands.StartHarvest(6, 2), """{"Type":"start_harvest","Args":{"uid":"6","mode":"2"}}""" },
        { "collect", GameCommands.Collect(8), """{"Type":"collect","Args":{"uid":"8"}}""" },
        { "train", GameCommands.Train(9, "trooper", 1000), """{"Type":"train","Args":{"uid":"9","unit":"trooper","count":"1000"}}""" },
        { "zone", GameCommands.UnlockZone("north_1"), """{"Type":"unlock_zone","Args":{"zone":"north_1"}}""" },
        { "drone", GameCommands.ProduceDrone(2), """{"Type":"produce_drone","Args":{"uid":"2"}}""" },
        { "exchange", GameCommands.Exchange(-1), """{"Type":"exchange","Args":{"amount":"-1"}}""" },
        { "ack", GameCommands.AckLevelUps(15), """{"Type":"ack_levelups","Args":{"upto":"15"}}""" },
    };

    [Theory]
    [MemberData(nameof(WireForms))]
    public void Each_factory_builds_the_commands_wire_type_keys_and_invariant_numbers(string name, CommandDraft draft, string wire)
    {
        // The culture is ambient state, so it is saved here and put back in the finally block;
        // otherwise a failed assertion could leave the altered signs to other code.
        var previous = CultureInfo.CurrentCulture;
        // A culture with its own digits' signs and group marks must not reach the wire.
        CultureInfo.CurrentCulture = new CultureInfo("ar-SA") { NumberFormat = { NegativeSign = "\u2212", NumberGroupSeparator = "\u066C" } };
        try
        {
            var command = draft.ToCommand(clientUtc: null);
            var json = JsonSerializer.Serialize(new { command.Type, command.Args });

            Assert.True(command.IsWellFormed(), name);
            Assert.Equal(wire, json);
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void The_factories_cover_every_command_type_once()
    {
        // Sorting both sides and comparing them as sequences catches a type without a row as well
        // as a type with two.
        var types = WireForms.Select(row => ((CommandDraft)row[1]).Type).ToList();

        Assert.Equal(CommandType.All.Order(StringComparer.Ordinal), types.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_built_command_carries_the_senders_time_and_reads_back_through_the_engines_accessors()
    {
        var command = GameCommands.Train(31, "tank", 4).ToCommand("2030-01-02T12:00:00.0000000Z");

        Assert.Equal("2030-01-02T12:00:00.0000000Z", command.ClientUtc);
        Assert.Equal(31, command.Int(CommandArgs.Uid));
        Assert.Equal("tank", command.Arg(CommandArgs.Unit));
        Assert.Equal(4, command.Int(CommandArgs.Count));
    }
}
