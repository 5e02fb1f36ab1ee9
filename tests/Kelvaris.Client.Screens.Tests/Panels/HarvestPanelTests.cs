/*
 * Checks the panel that starts a harvest on a producer: its button for each harvest mode, the
 * states in which it must stay shut, and what follows a click. `ProducerRig` puts a level-2
 * regolith extractor into the game, and its optional callback changes that record before the scene
 * is built. The tests then select the extractor and read the panel, or compare the record's
 * `HarvestMode` after a click.
 */
using System.Globalization;
using Kelvaris.Localization;
using Kelvaris.Persistence;
using Kelvaris.UI;

namespace Kelvaris.Client.Screens.Tests.Panels;

[Collection(PanelCollection.Name)]
public sealed class HarvestPanelTests
{
    private static PanelRig ProducerRig(out BuildingDto producer, Action<BuildingDto>? shape = null, bool hud = true)
    {
        // The lambda cannot write to the `out` parameter, so it fills this local, which is handed
        // out once the rig is built.
        BuildingDto record = null!;
        var rig = new PanelRig(state =>
        {
            record = PanelRig.Add(state, "regolith_extractor", 10, 10, 2);
            shape?.Invoke(record);
        }, hud);
        producer = record;
        return rig;
    }

    [Fact]
    public void A_producer_shows_a_button_per_harvest_mode_with_its_length_and_yield()
    {
        using var rig = ProducerRig(out var producer);

        rig.Select(producer);

        Assert.True(rig.Visible(HarvestPanelController.PanelName));
        Assert.Equal(Loc.Building("regolith_extractor") + " — " + Loc.Get("harvest.title"), rig.Text(HarvestPanelController.TitleName));
        var rules = rig.Store.Catalog.Economy!.Harvest!;
        var buttons = rig.Buttons(HarvestPanelController.ButtonsName, "harvest-button");
        Assert.Equal(rules.Count, buttons.Count);
        // A button's position is its harvest mode, so the loop index serves both the rules and the
        // list.
        for (int mode = 0; mode < rules.Count; mode++)
        {
            Assert.Equal(UiText.Duration(rules.Duration(mode)), ((Engine.UI.Label)buttons[mode].FindClass("harvest-time")!).Text);
            // The number is grouped by the current culture, so the expected text must be formatted
            // with the same one.
            string yield = string.Format(CultureInfo.CurrentCulture, "+{0:N0} {1}", rules.Yield(mode, 160), Loc.Currency("regolith"));
            Assert.Equal(yield, ((Engine.UI.Label)buttons[mode].FindClass("harvest-yield")!).Text);
        }
    }

    [Theory]
    [InlineData("running")]
    [InlineData("uncollected")]
    [InlineData("building")]
    public void A_producer_that_cannot_start_a_harvest_opens_no_panel(string why)
    {
        using var rig = ProducerRig(out var producer, record =>
        {
            switch (why)
            {
                case "running":
                    record.HarvestMode = 1;
                    // Only ten seconds have passed, so the case relies on mode 1 lasting longer
                    // than that.
                    record.HarvestStartedUtc = PanelRig.Ago(10);
                    break;
                case "uncollected":
                    // An amount still waiting to be collected blocks a new harvest even though
                    // none is running.
                    record.HarvestLeft = 50;
                    break;
                default:
                    record.ConstructionStartUtc = PanelRig.Ago(1);
                    // One of 600 seconds has passed, so the building is still under construction.
                    record.BuildSeconds = 600;
                    break;
            }
        });

        rig.Select(producer);

        Assert.False(rig.Visible(HarvestPanelController.PanelName));
    }

    [Fact]
    public void Starting_a_harvest_hides_the_panel_and_placing_hides_it_too()
    {
        using var rig = ProducerRig(out var producer);
        rig.Select(producer);

        // The second button stands for mode 1, the value the record must hold afterwards.
        rig.Click(rig.Buttons(HarvestPanelController.ButtonsName, "harvest-button")[1]);

        Assert.Equal(1, rig.State.Buildings.First(b => b.Uid == producer.Uid).HarvestMode);
        Assert.False(rig.Visible(HarvestPanelController.PanelName));

        // A fresh rig gives a producer that can still start a harvest. The two are disposed in
        // reverse order, so this one puts back the closed port and the first one then restores the
        // address from before the test.
        using var other = ProducerRig(out var second);
        other.Select(second);
        other.Placement.BeginPlacement(other.Map.Definition("regolith_silo"));
        Assert.False(other.Visible(HarvestPanelController.PanelName));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_refused_harvest_shows_the_error_on_the_hud_or_without_one_is_only_logged(bool hud)
    {
        using var rig = ProducerRig(out var producer, hud: hud);
        rig.Select(producer);
        // The button is fetched while the harvest is still allowed, as on a screen that has not
        // caught up with the game.
        var button = rig.Buttons(HarvestPanelController.ButtonsName, "harvest-button")[0];
        // A harvest starts behind the panel's back, without a store change.
        var record = rig.State.Buildings.First(b => b.Uid == producer.Uid);
        record.HarvestMode = 2;
        record.HarvestStartedUtc = PanelRig.Ago(1);

        rig.Click(button);

        // The clicked button stands for mode 0, so a mode still at 2 shows that the running
        // harvest was not replaced.
        Assert.Equal(2, record.HarvestMode);
        if (hud)
            Assert.True(Kelvaris.UI.Panels.IsShown(rig.Hud!.Toast));
        else
            Assert.Null(rig.Hud);
    }
}
