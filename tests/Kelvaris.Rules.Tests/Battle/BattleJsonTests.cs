/*
 * Pins the JSON form of commands, setups and results as written and read with RulesJson.Options.
 * Read and Write are shortcuts around the serializer, and the tests either compare exact text and
 * member order or feed JSON in and look at the objects. Several go on to BattleReplay, since the
 * meaning of a setup's member order or of an explicit null shows when a battle is made from it.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Kelvaris.Battle;
using Kelvaris.Rules;
using static Kelvaris.Rules.Tests.Battle.BattleRig;

namespace Kelvaris.Rules.Tests.Battle;

public class BattleJsonTests
{
    private static T Read<T>(string json) => JsonSerializer.Deserialize<T>(json, RulesJson.Options)!;

    private static string Write<T>(T value) => JsonSerializer.Serialize(value, RulesJson.Options);

    [Fact]
    public void A_command_is_written_with_its_field_names_and_the_type_as_a_number()
    {
        // Fields that a command does not use are written too, as null, 0 or -1, and not left out.
        Assert.Equal("""{"Tick":3,"Type":1,"UnitId":"rover","X":0,"Y":0,"TargetBuildingId":9}""", Write(BattleCommand.FocusOn(3, "rover", 9)));
        Assert.Equal("""{"Tick":0,"Type":4,"UnitId":null,"X":0,"Y":0,"TargetBuildingId":-1}""", Write(BattleCommand.EndAt(0)));

        BattleCommand deploy = Read<BattleCommand>("""{"Tick":12,"Type":0,"UnitId":"tank","X":1.5,"Y":2.25}""");
        // TargetBuildingId is absent from the text and comes back as -1, meaning no building, and
        // not as 0.
        Assert.Equal((12, BattleCommandType.Deploy, "tank", 1.5f, 2.25f, -1), (deploy.Tick, deploy.Type, deploy.UnitId, deploy.X, deploy.Y, deploy.TargetBuildingId));
        // An undefined number is read without an error, which leaves it to Apply to refuse the
        // command.
        Assert.Equal((BattleCommandType)9, Read<BattleCommand>("""{"Type":9}""").Type);
    }

    [Fact]
    public void A_setup_is_written_with_exactly_its_fields_and_reads_back()
    {
        var setup = new BattleSetup
        {
            Config = new BattleConfig { TickSeconds = 0.05f, Seed = 77 },
            Buildings = [Building(1, 3, 4, attack: 6, range: 2.5f, commandCenter: true)],
            Stats = StatsOf(Unit("rover", hp: 60)),
            StrikeForce = Counts(("rover", 5)),
            Defenders = Counts(("rover", 2)),
        };
        JsonObject json = JsonNode.Parse(Write(setup))!.AsObject();
        // Order counts here as well as names, so a new or moved property fails the test until the
        // list is changed.
        Assert.Equal(["Config", "Buildings", "Stats", "StrikeForce", "Defenders"], json.Select(m => m.Key));
        Assert.Equal(["TickSeconds", "MaxDurationSeconds", "MapWidth", "MapHeight", "DeployClearance", "GuardRadius", "UnitEngageFactor", "Seed"],
            json["Config"]!.AsObject().Select(m => m.Key));
        Assert.Equal(["Id", "DefinitionId", "CellX", "CellY", "Footprint", "MaxHp", "Hp", "IsCommandCenter", "Attack", "Range", "AttackInterval", "AttackCooldown"],
            json["Buildings"]![0]!.AsObject().Select(m => m.Key));
        Assert.Equal(["DefinitionId", "HitPoints", "Damage", "MoveSpeed", "Range", "AttackInterval"],
            json["Stats"]!["rover"]!.AsObject().Select(m => m.Key));

        BattleSetup back = Read<BattleSetup>(json.ToJsonString());
        // Comparing the two texts takes in whatever is written, without naming the fields again.
        Assert.Equal(Write(setup), Write(back));
    }

    [Fact]
    public void A_missing_member_keeps_its_default()
    {
        BattleSetup setup = Read<BattleSetup>("""{"Buildings":[{"Id":4,"MaxHp":10}],"Unknown":1}""");
        // The member named Unknown is passed over, and absent ones keep their defaults, which for
        // the maps is empty and not null.
        Assert.Equal(Write(new BattleConfig()), Write(setup.Config));
        Assert.Equal(1f, setup.Buildings![0].AttackInterval);
        Assert.Empty(setup.StrikeForce!);
        Assert.Empty(setup.Stats!);
    }

    [Fact]
    public void The_garrison_follows_the_order_of_the_defenders_members()
    {
        // Stats lists a first but Defenders lists c first, and the garrison follows Defenders. The
        // ghost has no stats and b has a count of 0, so neither adds a unit and three remain.
        const string json = """
            {"Buildings":[{"Id":1,"CellX":9,"CellY":9,"Footprint":2,"MaxHp":100,"IsCommandCenter":true}],
             "Stats":{"a":{"DefinitionId":"a","HitPoints":5},"b":{"DefinitionId":"b","HitPoints":5},"c":{"DefinitionId":"c","HitPoints":5}},
             "Defenders":{"c":1,"a":2,"ghost":3,"b":0}}
            """;
        BattleSimulator simulator = BattleReplay.Create(Read<BattleSetup>(json));
        Assert.Equal(["c", "a", "a"], simulator.Units.Select(u => u.DefinitionId));
    }

    /// <summary>
    /// The last row needs a usable building, or the setup would be turned down before its stats are
    /// looked at.
    /// </summary>
    public static TheoryData<string, string> NullSetups => new()
    {
        { """{"Buildings":null}""", "A battle needs at least one building." },
        { """{"Buildings":[null]}""", "Building entry 0 is null." },
        { """{"Buildings":[{"Id":1,"MaxHp":10}],"Stats":{"rover":null}}""", "Stats of unit rover are null." },
    };

    [Theory]
    [MemberData(nameof(NullSetups))]
    public void An_explicit_null_entry_is_a_setup_error(string json, string message)
    {
        BattleSetup setup = Read<BattleSetup>(json);
        // Throws accepts exactly ArgumentException and not a subclass. The full match also means
        // that no parameter name was passed, as .NET would add it to the message.
        Assert.Equal(message, Assert.Throws<ArgumentException>(() => BattleReplay.Create(setup)).Message);
    }

    [Fact]
    public void A_null_config_is_a_setup_error()
    {
        BattleSetup setup = Read<BattleSetup>("""{"Config":null,"Buildings":[{"Id":1,"MaxHp":10}]}""");
        Assert.Equal("config", Assert.Throws<ArgumentNullException>(() => BattleReplay.Create(setup)).ParamName);
    }

    [Fact]
    public void Explicit_null_maps_count_as_empty_and_never_mean_unlimited_units()
    {
        BattleSetup setup = Read<BattleSetup>("""
            {"Buildings":[{"Id":1,"CellX":9,"CellY":9,"MaxHp":10}],"Stats":null,"StrikeForce":null,"Defenders":null}
            """);
        BattleSimulator simulator = BattleReplay.Create(setup);
        Assert.Empty(simulator.Units);
        // A null strike force in a setup allows 0 units, the opposite of a simulator on which
        // SetStrikeForce was not called, which allows int.MaxValue.
        Assert.Equal(0, simulator.StrikeLeft("rover"));
        Assert.Equal("unknown unit", simulator.Apply(BattleCommand.DeployAt(0, "rover", 1f, 1f), setup.Stats));

        ReplayOutcome outcome = BattleReplay.Run(setup, [BattleCommand.DeployAt(0, "rover", 1f, 1f)]);
        Assert.Equal((BattleEndReason.NoUnitsLeft, 1, 0), (outcome.Result!.Reason, outcome.CommandsRejected, outcome.CommandsApplied));
        // A rejection is the tick, the command type and the refusal text from Apply.
        Assert.Equal(["t0 Deploy: unknown unit"], outcome.Rejections);
    }

    [Fact]
    public void A_result_is_written_without_its_derived_members()
    {
        var result = new BattleResult { Reason = BattleEndReason.TimeUp, Destruction = 0.5f, Stars = 1 };
        result.UnitsLost["rover"] = 2;
        result.DestroyedBuildingIds.Add(4);
        JsonObject json = JsonNode.Parse(Write(result))!.AsObject();
        // A member worked out from others must stay out of this list; the stored ones have to be
        // enough to give the same description after reading back.
        Assert.Equal(["Reason", "DurationSeconds", "Destruction", "CommandCenterDestroyed", "Stars", "BuildingsDestroyed", "BuildingsTotal",
            "UnitsLost", "UnitsDeployed", "DefendersLost", "DestroyedBuildingIds"], json.Select(m => m.Key));
        Assert.Equal(Describe(result), Describe(Read<BattleResult>(json.ToJsonString())));
    }
}
