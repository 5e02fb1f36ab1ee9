/*
 * Pins the exact text of a serialized GameStateDto against a stored fixture. Sample builds a state
 * with most members filled in, and the first test compares its JSON with the fixture as plain
 * strings, so member order and spacing count as well as values. The other tests check that time
 * texts survive a read and a write unchanged, and that times written by StateEngine parse back to
 * the same instant.
 */
using System.Text.Json;
using Kelvaris.Persistence;

namespace Kelvaris.Rules.Tests.Persistence;

// The cache file and the server exchange the state as text: members, their order and every time's text stay put.
public class GameStateBytesTests
{
    private static readonly DateTime At = new(2030, 3, 1, 8, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void A_state_is_written_byte_for_byte_as_before()
    {
        var json = JsonSerializer.Serialize(Sample(), RulesJson.Options);

        Assert.Equal(ReadExpected(), json);
    }

    [Fact]
    public void Reading_and_writing_again_keeps_every_byte_including_times_in_other_forms()
    {
        // The shorter form without fractional digits names the same instant. It must come back as
        // it was, so the state has to carry times as text and not reformat them on the way
        // through.
        var text = ReadExpected().Replace("2030-03-01T09:00:00.0000000Z", "2030-03-01T09:00:00Z", StringComparison.Ordinal);

        var again = JsonSerializer.Serialize(JsonSerializer.Deserialize<GameStateDto>(text, RulesJson.Options), RulesJson.Options);

        Assert.Equal(text, again);
    }

    [Fact]
    public void Times_set_by_the_engine_read_back_as_the_instants_given()
    {
        var engine = new StateEngine(TestCatalog.Load());
        var state = engine.NewGame(At, null);
        // 123 milliseconds plus 4567 ticks make .1234567, which uses all seven fractional digits,
        // so any rounding would show.
        var local = new DateTime(2030, 3, 1, 9, 30, 15, 123, DateTimeKind.Local).AddTicks(4567);

        engine.Tick(state, local, null);

        Assert.Equal(StateEngine.Iso(local), state.SavedAtUtc);
        // DateTime equality compares ticks and ignores the kind, so the local value has to be
        // converted to UTC before comparing.
        Assert.Equal(local.ToUniversalTime(), StateEngine.Parse(state.SavedAtUtc));
        var copy = JsonSerializer.Deserialize<GameStateDto>(JsonSerializer.Serialize(state, RulesJson.Options), RulesJson.Options)!;
        Assert.Equal(state.SavedAtUtc, copy.SavedAtUtc);
    }

    /// <summary>
    /// Changing a value here means changing the fixture too. The braces without new add to
    /// collections that GameStateDto creates itself, so those must not start out null. The texts
    /// "garbage" and "" and the null JobStartUtc show that time members are written without being
    /// checked.
    /// </summary>
    private static GameStateDto Sample()
    {
        var state = new GameStateDto
        {
            SavedAtUtc = StateEngine.Iso(At),
            Balances = { ["regolith"] = 120 },
            Wallet = [1, 2],
            Xp = 40,
            XpCarry = 0.5,
            Level = 3,
            UnlockedZones = { "z0_0" },
            NextUid = 3,
            DronesBuilt = 1,
            PendingLevelUps = { 3 },
            BuildXpAwards = { ["barracks:1"] = 1 },
            BattleXpDay = 20300301,
            BattleXpToday = 5,
            BattleXpFromBotsToday = 2,
        };
        state.Army.Add(new UnitCountDto { UnitId = "trooper", Count = 4 });
        state.Buildings.Add(new BuildingDto
        {
            Uid = 1,
            DefinitionId = "barracks",
            Level = 2,
            X = 9,
            Y = 10,
            ConstructionStartUtc = StateEngine.Iso(At.AddHours(1)),
            BuildSeconds = 60,
            HarvestMode = 1,
            HarvestStartedUtc = "garbage",
            HarvestLeft = 7,
            Training = { new TrainingBatchDto { UnitId = "trooper", Remaining = 2, SecondsPerUnit = 20, StartedUtc = "" } },
            RepairUntilUtc = StateEngine.Iso(At.AddMinutes(5)),
            JobKind = "drone",
            JobStartUtc = null,
            JobSeconds = 30,
        });
        // Leaves the other members at their defaults, which pins how an idle building is written.
        state.Buildings.Add(new BuildingDto { Uid = 2, DefinitionId = "pulse_turret" });
        return state;
    }

    /// <summary>
    /// The fixture must be copied next to the test assembly. Its final newline is trimmed because
    /// the serializer writes none.
    /// </summary>
    private static string ReadExpected() =>
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Persistence", "Fixtures", "state-bytes.expected.json")).TrimEnd('\n');
}
