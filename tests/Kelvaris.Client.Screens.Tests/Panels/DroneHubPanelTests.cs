/*
 * Checks what the drone hub's panel shows for a hub with free places, a full one and one the
 * player cannot pay for, and what a click on its produce button does. Each test builds its game
 * with `HubRig`, selects the hub and reads the panel through the small lookup helpers. Since no
 * server answers the rig, a started drone stays unconfirmed, which the test of the frozen time
 * depends on.
 */
using Kelvaris.Audio;
using Kelvaris.Client.Screens.Tests.Hud;
using Kelvaris.Engine.UI;
using Kelvaris.Localization;
using Kelvaris.Persistence;
using Kelvaris.UI;

namespace Kelvaris.Client.Screens.Tests.Panels;

[Collection(PanelCollection.Name)]
public sealed class DroneHubPanelTests
{
    private static UiElement Panel(PanelRig rig) => rig.Find(DroneHubPanelController.PanelName);

    /// <summary>
    /// The button is found by the class `harvest-button`, which the harvest panel's buttons carry
    /// too, so the search starts at the hub's own panel.
    /// </summary>
    private static HitButton Produce(PanelRig rig) => (HitButton)Panel(rig).FindClass("harvest-button")!;

    private static string Status(PanelRig rig) => Panel(rig).LabelText("hub-status");

    // A level-4 hub holds three drones.
    private static PanelRig HubRig(out BuildingDto hub, int built, int regolith = 100000)
    {
        // A lambda cannot assign an `out` parameter, so the record goes through a local.
        BuildingDto record = null!;
        var rig = new PanelRig(state =>
        {
            record = PanelRig.Add(state, "drone_hub", 22, 13, 4);
            state.DronesBuilt = built;
            state.Balances["regolith"] = regolith;
        });
        hub = record;
        return rig;
    }

    [Fact]
    public void Selecting_the_hub_shows_the_counts_and_the_next_drone()
    {
        using var rig = HubRig(out var hub, built: 1);

        rig.Select(hub);

        Assert.True(SidePanel.IsVisible(Panel(rig)));
        Assert.Equal(Loc.Format("hub.count", 1, 3, 0), Panel(rig).LabelText("hub-count"));
        var next = rig.Store.Engine.NextDrone(rig.State)!;
        Assert.True(UI.Panels.IsShown(Produce(rig)));
        // With one drone built, the button offers number 2, with the time and cost the rules give
        // for the next drone.
        Assert.Equal(Loc.Format("hub.produce", 2, UiText.Span(TimeSpan.FromSeconds(next.Seconds))), Produce(rig).LabelText("harvest-time"));
        Assert.Equal(UiText.Cost(next.Cost, 1), Produce(rig).LabelText("harvest-yield"));
        Assert.False(Produce(rig).HasClass("unaffordable"));
        Assert.Equal("", Status(rig));

        rig.Placement.Deselect();
        Assert.False(SidePanel.IsVisible(Panel(rig)));
    }

    [Fact]
    public void A_full_hub_hides_the_produce_button_and_says_so()
    {
        using var rig = HubRig(out var hub, built: 3);

        rig.Select(hub);

        Assert.False(UI.Panels.IsShown(Produce(rig)));
        Assert.Equal(Loc.Get("hub.full"), Status(rig));
    }

    [Fact]
    public void A_drone_the_player_cannot_afford_is_marked_with_an_empty_status()
    {
        using var rig = HubRig(out var hub, built: 1, regolith: 0);

        rig.Select(hub);

        Assert.True(UI.Panels.IsShown(Produce(rig)));
        // The mark is only a class: the button stays visible and still takes a click, which the
        // refusal test below uses.
        Assert.True(Produce(rig).HasClass("unaffordable"));
        Assert.Equal("", Status(rig));
    }

    [Fact]
    public void A_produced_drone_job_hides_the_button_and_its_unconfirmed_time_stands_still()
    {
        using var rig = HubRig(out var hub, built: 1);
        var next = rig.Store.Engine.NextDrone(rig.State)!;
        rig.Select(hub);
        // Sounds played up to here, such as by the selection, are dropped so that only the click
        // is judged.
        rig.Audio.Clear();

        rig.Click(Produce(rig));

        Assert.True(rig.Played(SfxId.HarvestStart));
        Assert.False(rig.Played(SfxId.UiDenied));
        // The expected text holds the full production time, because an unconfirmed job has not
        // begun to count down.
        string frozen = Loc.Format("job.drone", UiText.Span(TimeSpan.FromSeconds(next.Seconds)));
        Assert.Equal(frozen, Status(rig));
        Assert.False(UI.Panels.IsShown(Produce(rig)));
        // The real wait is longer than a second, so a running countdown would show a smaller
        // number once the frames refresh the panel.
        Thread.Sleep(1100);
        rig.Host.RunFrames(40);
        Assert.Equal(frozen, Status(rig));
    }

    [Fact]
    public void A_refused_drone_shows_the_error_on_the_hud_and_plays_the_denied_sound()
    {
        // With no regolith the command is refused, so the click must lead to an error and not to a
        // job.
        using var rig = HubRig(out var hub, built: 1, regolith: 0);
        rig.Select(hub);
        rig.Audio.Clear();

        rig.Click(Produce(rig));

        Assert.True(rig.Played(SfxId.UiDenied));
        Assert.Equal(Loc.Error("cannot_afford"), rig.Hud!.Toast!.Text);
        Assert.True(UI.Panels.IsShown(rig.Hud.Toast));
    }
}
