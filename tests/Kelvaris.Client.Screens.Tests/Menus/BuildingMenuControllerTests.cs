/*
 * Checks the menu of actions on a placed building, chiefly the rule that costly actions take two
 * taps. The first tap arms an action, seen in Menu.Armed and explained in Menu.Hint, and a second
 * tap on the same button carries it out through the placement code. A refused action arms nothing,
 * gives its reason on the hint and plays the denied sound. Most tests build a state with SiloRig,
 * open the menu with Open, click row buttons by index, and then read the menu, the map and the
 * sound counts.
 */
using System.Globalization;
using Kelvaris.Audio;
using Kelvaris.Buildings;
using Kelvaris.Client.Screens.Tests.Hud;
using Kelvaris.Engine.UI;
using Kelvaris.Localization;
using Kelvaris.Persistence;
using Kelvaris.Rules;
using Kelvaris.UI;
using Pending = Kelvaris.UI.BuildingMenuController.Pending;

namespace Kelvaris.Client.Screens.Tests.Menus;

[Collection(HudCollection.Name)]
public sealed class BuildingMenuControllerTests
{
    // The row's buttons, in their order.
    private const int SpeedUp = 0;
    private const int Cancel = 1;
    private const int Upgrade = 2;
    private const int Move = 3;
    private const int Sell = 4;
    private const int Info = 5;

    public BuildingMenuControllerTests() => CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

    /// <summary>
    /// At 2.9 seconds the second tap still finds sell armed and sells. At 3.1 the arming has
    /// lapsed, so the tap counts as a first one: the silo stays and Armed is Sell again.
    /// </summary>
    [Theory]
    [InlineData(2.9f, true)]
    [InlineData(3.1f, false)]
    public void A_second_tap_on_sell_within_three_seconds_sells_and_a_later_one_only_arms_again(float after, bool sells)
    {
        using var rig = SiloRig();
        var silo = Open(rig, "regolith_silo");

        rig.Click(Button(rig, Sell));
        Assert.Equal(Pending.Sell, rig.Menu.Armed);
        Assert.True(Button(rig, Sell).HasClass("danger"));
        // The refund is worked out while the silo still stands, since a successful second tap
        // removes it.
        var refund = UiText.Cost(rig.Placement.RefundFor(silo), 1);
        Assert.Equal(Loc.Format("bmenu.sell_confirm", Loc.Building("regolith_silo"), refund), rig.Menu.Hint!.Text);
        // Waits a little less than the stated time, because the next click runs frames of its own
        // before it lands.
        rig.Host.RunFor(after - 0.1f);
        rig.Click(Button(rig, Sell));

        Assert.Equal(sells, !rig.Map.Buildings.Contains(silo));
        Assert.Equal(sells ? 1 : 0, rig.Count(SfxId.Sell));
        Assert.Equal(sells ? null : silo, rig.Menu.Target);
        Assert.Equal(sells ? Pending.None : Pending.Sell, rig.Menu.Armed);
    }

    [Fact]
    public void A_tap_on_another_action_arms_that_one_and_the_first_needs_two_taps_again()
    {
        // Level 5 lets the upgrade be armed; at the rig's default level it would be refused.
        using var rig = SiloRig(s => s.Level = 5);
        var silo = Open(rig, "regolith_silo");

        rig.Click(Button(rig, Sell));
        rig.Click(Button(rig, Upgrade));
        Assert.Equal(Pending.Upgrade, rig.Menu.Armed);
        Assert.True(Button(rig, Upgrade).HasClass("selected"));
        Assert.False(Button(rig, Sell).HasClass("danger"));
        // This is the second tap on sell overall, but arming the upgrade cleared the first, so it
        // arms and the silo stays.
        rig.Click(Button(rig, Sell));

        Assert.Equal(Pending.Sell, rig.Menu.Armed);
        Assert.Contains(silo, rig.Map.Buildings);
        Assert.False(Button(rig, Upgrade).HasClass("selected"));
    }

