/*
 * Tests what a bot does within a session: which commands it issues, in what amounts, at which
 * times and where it builds. Most tests prepare a state with BotRig, let PlaySession change it in
 * place, and then read both the returned actions and the state. The expected amounts rest on the
 * prices and limits of the BotRig catalog. The last tests replay ten days per bot through
 * BotRunRig and reduce every session and command to a digest, so a change in behaviour shows even
 * where no single rule is tested.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Kelvaris.Bots;
using Kelvaris.Persistence;
using static Kelvaris.Rules.Tests.Bots.BotRig;

namespace Kelvaris.Rules.Tests.Bots;

public class BotPlayerTests
{
    /// <summary>
    /// Every call makes a new BotPlayer, so what carries over between calls is the state alone. The
    /// next session is put two hours after the end of this one, which bounds the harvests the bot
    /// may pick; a test that needs another gap calls PlaySession itself.
    /// </summary>
    private static List<BotAction> Play(StateEngine engine, GameStateDto state, BotTraits traits, BotSession? session = null,
        ListJournal? journal = null)
    {
        var s = session ?? Session();
        return new BotPlayer(engine.Catalog, engine).PlaySession(state, traits, s, s.EndUtc.AddHours(2), journal);
    }

    private static IEnumerable<BotAction> OfType(IEnumerable<BotAction> actions, string type) =>
        actions.Where(a => a.Command!.Type == type);

    /// <summary>
    /// The start wallet of 1500 covers the hub's price of 200, so the command must be accepted and
    /// not merely issued.
    /// </summary>
    [Fact]
    public void A_base_without_a_drone_hub_places_the_hub_first()
    {
        var engine = NewEngine();
        var state = engine.NewGame(T0, null);

        var actions = Play(engine, state, Traits());

        var first = actions[0];
        Assert.Equal((CommandType.PlaceBuilding, "hub"), (first.Command!.Type, first.Command.Arg("def")));
        Assert.True(first.Result!.Ok);
        Assert.NotNull(engine.Hub(state));
    }

    /// <summary>
    /// The first drone costs 150 in the BotRig catalog. With 299 in the balance 149 would remain
    /// and the bot holds off; with 300 exactly 150 remain and it buys.
    /// </summary>
    [Theory]
    [InlineData(149, false)]
    [InlineData(150, true)]
    public void A_drone_is_bought_only_with_150_to_spare(int spare, bool bought)
    {
        var engine = NewEngine();
        var state = Base(engine, 150 + spare);

        var actions = Play(engine, state, Traits(tempo: 0.1f));

        Assert.Equal(bought, OfType(actions, CommandType.ProduceDrone).Any());
    }

    /// <summary>
    /// The balance is not the limit here: (1900 − 150) ÷ 40 would pay for 43 troopers. At 14
    /// troopers the cap leaves room for one, whatever the draw says.
    /// </summary>
    [Theory]
    [InlineData(15, 0)] // level 1: the cap is 15
    [InlineData(14, 1)]
    [InlineData(0, 4)] // the draw allows up to floor(1.3 × 3) + 1 units
    public void Training_stops_at_the_army_cap(int army, int most)
    {
        var engine = NewEngine();
        // Two drones fill the hub's capacity, so no drone purchase takes money from the training.
        var state = Base(engine, 1900, dronesBuilt: 2);
        state.Army.Add(new UnitCountDto { UnitId = "trooper", Count = army });

        var trained = OfType(Play(engine, state, Traits(army: 1.3f, tempo: 0.1f)), CommandType.Train)
            .Sum(a => a.Command!.Int("count")!.Value);

        // When training is possible at least one unit must be ordered; without that lower bound a
        // bot that never trains would pass.
        Assert.InRange(trained, most == 0 ? 0 : 1, most);
    }

    /// <summary>
    /// The barracks is under repair for a day from T0 while the session starts an hour after T0, so
    /// the engine refuses the training. The bot must keep the refused command in its list and issue
    /// it just once in the session.
    /// </summary>
    [Fact]
    public void A_refused_command_is_recorded_with_its_refusal()
    {
        var engine = NewEngine();
        var state = Base(engine, 1900, dronesBuilt: 2);
        var barracks = state.Buildings.Single(b => b.DefinitionId == "barracks");
        barracks.RepairUntilUtc = StateEngine.Iso(T0.AddDays(1));

        var train = Assert.Single(OfType(Play(engine, state, Traits(army: 1.3f, tempo: 0.1f)), CommandType.Train));

        Assert.False(train.Result!.Ok);
        Assert.Equal(RuleError.Damaged, train.Result.Error);
        Assert.Empty(state.Army);
    }

    [Fact]
    public void Commands_run_on_the_session_clock()
    {
        var engine = NewEngine();
        var state = engine.NewGame(T0, null);
        // Three days of play come first, so that the measured session starts from a base that has
        // already grown.
        for (var day = 0; day < 3; day++)
            Play(engine, state, Traits(tempo: 1.3f), Session(day * 24 + 1));
        var session = Session(3 * 24 + 1, minutes: 1);

        var actions = Play(engine, state, Traits(tempo: 1.3f), session);

        // With a single command the loop below would compare nothing, so a minimum count keeps the
        // timing checks from passing unseen.
        Assert.True(actions.Count >= 3, $"{actions.Count} commands");
        var issued = actions.Select(a => StateEngine.Parse(a.Command!.ClientUtc)!.Value).ToList();
        Assert.Equal(session.StartUtc, issued[0]);
        for (var i = 0; i < actions.Count; i++)
        {
            // Each command is issued at the bot's clock, which then steps 8 to 45 seconds; it is applied
            // at the stepped clock, or at the session's end once the clock has passed it.
            if (i + 1 < actions.Count)
            {
                Assert.InRange((issued[i + 1] - issued[i]).TotalSeconds, 8, 45);
                // In this 60-second session a command issued at second 40 with a step of 30
                // reaches second 70, and is therefore applied at second 60.
                Assert.Equal(issued[i + 1] < session.EndUtc ? issued[i + 1] : session.EndUtc, actions[i].AtUtc);
            }
        }

        Assert.Equal(session.EndUtc, actions[^1].AtUtc); // a one-minute session runs out of time
        Assert.Equal(StateEngine.Iso(session.EndUtc), state.SavedAtUtc);
    }

    /// <summary>
    /// Six days with three sessions each give the bot time to reach level 2, below which the
    /// catalog allows no turret. The seed changes daily, so the spots come from different draws.
    /// </summary>
    [Fact]
    public void New_buildings_keep_a_free_ring_of_cells_and_defences_stand_apart_from_the_station()
    {
        var engine = NewEngine();
        var state = engine.NewGame(T0, null);

        for (var day = 0; day < 6; day++)
        {
            foreach (var hours in new[] { 1.0, 5, 9 })
                Play(engine, state, Traits(tempo: 1.3f, seed: day), Session(day * 24 + hours));
        }

        var squares = state.Buildings.Select(b => (b, f: engine.Catalog.Building(b.DefinitionId)!.Footprint)).ToList();
        Assert.True(squares.Count >= 6, $"{squares.Count} buildings");
        foreach (var (a, fa) in squares.ToList())
        {
            foreach (var (b, fb) in squares.Where(p => p.b != a))
            {
                // X and Y are the low corner of a building's square. The strict comparison demands
                // an empty cell between two buildings: a footprint of 3 at X = 8 covers 8 to 10,
                // so a neighbour on that side starts at 12 or later and leaves 11 free. Being
                // apart on one axis is enough.
                var apart = a.X + fa < b.X || b.X + fb < a.X || a.Y + fa < b.Y || b.Y + fb < a.Y;
                Assert.True(apart, $"{a.DefinitionId} at ({a.X},{a.Y}) touches {b.DefinitionId} at ({b.X},{b.Y})");
            }
        }

        var station = state.Buildings[0];
        var turrets = state.Buildings.Where(b => b.DefinitionId == "turret").ToList();
        // Assert.All accepts an empty list, so the distance check means something only once a
        // turret exists.
        Assert.NotEmpty(turrets);
        Assert.All(turrets, turret =>
        {
            // Distances run from centre to centre; the station is 4 cells wide, so its middle lies
            // 2 cells from its corner.
            var distance = Math.Sqrt(Math.Pow(turret.X + 1 - (station.X + 2), 2) + Math.Pow(turret.Y + 1 - (station.Y + 2), 2));
            Assert.InRange(distance, 3.5, 6.5);
        });
    }

    /// <summary>
    /// The next session starts five hours after the end of this one. A harvest started during the
    /// 15-minute session thus has between 5 and 5¼ hours.
    /// </summary>
    [Fact]
    public void Harvests_start_with_the_longest_mode_that_ends_before_the_next_session()
    {
        var engine = NewEngine();
        var state = Base(engine, 500, dronesBuilt: 2);
        state.Buildings.Add(new BuildingDto { Uid = state.NextUid++, DefinitionId = "extractor", X = 28, Y = 28 });
        var session = Session();

        var actions = new BotPlayer(engine.Catalog, engine)
            .PlaySession(state, Traits(tempo: 0.1f), session, session.EndUtc.AddHours(5), null);

        var harvest = Assert.Single(OfType(actions, CommandType.StartHarvest));
        Assert.Equal("2", harvest.Command!.Arg("mode")); // four hours fit before the next session, eight do not
        Assert.True(harvest.Result!.Ok);
    }

    /// <summary>
    /// A mode that ends exactly with the span still fits: 4.0 hours give mode 2, while 3.99 fall
    /// back to mode 1. Mode 0 means that no harvest is started, also for a negative span.
    /// </summary>
    [Theory]
    [InlineData(4.0, 2)]
    [InlineData(3.99, 1)]
    [InlineData(8.0, 3)]
    [InlineData(30.0, 3)]
    [InlineData(0.05, 0)] // not even the shortest mode ends in time
    [InlineData(-1.0, 0)]
    public void Harvest_mode_for_a_span(double hours, int mode)
    {
        Assert.Equal(mode, BotPlayer.HarvestModeFor(new HarvestRules(), TimeSpan.FromHours(hours)));
    }

    /// <summary>
    /// The result is the smallest count over the cost lines, rounded down. In the last row the soft
    /// currency alone would allow (5000 − 150) ÷ 40 = 121, but the premium line stops at 3. A
    /// balance below the reserve gives 0, not a negative count.
    /// </summary>
    [Theory]
    [InlineData(1000, 0, 21)] // (1000 − 150) ÷ 40
    [InlineData(189, 0, 0)]
    [InlineData(100, 0, 0)] // below the reserve
    [InlineData(5000, 3, 3)] // the premium line: 3 ÷ 1, nothing kept back
    public void Affordable_count_keeps_150_of_the_soft_currency_back(int soft, int premium, int expected)
    {
        var engine = NewEngine();
        var state = new GameStateDto { Balances = { [Soft] = soft, [Premium] = premium } };
        // In the rows without premium the second line costs 0 against a balance of 0; such a line
        // must not limit the count.
        var unit = new UnitInfo { Cost = [new CostItem(Soft, 40), new CostItem(Premium, premium > 0 ? 1 : 0)] };

        Assert.Equal(expected, BotPlayer.AffordableCount(engine, state, unit));
    }

    /// <summary>
    /// The balances are empty, so the 5 is a fixed count and not worked out from money. It keeps
    /// the count finite where no line sets a limit.
    /// </summary>
    [Fact]
    public void A_unit_without_a_positive_cost_line_counts_as_affordable_five_times()
    {
        var state = new GameStateDto();

        Assert.Equal(5, BotPlayer.AffordableCount(NewEngine(), state, new UnitInfo { Cost = [] }));
        Assert.Equal(5, BotPlayer.AffordableCount(NewEngine(), state, new UnitInfo { Cost = [new CostItem(Soft, 0)] }));
    }

    /// <summary>
    /// The final states are compared as well as the commands, since a difference in the state need
    /// not show in a command. The run with another seed proves that the seed reaches the draws.
    /// </summary>
    [Fact]
    public void The_same_state_traits_and_session_give_the_same_actions()
    {
        var (first, firstState) = Month(seed: 31);
        var (second, secondState) = Month(seed: 31);
        var (other, _) = Month(seed: 32);

        Assert.Equal(Digest(first), Digest(second));
        Assert.Equal(RulesJsonText(firstState), RulesJsonText(secondState));
        Assert.NotEqual(Digest(first), Digest(other));
    }

    /// <summary>
    /// The seeds 1000 to 1002 follow the position in the array, and the runs are joined in that
    /// order, so reordering the presets changes the digest too.
    /// </summary>
    [Fact]
    public void Bot_runs_match_the_pinned_digest()
    {
        var runs = new[] { BotPersonalityPreset.Economist, BotPersonalityPreset.Sleeper, BotPersonalityPreset.Warlord }
            .Select((preset, i) => Month(seed: 1000 + i, preset).Sessions).SelectMany(s => s).ToList();

        Assert.Equal(PinnedDigest, Digest(runs));
    }

    // Sessions and commands of the three bots above over ten days. It moves when the schedule, the draws
    // or their order change (the spot finder's real halves, no training roll for a full army, no rolls
    // for the zone step's spot test), or when the engine answers a command differently.
    private const string PinnedDigest = "8148ECC3DA7D5850";

    /// <summary>
    /// Plays ten days, with its own engine and new game for each call, so two runs share no state
    /// and may be compared.
    /// </summary>
    private static (List<(BotSession Session, List<BotAction> Actions)> Sessions, GameStateDto State) Month(int seed,
        BotPersonalityPreset preset = BotPersonalityPreset.Economist)
    {
        var engine = NewEngine();
        var state = engine.NewGame(T0, null);
        var traits = BotTraits.Create(preset, seed, false);
        var sessions = BotRunRig.Play(new BotPlayer(engine.Catalog, engine), state, traits, T0, T0.AddDays(10), null);
        return (sessions, state);
    }

    private static string RulesJsonText(GameStateDto state) => System.Text.Json.JsonSerializer.Serialize(state, RulesJson.Options);

    /// <summary>
    /// Writes one line per session and one per command with its times, arguments and result, then
    /// keeps the first 16 hex digits of the SHA-256. Arguments go in as the command lists them, so
    /// their order counts. Any change to this text format moves the pinned digest, even when the
    /// bots play the same.
    /// </summary>
    private static string Digest(IEnumerable<(BotSession Session, List<BotAction> Actions)> sessions)
    {
        var text = new StringBuilder();
        foreach (var (session, actions) in sessions)
        {
            // The invariant culture keeps the text, and so the digest, the same on machines with
            // other regional settings.
            text.Append(CultureInfo.InvariantCulture, $"S {StateEngine.Iso(session.StartUtc)} {StateEngine.Iso(session.EndUtc)}\n");
            foreach (var action in actions)
            {
                var command = action.Command!;
                text.Append(CultureInfo.InvariantCulture, $"{StateEngine.Iso(action.AtUtc)} {command.ClientUtc} {command.Type}");
                foreach (var (key, value) in command.Args)
                    text.Append(CultureInfo.InvariantCulture, $" {key}={value}");
                text.Append(CultureInfo.InvariantCulture, $" {action.Result!.Ok} {action.Result.Error}\n");
            }
        }

        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())))[..16];
    }
}
