/*
 * Checks long runs by their outcome instead of by single decisions. For each preset the theory
 * creates a game and a journal, lets BotRunRig chain the sessions of 30 days on that one state,
 * and then looks at every command and its result. Snapshots from before and after show whether the
 * base grew, and the journal has to account for the final soft balance.
 */
using Kelvaris.Bots;
using Kelvaris.Persistence;
using Xunit.Abstractions;

namespace Kelvaris.Rules.Tests.Bots;

/// <summary>Bots of every kind play a month on the shipped catalog as a host would run them.</summary>
public class BotRunTests(ITestOutputHelper output)
{
    /// <summary>
    /// A fixed start, together with the fixed seeds below, makes a failing run repeatable.
    /// </summary>
    private static readonly DateTime Start = new(2030, 1, 2, 6, 0, 0, DateTimeKind.Utc);

    public static TheoryData<BotPersonalityPreset, int> Bots => new()
    {
        { BotPersonalityPreset.Economist, 101 },
        { BotPersonalityPreset.Warlord, 202 },
        { BotPersonalityPreset.Turtle, 303 },
        { BotPersonalityPreset.Sleeper, 404 },
        { BotPersonalityPreset.Raider, 505 },
        { BotPersonalityPreset.Overseer, 606 },
    };

    [Theory]
    [MemberData(nameof(Bots))]
    public void A_month_of_play_grows_the_base_and_never_sends_a_bad_command(BotPersonalityPreset preset, int seed)
    {
        var catalog = TestCatalog.Load();
        var engine = new StateEngine(catalog);
        var bot = new BotPlayer(catalog, engine);
        var traits = BotTraits.Create(preset, seed, false);
        var journal = new ListJournal();
        // The journal is handed over here already, so that the start wallet is booked too. Without
        // that the sum at the end would lack the opening balance.
        var state = engine.NewGame(Start, journal);
        // Has to be taken before play, because the sessions change this same state object; the
        // snapshot holds plain numbers and stays as it was.
        var before = Snapshot(state);

        var actions = BotRunRig.Play(bot, state, traits, Start, Start.AddDays(30), journal).SelectMany(a => a.Actions).ToList();

        // Refusals as such are allowed, for instance when a building is damaged; just those in
        // BotMistakes fail the test.
        Assert.All(actions, action =>
        {
            Assert.True(action.Command!.IsWellFormed(), action.Command.Type);
            Assert.True(CommandType.IsKnown(action.Command.Type));
            Assert.DoesNotContain(action.Result!.Error, BotMistakes);
        });
        var after = Snapshot(state);
        output.WriteLine($"{preset}: {actions.Count} commands, {actions.Count(a => a.Result!.Ok)} applied; {before} -> {after}");
        // Groups the refused commands by type and error, which shows where a bot wastes its
        // commands even if the test passes.
        output.WriteLine(string.Join(", ", actions.Where(a => !a.Result!.Ok).GroupBy(a => a.Command!.Type + " " + a.Result!.Error)
            .Select(g => $"{g.Key} ×{g.Count()}")));
        Assert.True(after.Buildings > before.Buildings, $"buildings {before} -> {after}");
        Assert.True(after.BuildingLevels > before.BuildingLevels, $"building levels {before} -> {after}");
        Assert.True(after.Level > before.Level, $"player level {before} -> {after}");
        Assert.True(after.Army > before.Army, $"army {before} -> {after}");
        // Both sides come from different records: the sum of all booked changes and the balance in
        // the state. A change of balance that skips the journal, or is booked twice, makes them
        // differ.
        Assert.Equal(journal.Entries.Where(e => e.Currency == "regolith").Sum(e => e.Delta), StateEngine.Balance(state, "regolith"));
    }

    // Refusals that only a wrong command can earn: the bot checks or builds these itself.
    private static readonly string?[] BotMistakes =
    [
        RuleError.Malformed, RuleError.UnknownCommand, RuleError.EmptyCommand, RuleError.BadCell, RuleError.BadMode,
        RuleError.BadCount, RuleError.BadLevel, RuleError.NoSuchBuilding, RuleError.UnknownBuilding,
        RuleError.UnknownZone, RuleError.AlreadyOpen, RuleError.NotATrainer, RuleError.NotAProducer,
        RuleError.UnitNotTrainableHere, RuleError.LockedTerritory, RuleError.CellOccupied,
    ];

    private static Base Snapshot(GameStateDto state) => new(state.Buildings.Count, state.Buildings.Sum(b => b.Level),
        state.Level, state.Army.Sum(a => a.Count));

    /// <summary>
    /// An upgrade raises BuildingLevels but leaves Buildings alone, so the two are compared
    /// separately.
    /// </summary>
    private readonly record struct Base(int Buildings, int BuildingLevels, int Level, int Army);
}