    [Fact]
    public void An_upgrade_takes_two_taps_and_the_menu_stays_open_on_the_building_under_construction()
    {
        using var rig = SiloRig(s => s.Level = 5);
        var silo = Open(rig, "regolith_silo");
        // The next level's cost and time are read before the upgrade starts, to build the expected
        // hint from them.
        var next = rig.Placement.NextLevel(silo)!;

        rig.Click(Button(rig, Upgrade));
        Assert.Equal(Loc.Format("bmenu.upgrade_confirm", 2, UiText.Cost(next.Cost, 1), UiText.Span(TimeSpan.FromSeconds(next.BuildSeconds))), rig.Menu.Hint!.Text);
        Assert.Equal(1, silo.Level);
        rig.Click(Button(rig, Upgrade));

        // The view is looked up again instead of reusing the one from before the upgrade: the menu
        // must point at the building now on the map.
        var upgraded = rig.View("regolith_silo");
        Assert.True(upgraded.IsUnderConstruction);
        Assert.Same(upgraded, rig.Menu.Target);
        Assert.Equal(1, rig.Count(SfxId.BuildPlace));
        // While construction runs, speed-up and cancel are the two buttons on offer, and the other
        // four are hidden.
        Assert.Equal([true, true, false, false, false, false], Shown(rig));
    }

    [Fact]
    public void An_upgrade_beyond_the_player_level_names_the_level_needed()
    {
        // With the default player level the silo's next level is out of reach, as it needs level
        // 2. The refusal comes on the first tap, so nothing is left armed.
        using var rig = SiloRig();
        Open(rig, "regolith_silo");

        rig.Click(Button(rig, Upgrade));

        Assert.Equal(Loc.Format("exp.reach_level", 2), rig.Menu.Hint!.Text);
        Assert.Equal(Pending.None, rig.Menu.Armed);
        Assert.Equal(1, rig.Count(SfxId.UiDenied));
    }

    [Fact]
    public void A_building_at_its_highest_level_still_offers_upgrade_and_says_why_not()
    {
        // The callback receives the state alone, so the highest level is read from the catalog
        // through the global GameServices. The last building is the silo, which SiloRig adds just
        // before it calls the callback.
        using var rig = SiloRig(s => s.Buildings.Last()!.Level = Kelvaris.Core.GameServices.Instance.Store.Catalog.Building("regolith_silo")!.MaxLevel);
        var silo = Open(rig, "regolith_silo");

        Assert.True(MenusRig.IsShown(Button(rig, Upgrade)));
        rig.Click(Button(rig, Upgrade));

        // The button stays visible so that it can explain itself: the hint shows the text of the
        // same blocker the placement code reports.
        Assert.Equal(Loc.Error(rig.Placement.UpgradeBlocker(silo)), rig.Menu.Hint!.Text);
        Assert.Equal(1, rig.Count(SfxId.UiDenied));
    }

    [Fact]
    public void A_speed_up_that_costs_nothing_finishes_at_once()
    {
        // With 8 seconds left the speed-up costs 0. There is nothing to confirm, so a single tap
        // finishes the building and closes the menu.
        using var rig = SiloRig(s => Building(s, seconds: 8));
        var silo = Open(rig, "regolith_silo");
        Assert.Equal(0, rig.Placement.SpeedUpCost(silo));
        Assert.Equal(Loc.Get("bmenu.finish_free"), ((Label)Button(rig, SpeedUp).FindClass("btn-icon-label")!).Text);

        rig.Click(Button(rig, SpeedUp));

        Assert.False(rig.View("regolith_silo").IsUnderConstruction);
        Assert.Null(rig.Menu.Target);
        Assert.Equal(1, rig.Count(SfxId.BuildComplete));
    }

    [Fact]
    public void A_paid_speed_up_arms_first_and_spends_on_the_second_tap()
    {
        using var rig = SiloRig(s =>
        {
            // An hour of remaining time makes the price positive, which brings back the two-tap
            // rule.
            Building(s, seconds: 3600);
            s.Balances["helion"] = 1000;
        });
        var silo = Open(rig, "regolith_silo");
        var cost = rig.Placement.SpeedUpCost(silo);
        Assert.True(cost > 0);

        rig.Click(Button(rig, SpeedUp));
        Assert.Equal(Pending.SpeedUp, rig.Menu.Armed);
        // Just the part of the text before the first space is compared, not the whole line.
        Assert.StartsWith(Loc.Format("bmenu.speed_up_confirm", cost, Loc.Currency("helion")).Split(' ')[0], rig.Menu.Hint!.Text);
        Assert.True(rig.View("regolith_silo").IsUnderConstruction);
        rig.Click(Button(rig, SpeedUp));

        Assert.False(rig.View("regolith_silo").IsUnderConstruction);
        // Checks that something was spent, without fixing the amount.
        Assert.True(rig.Store.Balance("helion") < 1000);
    }

