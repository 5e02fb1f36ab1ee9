/*
 * Checks the build drawer on a headless menu rig: how a card is classed and worded, how cards are
 * sorted, and how a tap or an upward pull turns a card into a placement ghost. The classing tests
 * call CardState directly with a blocker of their choice, so the game state need not really cause
 * it. The others drive the drawer through rig.Build or scripted pointer input and read the result
 * from rig.Placement, the labels and the counted sounds. The state is shaped by a callback given
 * to the rig's constructor, and most pointer tests start from OpenRig, which has the drawer
 * already open.
 */
using System.Globalization;
using System.Numerics;
using Kelvaris.Audio;
using Kelvaris.Client.Screens.Tests.Hud;
using Kelvaris.Engine.UI;
using Kelvaris.Localization;
using Kelvaris.Persistence;
using Kelvaris.Rules;
using Kelvaris.UI;
using Card = Kelvaris.UI.BuildMenuController.Card;

namespace Kelvaris.Client.Screens.Tests.Menus;

[Collection(HudCollection.Name)]
public sealed class BuildMenuControllerTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs before the test body. Numbers
    /// inside the compared texts then do not depend on the machine's culture.
    /// </summary>
    public BuildMenuControllerTests() => CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

    /// <summary>
    /// Gives the state a drone hub and one built drone, without which the other cards are refused.
    /// The hub takes the cell 12, 17, so a caller that adds buildings must keep clear of it. The
    /// building menu tests use it too.
    /// </summary>
    internal static void WithHub(GameStateDto state)
    {
        MenusRig.Add(state, "drone_hub", 12, 17);
        state.DronesBuilt = 1;
    }

    /// <summary>
    /// The last number orders cards within a group and is a player level where the group has one: 7
    /// unlocks deep_drill, and 3 is where the silo limit next rises. Elsewhere it is 0. With no hub
    /// and no blocker the silo is ReadyNoHub, while the hub card itself is plainly Ready. An error
    /// code with no group of its own, such as zone_locked, falls to Other.
    /// </summary>
    [Theory]
    [InlineData("drone_hub", false, null, Card.Ready, 0)]
    [InlineData("regolith_silo", true, null, Card.Ready, 0)]
    [InlineData("regolith_silo", false, null, Card.ReadyNoHub, 0)]
    [InlineData("regolith_silo", true, RuleError.CannotAfford, Card.Unaffordable, 0)]
    [InlineData("regolith_silo", true, RuleError.NoFreeDrone, Card.Drones, 0)]
    [InlineData("deep_drill", true, RuleError.LevelTooLow, Card.Locked, 7)]
    [InlineData("regolith_silo", true, RuleError.LimitReached, Card.LimitNext, 3)]
    [InlineData("regolith_silo", true, "zone_locked", Card.Other, 0)]
    public void A_card_is_classed_by_its_blocker(string id, bool hub, string? blocker, int group, int order)
    {
        using var rig = new MenusRig(hub ? WithHub : null);

        var card = BuildMenuController.CardState(rig.Definition(id), rig.Store, blocker);

        Assert.Equal((group, order), (card.Group, card.Order));
        // Blocked follows from the numeric order of the Card groups, so a new group must be
        // numbered on the right side of Unaffordable. A card that is merely too expensive is not
        // blocked.
        Assert.Equal(group > Card.Unaffordable, card.Blocked);
        // A toast exists exactly when the card is blocked, so a refused pick has a text to show.
        Assert.Equal(card.Blocked, card.Toast is not null);
    }

    [Fact]
    public void The_texts_of_a_blocked_card_name_what_lifts_the_block()
    {
        using var rig = new MenusRig(s =>
        {
            WithHub(s);
            MenusRig.Add(s, "regolith_silo", 12, 12);
        });
        var silo = rig.Definition("regolith_silo");
        var info = rig.Store.Catalog.Building("regolith_silo")!;

        var next = BuildMenuController.CardState(silo, rig.Store, RuleError.LimitReached);
        var drones = BuildMenuController.CardState(silo, rig.Store, RuleError.NoFreeDrone);
        var locked = BuildMenuController.CardState(rig.Definition("deep_drill"), rig.Store, RuleError.LevelTooLow);
        var other = BuildMenuController.CardState(silo, rig.Store, "zone_locked");

        // One silo stands, so from level 1 the limit line gets count 1, limit 1 and next level 3,
        // while the toast gets just the level.
        Assert.Equal(3, BuildMenuController.NextLimitLevel(info, 1));
        Assert.Equal((Loc.Format("build.limit_next", 1, 1, 3), Loc.Format("build.limit_next_toast", 3)), (next.Line, next.Toast));
        Assert.Equal((Loc.Format("build.drones_busy", 0, 1), Loc.Format("build.drones_busy_toast", 0, 1)), (drones.Line, drones.Toast));
        Assert.Equal((Loc.Format("build.locked_level", 7), Loc.Format("build.locked_level_toast", 7)), (locked.Line, locked.Toast));
        // A code without its own wording uses the general error text for both the line and the
        // toast.
        Assert.Equal((Loc.Error("zone_locked"), Loc.Error("zone_locked")), (other.Line, other.Toast));
    }

    [Fact]
    public void A_card_at_its_highest_limit_shows_the_maximum()
    {
        // Level 14 is past the last rise of the silo limit. NextLimitLevel then returns 0, which
        // is how CardState tells LimitMax from LimitNext. No silo is placed, as the blocker is
        // passed in by hand, so the line reads count 0 of 5.
        using var rig = new MenusRig(s =>
        {
            s.Level = 14;
            WithHub(s);
        });
        var info = rig.Store.Catalog.Building("regolith_silo")!;

        var card = BuildMenuController.CardState(rig.Definition("regolith_silo"), rig.Store, RuleError.LimitReached);

        Assert.Equal(0, BuildMenuController.NextLimitLevel(info, 14));
        Assert.Equal(Card.LimitMax, card.Group);
        Assert.Equal((Loc.Format("build.limit_max", 0, 5), Loc.Format("build.limit_max_toast", 5)), (card.Line, card.Toast));
    }

    [Fact]
    public void Without_a_hub_the_hub_card_sorts_first_and_locked_cards_follow_the_drone_blocked_ones()
    {
        using var rig = new MenusRig();

        rig.Build.OpenDrawer();

        // Here the sort by group overrides the catalog order, in which the hub comes after the
        // other three.
        Assert.Equal(["drone_hub", "regolith_extractor", "regolith_silo", "deep_drill"], CardIds(rig));
        var hub = rig.Build.Cards.First();
        Assert.False(hub.HasClass("blocked"));
        Assert.True(rig.Build.Cards.Skip(1).All(c => c.HasClass("blocked")));
        // The count label shows placed buildings against the limit: no hub yet, one allowed.
        Assert.Equal("0/1", ((Label)hub.FindClass("build-count")!).Text);
    }

    [Fact]
    public void Equal_cards_keep_the_catalog_order_whatever_order_earlier_refreshes_left()
    {
        using var rig = new MenusRig(WithHub);
        rig.Build.OpenDrawer();
        // The same four cards as without a hub, but now the single allowed hub stands, so its card
        // is at its limit and drops from first to last, behind the locked drill.
        Assert.Equal(["regolith_extractor", "regolith_silo", "deep_drill", "drone_hub"], CardIds(rig));

        // The silo becomes unaffordable and then affordable again: it returns to its catalog place.
        rig.State.Balances["regolith"] = 200;
        rig.Store.Tick();
        rig.Build.RefreshAffordability();
        // The silo costs 300 regolith, so 200 leaves it short and 1500 covers it again. Being
        // unaffordable does not block it, so it still sorts ahead of the locked drill.
        Assert.Equal(["regolith_extractor", "regolith_silo"], CardIds(rig).Take(2));
        Assert.True(rig.Build.CardOf(rig.Definition("regolith_silo"))!.HasClass("unaffordable"));
        rig.State.Balances["regolith"] = 1500;
        rig.Build.RefreshAffordability();

        Assert.Equal(["regolith_extractor", "regolith_silo", "deep_drill", "drone_hub"], CardIds(rig));
    }

    [Fact]
    public void Each_tab_holds_the_buildings_of_its_category_and_marks_itself_selected()
    {
        using var rig = new MenusRig(WithHub);
        rig.Build.OpenDrawer();

        rig.Build.SelectTab(BuildMenuController.Tab.Military);
        // The ids are sorted before the comparison, so this fixes which buildings a tab holds and
        // not their order on screen.
        Assert.Equal(["barracks", "vehicle_bay"], CardIds(rig).Order());
        rig.Build.SelectTab(BuildMenuController.Tab.Defence);
        Assert.Equal(["pulse_turret", "rail_cannon"], CardIds(rig).Order());

        var tabs = rig.Find<UiElement>("build-tabs").Children;
        // Defence is the third tab. Military was selected just before, so the second false also
        // shows that the earlier mark was removed.
        Assert.Equal([false, false, true], tabs.Select(t => t.HasClass("selected")));
        Assert.False(rig.Find<UiElement>("build-empty").HasClass("visible"));
    }

    /// <summary>
    /// Offsets are in screen units with y pointing up. A straight rise starts the pull somewhere
    /// between 17 and 18. At 20, 20 the rise is high enough but no steeper than it is wide, so it
    /// does not pull, and neither does a downward drag.
    /// </summary>
    [Theory]
    [InlineData(0f, 17f, false)]
    [InlineData(0f, 18f, true)]
    [InlineData(0f, 40f, true)]
    [InlineData(20f, 20f, false)]
    [InlineData(0f, -30f, false)]
    public void A_card_is_pulled_onto_the_map_only_by_a_steep_enough_rise(float dx, float dy, bool pulls)
    {
        using var rig = OpenRig(WithHub);
        var card = rig.Build.CardOf(rig.Definition("regolith_silo"))!;
        var start = rig.ScreenOf(card);

        rig.Press(start);
        rig.MoveTo(start + new Vector2(dx, dy));

        Assert.Equal(pulls, rig.Placement.IsPlacing);
        // A successful pull also closes the drawer, uncovering the map for the ghost; otherwise
        // the drawer stays open.
        Assert.Equal(!pulls, rig.Build.DrawerOpen);
        if (pulls)
            Assert.Equal("regolith_silo", rig.Placement.PlacingDefinition!.Id);
    }

    [Fact]
    public void A_refused_pull_gives_one_toast_and_one_denied_sound_and_starts_nothing()
    {
        using var rig = OpenRig();
        var silo = rig.Build.CardOf(rig.Definition("regolith_silo"))!;
        var start = rig.ScreenOf(silo);

        // Up far enough to pull, then back down so that the release lands on the card it began on.
        rig.Press(start);
        rig.MoveTo(start + new Vector2(0f, 60f));
        // A second move beyond the threshold within the same press. If each move were judged
        // alone, the denied sound would play again here.
        rig.MoveTo(start + new Vector2(0f, 90f));
        rig.MoveTo(start);
        rig.Release();

        Assert.False(rig.Placement.IsPlacing);
        Assert.Equal(Loc.Get("build.need_hub_toast"), rig.Hud.Toast!.Text);
        // The release over the starting card would normally count as a tap. One sound in total
        // shows that the refused pull used up the whole press.
        Assert.Equal(1, rig.Count(SfxId.UiDenied));

        // A later tap is a new pick, refused on its own.
        rig.Click(silo);
        Assert.Equal(2, rig.Count(SfxId.UiDenied));
    }

    [Fact]
    public void A_tap_on_a_card_within_half_a_second_of_a_pull_is_ignored()
    {
        using var rig = OpenRig(WithHub);
        var silo = rig.Build.CardOf(rig.Definition("regolith_silo"))!;
        var start = rig.ScreenOf(silo);
        rig.Press(start);
        rig.MoveTo(start + new Vector2(0f, 40f));
        rig.Release();
        // Undoes the pull and brings the drawer back, so that the same card can be tapped while
        // the half second is still running.
        rig.Placement.CancelPlacement();
        rig.Build.OpenDrawer();

        rig.Click(silo);
        Assert.False(rig.Placement.IsPlacing);
        // Lets the half second run out on the host's clock; the same tap is then accepted.
        rig.Host.RunFor(0.5f);
        rig.Click(silo);

        Assert.True(rig.Placement.IsPlacing);
        Assert.False(rig.Build.DrawerOpen);
    }

    [Fact]
    public void An_unaffordable_ghost_on_a_free_cell_cannot_be_confirmed_and_says_why()
    {
        using var rig = OpenRig(s =>
        {
            WithHub(s);
            s.Balances["regolith"] = 0;
        });

        // A tap picks the card even with a balance of 0, because lack of money does not block a
        // card.
        rig.Click(rig.Build.CardOf(rig.Definition("regolith_silo"))!);

        Assert.True(rig.Placement.IsPlacing);
        // PlacementValid speaks for the cell alone. The missing money shows in the disabled
        // confirm button and at the end of the cost line.
        Assert.True(rig.Placement.PlacementValid);
        Assert.False(rig.Find<Button>("confirm-button").EnabledSelf);
        Assert.True(rig.Find<UiElement>("placement-panel").HasClass("visible"));
        var cost = rig.Find<Label>("placement-cost").Text;
        // The line opens with the price and build time, 300 regolith and 20 seconds, and ends with
        // the reason for refusal. The two ends are checked separately.
        Assert.StartsWith(Loc.Format("build.cost_time", "300 " + Loc.Currency("regolith"), UiText.Span(TimeSpan.FromSeconds(20))), cost);
        Assert.EndsWith("  ·  " + Loc.Error(RuleError.CannotAfford), cost);
    }

    /// <summary>
    /// HandleBack returns true when it has used the key and false when nothing was left to undo,
    /// which lets the key pass on. Each state is set up after the previous one is gone, so one call
    /// undoes one thing.
    /// </summary>
    [Fact]
    public void The_back_key_cancels_the_ghost_then_closes_the_drawer_then_deselects_then_passes()
    {
        using var rig = OpenRig(WithHub);
        rig.Placement.BeginPlacement(rig.Definition("regolith_silo"));

        Assert.True(rig.Build.HandleBack());
        Assert.False(rig.Placement.IsPlacing);
        rig.Build.OpenDrawer();
        Assert.True(rig.Build.HandleBack());
        Assert.False(rig.Build.DrawerOpen);
        rig.Placement.Select(rig.View("command_station"));
        Assert.True(rig.Find<Label>("selection-label").HasClass("visible"));
        Assert.True(rig.Build.HandleBack());
        Assert.Null(rig.Placement.Selected);
        Assert.False(rig.Find<Label>("selection-label").HasClass("visible"));

        Assert.False(rig.Build.HandleBack());
    }

    [Fact]
    public void Opening_the_drawer_clears_the_selection_and_hides_the_build_action()
    {
        using var rig = new MenusRig();
        rig.Placement.Select(rig.View("command_station"));
        Assert.Equal(Loc.Format("build.name_level", Loc.Building("command_station"), 1), rig.Find<Label>("selection-label").Text);

        // Goes through the real button by pointer, with a building still selected, so opening the
        // drawer must itself drop the selection.
        rig.Click(rig.Find<UiElement>("build-button"));

        Assert.True(rig.Build.DrawerOpen);
        Assert.Null(rig.Placement.Selected);
        Assert.False(MenusRig.IsShown(rig.Find<UiElement>("action-build")));
    }

    /// <summary>
    /// The level decides the wording: a site at level 1 is a first construction, and one at level 2
    /// is an upgrade.
    /// </summary>
    [Theory]
    [InlineData(1, "build.under_construction")]
    [InlineData(2, "build.upgrading")]
    public void The_selected_building_line_adds_its_construction_after_two_spaces(int level, string key)
    {
        using var rig = new MenusRig(s =>
        {
            // The long build time keeps the site unfinished while the test selects it.
            var site = MenusRig.Add(s, "regolith_silo", 14, 10, level);
            (site.ConstructionStartUtc, site.BuildSeconds) = (MenusRig.Ago(1), 3600);
        });

        rig.Placement.Select(rig.View("regolith_silo"));

        var title = Loc.Format("build.name_level", Loc.Building("regolith_silo"), rig.View("regolith_silo").Level);
        Assert.Equal(title + "  " + Loc.Get(key), rig.Find<Label>("selection-label").Text);
    }

    /// <summary>
    /// Builds a rig with the drawer open and runs 0.4 seconds before returning, so the drawer has
    /// had time to open before a test takes a card's screen position. The caller owns the rig and
    /// must dispose it.
    /// </summary>
    internal static MenusRig OpenRig(Action<GameStateDto>? shape = null)
    {
        var rig = new MenusRig(shape);
        rig.Build.OpenDrawer();
        rig.Host.RunFor(0.4f);
        return rig;
    }

    /// <summary>
    /// Reads the ids in the current order of the drawer's cards, so comparing the list checks
    /// sorting as well as content.
    /// </summary>
    private static List<string> CardIds(MenusRig rig) => rig.Build.Cards.Select(c => rig.Build.DefinitionOf(c)!.Id!).ToList();
}
