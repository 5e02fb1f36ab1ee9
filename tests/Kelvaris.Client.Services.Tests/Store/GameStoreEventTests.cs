/*
 * Pins down which events the store raises, and in what order, for commands, ticks and rebases. A
 * table maps a case name to a script, and one theory runs them: it arranges a fresh rig, clears
 * the events recorded so far, acts, then compares the outcome text and the recorded events. The
 * helpers at the end turn results into those texts.
 */
using Kelvaris.Persistence;
using Kelvaris.Rules;

namespace Kelvaris.Client.Services.Tests.Store;

/// <summary>
/// What each store operation raises, in order, on the shipped catalog with a fake clock: one script per case. The
/// hub (uid 2) is built in 10 s at no drone, pays 3 experience and then produces a drone in 30 s.
/// </summary>
public class GameStoreEventTests
{
    private const string PlaceHub = "def=drone_hub x=10 y=10";

    /// <summary>
    /// Arrange brings the rig to the starting point, and its events are not compared. Act returns a
    /// text to hold against Outcome, and Events lists the recorded lines in the order raised.
    /// </summary>
    private sealed record Script(Action<StoreRig> Arrange, Func<StoreRig, string> Act, string Outcome, string[] Events);

    /// <summary>
    /// A refused command still raises Changed, because its catch-up tick has run, and it raises
    /// Ticked as well if that tick left entries. An applied command reports the tick's entries
    /// within its own Executed event. The level-up case sets 14 experience; the hub's 3 make 17,
    /// past the 15 needed for level 2, and LevelChanged comes after Changed. Commands stopped
    /// before the tick raise nothing.
    /// </summary>
    private static readonly Dictionary<string, Script> Scripts = new()
    {
        ["applied"] = new(
            NewGame, rig => Run(rig, CommandType.PlaceBuilding, PlaceHub),
            "ok", ["Executed place_building [build]", "Changed"]),
        ["refused, no catch-up entries"] = new(
            NewGame, rig => Run(rig, CommandType.PlaceBuilding, "def=drone_hub x=17 y=17"),
            RuleError.CellOccupied, ["Changed"]),
        ["refused after a catch-up tick with entries"] = new(
            rig => { NewGame(rig); rig.Done(CommandType.PlaceBuilding, PlaceHub); rig.Advance(10); },
            rig => Run(rig, CommandType.SellBuilding, "uid=1"),
            RuleError.NotSellable, ["Ticked [xp_build]", "Changed"]),
        ["ill-formed"] = new(
            NewGame, rig => Outcome(rig.Store.Execute(new GameCommand { Type = new string('x', GameCommand.MaxTypeLength + 1) })),
            RuleError.Malformed, []),
        ["null command"] = new(NewGame, rig => Outcome(rig.Store.Execute((GameCommand?)null)), RuleError.Malformed, []),
        ["no state yet"] = new(
            _ => { }, rig => Run(rig, CommandType.PlaceBuilding, PlaceHub), RuleError.EmptyCommand, []),
        ["level-up in the catch-up tick"] = new(
            rig => { NewGame(rig); rig.Done(CommandType.PlaceBuilding, PlaceHub); rig.State.Xp = 14; rig.Advance(10); },
            rig => Run(rig, CommandType.ProduceDrone, "uid=2"),
            "ok", ["Executed produce_drone [xp_build level_reward level_reward drone]", "Changed", "LevelChanged 1->2"]),
        ["silent tick"] = new(rig => { NewGame(rig); rig.Advance(1); }, Tick, "tick", []),
        ["tick completing a construction"] = new(
            rig => { NewGame(rig); rig.Done(CommandType.PlaceBuilding, PlaceHub); rig.Advance(10); },
            Tick, "tick", ["Ticked [xp_build]", "Changed"]),
        ["tick completing a construction with no ledger entry"] = new(
            rig =>
            {
                NewGame(rig);
                rig.Done(CommandType.PlaceBuilding, PlaceHub);
                // With the award already marked, completing the hub pays nothing, so there is no
                // entry to report and Ticked stays out.
                rig.State.BuildXpAwards["drone_hub:1"] = 1; // that level's experience was paid before
                rig.Advance(10);
            },
            Tick, "tick", ["Changed"]),
        ["tick finishing a drone"] = new(
            rig =>
            {
                NewGame(rig);
                rig.Done(CommandType.PlaceBuilding, PlaceHub);
                rig.Advance(10);
                // This command's own catch-up tick settles the finished hub and its experience,
                // which leaves the drone alone for the tick under test.
                rig.Done(CommandType.ProduceDrone, "uid=2");
                rig.Advance(30);
            },
            Tick, "tick", ["Changed"]),
        ["rebase dropping a failed command and keeping the rest"] = new(
            NewGame,
            rig => Rebase(rig, rig.Store.Engine.NewGame(rig.Now, null),
                StoreRig.Command(CommandType.PlaceBuilding, PlaceHub),
                StoreRig.Command(CommandType.PlaceBuilding, "def=drone_hub x=24 y=10"),
                StoreRig.Command(CommandType.MoveBuilding, "uid=1 x=24 y=24")),
            "failed: place_building x=24", ["Loaded", "Changed"]),
        ["first rebase onto unsettled experience"] = new(
            _ => { }, rig => Rebase(rig, new GameStateDto { Xp = 100, Level = 1 }),
            "failed: none", ["Loaded", "Changed", "LevelChanged 1->4"]),
        ["rebase onto a newer schema"] = new(
            NewGame, rig => Rebase(rig, new GameStateDto { SchemaVersion = GameStateDto.CurrentSchemaVersion + 1, Level = 7 }),
            "failed: none", []),
    };

    /// <summary>
    /// The theory gets just the names, which are plain strings; the scripts hold delegates and are
    /// looked up by name in the test.
    /// </summary>
    public static TheoryData<string> Names => new(Scripts.Keys);

    [Theory]
    [MemberData(nameof(Names))]
    public void Raises_the_events_of_the_script(string name)
    {
        var script = Scripts[name];
        var rig = new StoreRig();
        script.Arrange(rig);
        // Arranging raises events too, such as those of the new game, and they must not count
        // toward the script.
        rig.Events.Clear();

        var outcome = script.Act(rig);

        Assert.Equal(script.Outcome, outcome);
        Assert.Equal(script.Events, rig.Events);
    }

    private static void NewGame(StoreRig rig) => rig.Store.NewGame();

    private static string Run(StoreRig rig, string type, string args) => Outcome(rig.Do(type, args));

    /// <summary>
    /// A failure without an error code reads as an empty text, which differs from "ok".
    /// </summary>
    private static string Outcome(CommandResult result) => result.Ok ? "ok" : result.Error ?? "";

    /// <summary>
    /// The fixed text only fills the outcome column; what a tick does is judged by its events.
    /// </summary>
    private static string Tick(StoreRig rig)
    {
        rig.Store.Tick();
        return "tick";
    }

    /// <summary>
    /// Names the commands that could not be replayed by type and x, enough to tell the two hub
    /// placements apart; an empty list reads "none".
    /// </summary>
    private static string Rebase(StoreRig rig, GameStateDto server, params GameCommand[] pending)
    {
        var failed = rig.Store.Rebase(server, pending);
        return "failed: " + (failed.Count == 0 ? "none" : string.Join(", ", failed.Select(c => $"{c!.Type} x={c.Arg("x")}")));
    }
}