    [Fact]
    public void A_paid_speed_up_without_the_premium_currency_is_refused_on_the_hint()
    {
        using var rig = SiloRig(s =>
        {
            Building(s, seconds: 3600);
            s.Balances["helion"] = 0;
        });
        Open(rig, "regolith_silo");

        // The balance is checked on the first tap, so a speed-up that cannot be paid for never
        // gets armed and construction goes on.
        rig.Click(Button(rig, SpeedUp));

        Assert.Equal(Loc.Error(RuleError.CannotAfford), rig.Menu.Hint!.Text);
        Assert.Equal(Pending.None, rig.Menu.Armed);
        Assert.Equal(1, rig.Count(SfxId.UiDenied));
        Assert.True(rig.View("regolith_silo").IsUnderConstruction);
    }

    [Fact]
    public void Cancelling_a_construction_takes_two_taps_and_reaches_the_building()
    {
        using var rig = SiloRig(s => Building(s, seconds: 3600));
        var silo = Open(rig, "regolith_silo");

        rig.Click(Button(rig, Cancel));
        // The refund must be asked for between the taps, while the construction still exists.
        Assert.Equal(Loc.Format("bmenu.cancel_confirm", UiText.Cost(rig.Placement.CancelRefundFor(silo), 1)), rig.Menu.Hint!.Text);
        rig.Click(Button(rig, Cancel));

        // Cancelling a first construction removes the building altogether. The search is by id, so
        // a replaced view would be found too.
        Assert.DoesNotContain(rig.Map.Buildings, b => b.Definition.Id == "regolith_silo");
        Assert.Equal(1, rig.Count(SfxId.Sell));
    }

    [Fact]
    public void Selecting_a_building_under_construction_opens_the_menu_and_an_idle_one_closes_it()
    {
        using var rig = SiloRig(s => Building(s, seconds: 3600));

        // Selection alone opens the menu here, without a call to Menu.Show, because the silo is
        // under construction.
        rig.Placement.Select(rig.View("regolith_silo"));
        Assert.Same(rig.View("regolith_silo"), rig.Menu.Target);
        Assert.True(MenusRig.IsShown(rig.Menu.Menu));
        rig.Placement.Select(rig.View("command_station"));

        Assert.Null(rig.Menu.Target);
        Assert.False(MenusRig.IsShown(rig.Menu.Menu));
    }

    [Fact]
    public void An_idle_selection_tells_how_to_open_the_menu_until_the_menu_opens_or_the_selection_goes()
    {
        using var rig = SiloRig(s => Building(s, seconds: 3600));
        var station = rig.View("command_station");

        rig.Placement.Select(station);
        Assert.True(MenusRig.IsShown(rig.Menu.Tip));
        Assert.Equal(Loc.Get("bmenu.hold_tip"), rig.Menu.Tip!.Text);
        // The station is idle, so its menu has to be opened explicitly, and that hides the tip.
        // Selecting the silo moves the menu over with the tip still hidden, and selecting the
        // station again closes the menu and brings the tip back.
        rig.Menu.Show(station);
        Assert.False(MenusRig.IsShown(rig.Menu.Tip));
        rig.Placement.Select(rig.View("regolith_silo"));
        Assert.False(MenusRig.IsShown(rig.Menu.Tip));
        Assert.True(MenusRig.IsShown(rig.Menu.Menu));
        rig.Placement.Select(station);
        Assert.True(MenusRig.IsShown(rig.Menu.Tip));
        rig.Placement.Deselect();
        Assert.False(MenusRig.IsShown(rig.Menu.Tip));
    }

    [Fact]
    public void The_info_line_of_a_plain_building_at_its_highest_level_reads_title_hit_points_and_maximum()
    {
        using var rig = new MenusRig();
        // With a single level, level 1 is already the highest, and no effect is set, so the line
        // has three parts and nothing between the hit points and the maximum.
        var info = new BuildingInfo { Levels = [new BuildingLevel { HitPoints = 500 }] };

        var line = BuildingMenuController.InfoLine("Relay · Lv 1", info, 1);

        Assert.Equal("Relay · Lv 1  ·  " + Loc.Format("bmenu.hp", 500) + "  ·  " + Loc.Get("bmenu.upgrade_max"), line);
    }

