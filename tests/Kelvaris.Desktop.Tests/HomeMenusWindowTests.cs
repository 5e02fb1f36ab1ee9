/*
 * Takes screenshots of the home scene with its build drawer or a building's menu open, over bases
 * made up in code. Each test makes a window rig with UI, sets English, loads a state filled by
 * Base or Busy, and hands Shoot a callback that gets the frame number. The callback opens the menu
 * at frame 30 and the picture is asked for at 60, after the menu has had frames to appear. A test
 * passes when the files Shoot returns exist.
 */
using Kelvaris.Localization;
using Kelvaris.Map;
using Kelvaris.Persistence;
using Kelvaris.Platform.Desktop.Tests;
using Kelvaris.Rules;
using Kelvaris.UI;

namespace Kelvaris.Desktop.Tests;

/// <summary>
/// xUnit does not run classes of one collection in parallel, so these windows do not compete with
/// those of its other classes.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class HomeMenusWindowTests
{
    [DisplayFact]
    public void The_open_build_drawer_shows_its_tabs_and_sorted_cards()
    {
        using var rig = new WindowRig(ui: true);
        Loc.Set(Language.En);
        rig.LoadGame(Base);

        var saved = rig.Shoot(HomeScene.Name, frame =>
        {
            if (frame == 30)
                rig.Runtime.Scenes.FindFirst<BuildMenuController>()?.OpenDrawer();
        }, (60, "home-build-drawer.png"));

        Assert.All(saved, path => Assert.True(File.Exists(path), path));
    }

    [DisplayFact]
    public void The_building_menu_opens_over_a_base_with_badges_on_its_busy_buildings()
    {
        using var rig = new WindowRig(ui: true);
        Loc.Set(Language.En);
        rig.LoadGame(Busy);

        var saved = rig.Shoot(HomeScene.Name, OpenMenuOn(rig, "regolith_silo"), (60, "home-building-menu.png"));

        Assert.All(saved, path => Assert.True(File.Exists(path), path));
    }

    [DisplayFact]
    public void The_building_menu_of_a_long_construction_offers_a_paid_speed_up()
    {
        using var rig = new WindowRig(ui: true);
        Loc.Set(Language.En);
        rig.LoadGame(state =>
        {
            // Busy has to come first, as it adds the turret that Last looks for. That construction
            // began 20 seconds ago, so 5400 seconds in place of 60 leave about 5380 to go.
            Busy(state);
            state.Buildings.Last(b => b.DefinitionId == "pulse_turret").BuildSeconds = 5400;
        });

        var saved = rig.Shoot(HomeScene.Name, OpenMenuOn(rig, "pulse_turret"), (60, "home-building-menu-speed-up.png"));

        Assert.All(saved, path => Assert.True(File.Exists(path), path));
    }

    // At frame 30, selects the first building of the kind and opens its menu.
    private static Action<int> OpenMenuOn(WindowRig rig, string id) => frame =>
    {
        // The pattern also binds map. Without a map controller at frame 30 nothing opens, and no
        // later frame tries again.
        if (frame != 30 || rig.Runtime.Scenes.FindFirst<MapController>() is not { } map)
            return;
        // First throws when no building is of this kind, so the id must be one that the loaded
        // state holds.
        var building = map.Buildings.First(b => b.Definition.Id == id);
        rig.Runtime.Scenes.FindFirst<Buildings.PlacementController>()!.Select(building);
        rig.Runtime.Scenes.FindFirst<BuildingMenuController>()!.Show(building);
    };

    // A level-4 base with a hub and a silo: some cards ready, one unaffordable, others locked or at their limit.
    private static void Base(GameStateDto state)
    {
        state.Level = 4;
        state.DronesBuilt = 2;
        state.Balances["regolith"] = 700;
        state.Balances["helion"] = 120;
        HomeSceneWindowTests.Add(state, "drone_hub", 22, 13, 2);
        HomeSceneWindowTests.Add(state, "regolith_silo", 24, 22, 1);
        HomeSceneWindowTests.Add(state, "regolith_extractor", 10, 10, 2);
    }

    // Buildings with something going on: a construction, an upgrade, a ready harvest, a harvest running, training.
    private static void Busy(GameStateDto state)
    {
        state.Level = 6;
        state.DronesBuilt = 3;
        state.Balances["regolith"] = 2400;
        state.Balances["helion"] = 90;
        HomeSceneWindowTests.Add(state, "drone_hub", 22, 13, 2);
        HomeSceneWindowTests.Add(state, "regolith_silo", 20, 20, 2);
        var ready = HomeSceneWindowTests.Add(state, "regolith_extractor", 13, 13, 2);
        ready.HarvestMode = 0;
        // Start times count back from the present, so the picture does not depend on the day of
        // the run: 20 hours here, 5 minutes for the running harvest.
        ready.HarvestStartedUtc = StateEngine.Iso(DateTime.UtcNow.AddHours(-20));
        ready.HarvestLeft = 1250;
        var running = HomeSceneWindowTests.Add(state, "regolith_extractor", 15, 15, 1);
        running.HarvestMode = 0;
        running.HarvestStartedUtc = StateEngine.Iso(DateTime.UtcNow.AddMinutes(-5));
        var building = HomeSceneWindowTests.Add(state, "pulse_turret", 24, 17, 1);
        // With 20 of its 60 seconds gone, the construction has about 40 left when the state is
        // made.
        building.ConstructionStartUtc = StateEngine.Iso(DateTime.UtcNow.AddSeconds(-20));
        building.BuildSeconds = 60;
        var barracks = HomeSceneWindowTests.Add(state, "barracks", 17, 24, 2);
        barracks.Training.Add(new TrainingBatchDto { UnitId = "trooper", Remaining = 4, SecondsPerUnit = 30, StartedUtc = StateEngine.Iso(DateTime.UtcNow) });
    }
}
