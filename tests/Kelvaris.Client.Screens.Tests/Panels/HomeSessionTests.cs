/*
 * Plays one longer session in a single game, so that each panel has to work on the state the
 * panels before it left behind. Training, the drone, the zone and the harvest follow each other
 * through real selections and clicks, and the harvest is then collected and its panel opened
 * again.
 */
using Kelvaris.Localization;
using Kelvaris.Persistence;
using Kelvaris.UI;

namespace Kelvaris.Client.Screens.Tests.Panels;

[Collection(PanelCollection.Name)]
public sealed class HomeSessionTests
{
    [Fact]
    public void A_player_trains_makes_a_drone_unlocks_a_zone_and_harvests_through_the_panels()
    {
        BuildingDto barracks = null!, hub = null!, extractor = null!;
        using var rig = new PanelRig(state =>
        {
            state.Level = 60;
            state.Balances["regolith"] = 4000;
            state.DronesBuilt = 1;
            barracks = PanelRig.Add(state, "barracks", 11, 24, 3);
            hub = PanelRig.Add(state, "drone_hub", 22, 13, 4);
            extractor = PanelRig.Add(state, "regolith_extractor", 10, 10, 2);
        });

        // Each order closes the panel and clears the selection, so the barracks is selected anew
        // and its buttons are fetched again every time.
        for (int i = 0; i < 3; i++)
        {
            rig.Select(barracks);
            rig.Click(rig.Buttons(ArmyPanelController.ButtonsName, "train-button")[0]);
        }
        Assert.Equal(3, rig.View(barracks).Training!.QueuedCount);

        rig.Select(hub);
        rig.Click(rig.Find(DroneHubPanelController.PanelName).FindClass("harvest-button")!);
        Assert.Equal("drone", rig.View(hub).JobKind);
        rig.Placement.Deselect();

        var zone = rig.TapLockedZone();
        rig.Click(rig.Find(ExpansionPanelController.UnlockName));
        Assert.Contains(zone.Id, rig.State.UnlockedZones);
        Assert.Equal(Loc.Get("exp.done"), rig.Hud!.Toast!.Text);

        rig.Select(extractor);
        rig.Click(rig.Buttons(HarvestPanelController.ButtonsName, "harvest-button")[0]);
        var record = rig.State.Buildings.First(b => b.Uid == extractor.Uid);
        Assert.Equal(0, record.HarvestMode);
        Assert.False(rig.Visible(HarvestPanelController.PanelName));

        int before = rig.Store.Balance("regolith");
        // Moving the start back by the length of mode 0 plus five seconds finishes the harvest
        // without waiting for it.
        record.HarvestStartedUtc = PanelRig.Ago(rig.Store.Catalog.Economy!.Harvest!.Duration(0).TotalSeconds + 5);
        // Writing to the record tells nobody, so the state is loaded again before the map is asked
        // to collect.
        rig.Reload();
        int collected = rig.Map.TryCollect(rig.View(extractor));

        Assert.True(collected > 0);
        Assert.Equal(before + collected, rig.Store.Balance("regolith"));
        // Once its yield is collected the producer is idle, so its panel must open again.
        rig.Select(extractor);
        Assert.True(rig.Visible(HarvestPanelController.PanelName));
    }
}
