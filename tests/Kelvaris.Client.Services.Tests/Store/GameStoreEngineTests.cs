/*
 * Runs one script of commands through the store and through a bare engine side by side, and
 * compares the two after each command. Both start from equal but separate states and act at the
 * same fake instant, so a difference can only come from how the store wraps the engine. Compared
 * are the result, the whole state and the ledger entries.
 */
using System.Text.Json;
using Kelvaris.Persistence;
using Kelvaris.Rules;

namespace Kelvaris.Client.Services.Tests.Store;

// The store ticks once per command and hands the ticked state to the engine: what it leaves must be what the bare
// engine's Apply leaves, command by command, refusals and the entries of due timers included.
public class GameStoreEngineTests
{
    [Fact]
    public void Commands_through_the_store_leave_what_the_engine_alone_leaves()
    {
        var rig = new StoreRig();
        rig.Store.NewGame();
        var engine = new StateEngine(rig.Store.Catalog);
        // Both sides change their state in place, so they must not share an object, or the states
        // would match whatever the store did.
        var bare = Copy(rig.State);
        var journal = new ListJournal();
        (string Type, string Args, double After)[] script =
        [
            (CommandType.PlaceBuilding, "def=regolith_extractor x=12 y=12", 1),
            (CommandType.PlaceBuilding, "def=regolith_extractor x=12 y=12", 1),
            (CommandType.SpeedUp, "uid=2", 5),
            (CommandType.StartHarvest, "uid=2 mode=0", 30),
            (CommandType.Collect, "uid=2", 400),
            (CommandType.MoveBuilding, "uid=2 x=14 y=12", 1),
            (CommandType.UpgradeBuilding, "uid=1", 10),
            (CommandType.CancelBuild, "uid=1", 3600),
            (CommandType.Exchange, "amount=5", 1),
            (CommandType.AckLevelUps, "upto=99", 1),
        ];

        foreach (var (type, args, after) in script)
        {
            // The seconds named After pass before the command runs, so timers that fall due in
            // them are settled by that command's catch-up tick.
            rig.Advance(after);
            var command = StoreRig.Command(type, args);
            // LastEntries holds the entries of one command, so the journal must start empty for
            // each.
            journal.Entries.Clear();

            var stored = rig.Store.Execute(command);
            var alone = engine.Apply(bare, command, rig.Now, journal);

            Assert.Equal((alone.Ok, alone.Error), (stored.Ok, stored.Error));
            Assert.Equal(Json(bare), Json(rig.State));
            Assert.Equal(Json(journal.Entries), Json(rig.Store.LastEntries));
        }
    }

    private static GameStateDto Copy(GameStateDto state) =>
        JsonSerializer.Deserialize<GameStateDto>(Json(state), RulesJson.Options)!;

    /// <summary>
    /// Comparing serialized text compares nested lists and values, not object references.
    /// </summary>
    private static string Json<T>(T value) => JsonSerializer.Serialize(value, RulesJson.Options);
}