    [Fact]
    public void The_info_line_lists_what_the_building_does_and_leaves_an_armed_action_armed()
    {
        using var rig = SiloRig(s => s.Level = 5);
        var silo = Open(rig, "regolith_silo");
        rig.Click(Button(rig, Upgrade));

        // Info acts on one tap and replaces the hint, but it is not an armed action itself, so the
        // upgrade still waits for its second tap.
        rig.Click(Button(rig, Info));

        var info = silo.Info!;
        // The storage part appears because a silo raises storage; both figures are those of level
        // 1.
        Assert.Equal(Loc.Format("build.name_level", Loc.Building("regolith_silo"), 1) + "  ·  " + Loc.Format("bmenu.hp", info.HitPointsAt(1))
            + "  ·  " + Loc.Format("bmenu.storage", info.StorageBonusAt(1)), rig.Menu.Hint!.Text);
        Assert.Equal(Pending.Upgrade, rig.Menu.Armed);
    }

    [Fact]
    public void Move_starts_the_move_and_asks_for_a_drag()
    {
        using var rig = SiloRig();
        Open(rig, "regolith_silo");

        // Move needs no confirming tap.
        rig.Click(Button(rig, Move));

        Assert.True(rig.Placement.IsMoving);
        Assert.Equal(Loc.Get("bmenu.drag"), rig.Menu.Hint!.Text);
    }

    [Fact]
    public void Escape_cancels_the_move_and_takes_the_drag_hint_away()
    {
        using var rig = SiloRig();
        Open(rig, "regolith_silo");
        rig.Click(Button(rig, Move));
        Assert.Equal(Loc.Get("bmenu.drag"), rig.Menu.Hint!.Text);

        // Sends the back key as input and runs frames so that it is handled. With the move gone,
        // the hint returns to the building's name and level.
        rig.Input.PressBack();
        rig.Host.RunFrames(2);

        Assert.False(rig.Placement.IsMoving);
        Assert.Equal(Loc.Format("build.name_level", Loc.Building("regolith_silo"), 1), rig.Menu.Hint!.Text);
    }

    /// <summary>
    /// The silo is added after the hub and before the callback runs, so a callback finds it as the
    /// last building and can override what was set here. Code that uses Buildings.Last() depends on
    /// this order.
    /// </summary>
    internal static MenusRig SiloRig(Action<GameStateDto>? shape = null) => new(s =>
    {
        BuildMenuControllerTests.WithHub(s);
        MenusRig.Add(s, "regolith_silo", 22, 17);
        shape?.Invoke(s);
    });

    /// <summary>
    /// Puts the last building under construction, starting now, so the full number of seconds
    /// remains. Meant for a SiloRig callback, where the last building is the silo.
    /// </summary>
    private static void Building(GameStateDto state, int seconds)
    {
        var silo = state.Buildings.Last()!;
        silo.ConstructionStartUtc = MenusRig.Ago(0);
        silo.BuildSeconds = seconds;
    }

    /// <summary>
    /// Opens the menu directly, since selecting an idle building would show just the tip. The frame
    /// lets the row update before a test clicks in it. The returned view is the one on the map at
    /// this moment.
    /// </summary>
    internal static Building Open(MenusRig rig, string id)
    {
        var view = rig.View(id);
        rig.Menu.Show(view);
        rig.Host.RunFrame();
        return view;
    }

    /// <summary>
    /// Finds a button by its position among the row's children, so the index constants must follow
    /// the row when buttons are added or reordered.
    /// </summary>
    internal static HitButton Button(MenusRig rig, int index) =>
        (HitButton)rig.Menu.Menu!.FindClass("building-menu-row")!.Children[index];

    /// <summary>
    /// Gives the visibility of the six buttons in the order of the index constants, from speed-up
    /// to info.
    /// </summary>
    private static bool[] Shown(MenusRig rig) =>
        Enumerable.Range(0, 6).Select(i => MenusRig.IsShown(Button(rig, i))).ToArray();
}
