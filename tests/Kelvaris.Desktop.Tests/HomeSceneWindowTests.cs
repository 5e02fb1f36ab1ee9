/*
 * Pictures the home scene for a new game, for a mid-game base at two zoom levels and for the
 * placement ghost on free and on taken ground. Each test loads a state into WindowRig and then
 * runs the scene, using the frame callback to change something between pictures. MidGame builds
 * the state that two of the tests share, and Add is also used by other home window tests to fill
 * theirs.
 */
using Kelvaris.Buildings;
using Kelvaris.Engine.Drawing;
using Kelvaris.Map;
using Kelvaris.Persistence;
using Kelvaris.Platform.Desktop.Tests;
using Kelvaris.Rules;

namespace Kelvaris.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class HomeSceneWindowTests
{
    [DisplayFact]
    public void A_new_game_draws_the_base_centred_on_the_core()
    {
        using var rig = new WindowRig();
        rig.LoadGame(_ => { });

        var saved = rig.Shoot(HomeScene.Name, (8, "home-new-game.png"));

        Assert.All(saved, path => Assert.True(File.Exists(path), path));
    }

    [DisplayFact]
    public void A_mid_game_base_draws_its_buildings_drones_and_locked_zones()
    {
        using var rig = new WindowRig();
        rig.LoadGame(MidGame);

        var saved = rig.Shoot(HomeScene.Name, frame =>
        {
            // Changes the view after the picture at 60 and two frames before the one at 64, so a
            // single run gives both the usual and the wide picture.
            if (frame == 62 && Camera.MainOf(rig.Runtime) is { } camera)
                camera.OrthographicSize = 16f;
        }, (60, "home-mid-game.png"), (64, "home-mid-game-wide.png"));

        Assert.All(saved, path => Assert.True(File.Exists(path), path));
    }

    [DisplayFact]
    public void Placing_shows_a_green_ghost_on_free_ground_and_a_red_one_on_a_building()
    {
        using var rig = new WindowRig();
        rig.LoadGame(MidGame);
        PlacementController? placement = null;

        var saved = rig.Shoot(HomeScene.Name, frame =>
        {
            if (frame == 10)
            {
                // Kept in the outer local because the move at frame 20 and the final assertion
                // need the same controller.
                placement = rig.Runtime.Scenes.FindFirst<PlacementController>()!;
                placement.BeginPlacement(placement.map!.Definition("regolith_silo"));
            }
            // The ghost moves only after the picture at 16 and has six frames to be redrawn before
            // the one at 26. Cell (24, 17) lies beside the deep_drill that MidGame puts at (25,
            // 16).
            if (frame == 20)
                placement!.MovePlacementTo(placement.map!.CellToWorld(new CellCoord(24, 17), 2));
        }, (16, "home-ghost-valid.png"), (26, "home-ghost-invalid.png"));

        Assert.All(saved, path => Assert.True(File.Exists(path), path));
        // Reads the state left by the move at frame 20, so it proves the second spot was refused,
        // while the first is recorded only in its picture.
        Assert.False(placement!.PlacementValid);
    }

    // A dozen buildings at several levels around the station, one upgrade running with its drones, two zones open.
    private static void MidGame(GameStateDto state)
    {
        state.Level = 9;
        state.DronesBuilt = 3;
        state.UnlockedZones.Add("z2_0");
        state.UnlockedZones.Add("z0_2");
        Add(state, "drone_hub", 22, 13, 4);
        Add(state, "regolith_extractor", 10, 10, 4);
        Add(state, "regolith_extractor", 13, 10, 3);
        Add(state, "regolith_extractor", 10, 13, 2);
        Add(state, "regolith_silo", 24, 22, 3);
        Add(state, "regolith_silo", 27, 22, 2);
        Add(state, "barracks", 11, 24, 3);
        Add(state, "vehicle_bay", 15, 25, 2);
        Add(state, "pulse_turret", 22, 9, 3);
        Add(state, "pulse_turret", 9, 20, 2);
        Add(state, "rail_cannon", 27, 27, 1);
        var upgrading = Add(state, "deep_drill", 25, 16, 2);
        // With one minute of 3600 seconds gone, the upgrade stays under way through both tests
        // that load this base.
        upgrading.ConstructionStartUtc = StateEngine.Iso(DateTime.UtcNow.AddMinutes(-1));
        upgrading.BuildSeconds = 3600;
    }

    internal static BuildingDto Add(GameStateDto state, string id, int x, int y, int level)
    {
        // Takes the current NextUid and then advances it, so a state at 5 gives this building 5
        // and the next one 6. The position isn't checked here, so callers must choose cells that
        // don't overlap.
        var record = new BuildingDto { Uid = state.NextUid++, DefinitionId = id, X = x, Y = y, Level = level };
        state.Buildings.Add(record);
        // Handed back so that callers can go on to set construction, harvest or training details.
        return record;
    }
}
