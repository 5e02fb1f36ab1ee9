/*
 * Checks the panel that offers the next map zone: the reason it gives when the zone cannot be
 * unlocked, the unlocking itself, and the ways it closes. `ZoneRig` sets the player's level and
 * regolith, the two conditions under test, and a tap on the first locked zone opens the panel. The
 * later tests look at its dealings with the `UiNavigator`, which shares the back key with it, and
 * at a refusal when there is no HUD.
 */
using Kelvaris.Localization;
using Kelvaris.UI;
using Kelvaris.UI.Navigation;

namespace Kelvaris.Client.Screens.Tests.Panels;

[Collection(PanelCollection.Name)]
public sealed class ExpansionPanelTests
{
    private static PanelRig ZoneRig(int level, int regolith = 1000000, bool hud = true) => new(state =>
    {
        state.Level = level;
        state.Balances["regolith"] = regolith;
    }, hud);

    [Fact]
    public void A_zone_above_the_players_level_shows_the_level_to_reach_and_cannot_be_unlocked()
    {
        using var rig = ZoneRig(level: 1);

        rig.TapLockedZone();

        int required = rig.Map.NextZoneRequiredLevel;
        // Guards the test itself: if the next zone were open to level 1, there would be no level
        // to reach.
        Assert.True(required > 1);
        Assert.True(rig.Visible(ExpansionPanelController.PanelName));
        // Zones are numbered from one, so the next zone's number is the count of unlocked ones
        // plus one.
        Assert.Equal(Loc.Format("exp.title_zone", rig.Map.UnlockedZoneCount + 1), rig.Text(ExpansionPanelController.TitleName));
        Assert.Equal(Loc.Format("exp.price", UiText.Cost(rig.Map.NextZoneCost, 1)) + "  " + Loc.Format("exp.level", required + "+"),
            rig.Text(ExpansionPanelController.PriceName));
        Assert.Equal(Loc.Format("exp.reach_level", required), rig.Text(ExpansionPanelController.StatusName));
        Assert.False(rig.Find(ExpansionPanelController.UnlockName).EnabledSelf);
    }

    [Fact]
    public void A_zone_the_player_cannot_pay_for_shows_the_rule_error_and_cannot_be_unlocked()
    {
        // Level 60 meets the level requirement, which leaves the price as the only reason to
        // refuse.
        using var rig = ZoneRig(level: 60, regolith: 0);

        rig.TapLockedZone();

        Assert.Equal(Loc.Error("cannot_afford"), rig.Text(ExpansionPanelController.StatusName));
        Assert.False(rig.Find(ExpansionPanelController.UnlockName).EnabledSelf);
    }

    [Fact]
    public void Unlocking_hides_the_panel_and_says_so_on_the_hud()
    {
        using var rig = ZoneRig(level: 60);
        var zone = rig.TapLockedZone();
        // The ready text shows that nothing blocks the unlock before the click.
        Assert.Equal(Loc.Get("exp.ready"), rig.Text(ExpansionPanelController.StatusName));

        rig.Click(rig.Find(ExpansionPanelController.UnlockName));

        Assert.Contains(zone.Id, rig.State.UnlockedZones);
        Assert.False(rig.Visible(ExpansionPanelController.PanelName));
        Assert.Null(rig.Expansion.Zone);
        Assert.Equal(Loc.Get("exp.done"), rig.Hud!.Toast!.Text);
    }

    [Fact]
    public void A_zone_unlocked_elsewhere_hides_the_panel()
    {
        using var rig = ZoneRig(level: 60);
        var zone = rig.TapLockedZone();

        // The unlock goes through the map and not through the panel's button, so the panel has to
        // notice the change by itself.
        Assert.True(rig.Map.TryUnlockZone(zone).Ok);

        Assert.False(rig.Visible(ExpansionPanelController.PanelName));
    }

    [Theory]
    [InlineData("close")]
    [InlineData("back")]
    [InlineData("window")]
    public void The_close_button_the_back_key_and_a_window_hide_the_panel(string how)
    {
        using var rig = ZoneRig(level: 60);
        rig.TapLockedZone();
        var navigator = UiNavigator.For(rig.Expansion.SceneObject.GetComponent<Engine.UI.UiDocument>())!;

        switch (how)
        {
            case "close":
                rig.Click(rig.Find(ExpansionPanelController.CloseName));
                break;
            case "back":
                // The key press is read by a frame, so frames must run before the panel can react.
                rig.Input.PressBack().NextFrame();
                rig.Host.RunFrames(2);
                break;
            default:
                // An empty screen is enough, because opening it is what must hide the panel.
                navigator.Open(new ElementScreen(new Engine.UI.UiElement(), null, null));
                break;
        }

        Assert.False(rig.Visible(ExpansionPanelController.PanelName));
        Assert.Null(rig.Expansion.Zone);
        // The back key must be used up by the panel. Had it reached the navigator as well, a
        // dialog would be open, as in the next test.
        Assert.False(navigator.IsDialogOpen);
    }

    [Fact]
    public void The_back_key_with_no_zone_shown_is_left_to_the_navigator()
    {
        using var rig = ZoneRig(level: 60);
        var navigator = UiNavigator.For(rig.Expansion.SceneObject.GetComponent<Engine.UI.UiDocument>())!;

        rig.Input.PressBack().NextFrame();
        rig.Host.RunFrames(2);

        // With no zone shown, the same key press ends in the navigator's dialog.
        Assert.True(navigator.IsDialogOpen);
    }

    [Fact]
    public void A_refused_unlock_without_a_hud_keeps_the_panel_and_is_only_logged()
    {
        using var rig = ZoneRig(level: 60, hud: false);
        rig.TapLockedZone();
        // The level drops without a store change, so the button still offers what the rules now refuse.
        rig.State.Level = 1;

        // No toast exists to read without a HUD, so the proof is that the click does not throw, no
        // zone is added and the panel stays.
        rig.Click(rig.Find(ExpansionPanelController.UnlockName));

        Assert.Empty(rig.State.UnlockedZones);
        Assert.True(rig.Visible(ExpansionPanelController.PanelName));
    }
}
