/*
 * Tests the level-up panel inside the home scene, where LevelUpHud.Build adds it after the HUD.
 * Rig writes the level and the pending level-ups into the game state before the scene loads, so
 * the panel finds them on its first frame, and Panel fetches the controller from the running
 * scene. Later changes arrive through Store.Load or a click on the button, after which the tests
 * read the elements or the command reported by Store.Executed. Expected gifts come from the rules
 * engine itself, so changed gift amounts need no edit here.
 */
using System.Globalization;
using Kelvaris.Client.Screens.Tests.Hud;
using Kelvaris.Engine.UI;
using Kelvaris.Localization;
using Kelvaris.Rules;
using Kelvaris.UI;

namespace Kelvaris.Client.Screens.Tests.LevelUp;

[Collection(HudCollection.Name)]
public sealed class LevelUpPanelTests
{
    public LevelUpPanelTests() => CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

    [Fact]
    public void Pending_levels_4_and_5_show_level_5_with_both_gifts_summed_the_lines_of_4_then_5_and_a_preview_of_6()
    {
        using var rig = Rig(4, 5);
        var panel = Panel(rig);

        Assert.True(HudRig.IsShown(panel.Overlay));
        Assert.Equal(5, panel.Showing);
        Assert.Equal(Loc.Format("levelup.title", 5), panel.Title!.Text);
        Assert.Equal(ExpectedGifts(rig, 4, 5), Texts(panel.Gifts!, "levelup-gift-text"));
        Assert.All(panel.Gifts!.Children, gift => Assert.NotNull(gift.FindClass("levelup-gift-icon")!.Style.BackgroundImage));
        var lines = Texts(panel.List!, "levelup-line");
        var four = Unlocks.At(rig.Store.Catalog, 4);
        var five = Unlocks.At(rig.Store.Catalog, 5);
        // The exact total rules out headings, merged lines and dropped unlocks. The checks on the
        // first and last line then fix the order, level 4 before level 5.
        Assert.Equal(four.Count + five.Count, lines.Count);
        Assert.All(lines, line => Assert.StartsWith("•  ", line));
        Assert.Contains(Name(rig, four[0]), lines[0]);
        Assert.Contains(Name(rig, five[^1]), lines[^1]);
        // Tests the beginning alone, since what follows it depends on the unlocks of level 6.
        Assert.StartsWith(Loc.Format("levelup.next", 6), panel.Next!.Text);
    }

    [Fact]
    public void No_toast_peeks_out_behind_the_panel_and_one_after_it_closes_stays()
    {
        using var rig = Rig(4, 5);
        var panel = Panel(rig);
        var toast = rig.Find<Label>("toast");

        rig.Hud.ShowToast(Loc.Format("hud.level_up", 5));
        // The toast is judged after a frame both times: while the panel is open that frame must
        // leave it hidden, and after closing the same frame must not take it away.
        rig.Host.RunFrame();
        Assert.False(HudRig.IsShown(toast));

        rig.Click(panel.Ok!);
        rig.Hud.ShowToast(Loc.Get("hud.drones_need_hub"));
        rig.Host.RunFrame();
        Assert.True(HudRig.IsShown(toast));
    }

    [Fact]
    public void The_button_acknowledges_up_to_the_level_shown_and_the_panel_stays_hidden()
    {
        using var rig = Rig(4, 5);
        var panel = Panel(rig);
        GameCommand? sent = null;
        // Subscribed before the click, because the command is executed during it.
        rig.Store.Executed += (command, _) => sent = command;

        rig.Click(panel.Ok!);

        Assert.Equal(LevelUpPanelController.AckCommand, sent?.Type);
        // One command covers both pending levels: acknowledging up to 5 removes 4 as well, which
        // leaves the list empty.
        Assert.Equal("5", sent!.Args[LevelUpPanelController.UptoKey]);
        Assert.Empty(rig.State.PendingLevelUps);
        Assert.False(HudRig.IsShown(panel.Overlay));
        Assert.Equal(0, panel.Showing);
    }

    [Fact]
    public void Another_change_keeps_the_panel_as_built_and_a_new_pending_level_rebuilds_it()
    {
        using var rig = Rig(4, 5);
        var panel = Panel(rig);
        // Serves as a marker: the same instance later means the panel was left alone, a different
        // one means its content was built again.
        var firstGift = panel.Gifts!.Children[0];

        rig.Store.Load(rig.State);
        Assert.Same(firstGift, panel.Gifts.Children[0]);

        // The state is changed in place, and the Load below is what makes the panel look at it
        // again.
        rig.State.Level = 6;
        rig.State.PendingLevelUps.Add(6);
        rig.Store.Load(rig.State);

        Assert.Equal(6, panel.Showing);
        Assert.Equal(Loc.Format("levelup.title", 6), panel.Title!.Text);
        Assert.NotSame(firstGift, panel.Gifts.Children[0]);
        // Nothing has been acknowledged yet, so the gifts of 4 and 5 stay in the sum when 6 joins
        // them.
        Assert.Equal(ExpectedGifts(rig, 4, 5, 6), Texts(panel.Gifts, "levelup-gift-text"));
        Assert.StartsWith(Loc.Format("levelup.next", 7), panel.Next!.Text);
    }

    [Fact]
    public void Without_pending_levels_the_panel_stays_hidden()
    {
        using var rig = Rig();

        Assert.False(HudRig.IsShown(Panel(rig).Overlay));
        Assert.Equal(0, Panel(rig).Showing);
    }

    [Fact]
    public void Only_the_overlay_the_panel_and_the_button_take_the_pointer()
    {
        using var rig = Rig(4, 5);
        var panel = Panel(rig);
        var box = panel.Overlay!.Children[0];

        Assert.NotEqual(PickMode.Ignore, panel.Overlay.PickMode);
        Assert.NotEqual(PickMode.Ignore, box.PickMode);
        Assert.NotEqual(PickMode.Ignore, panel.Ok!.PickMode);
        // Looks at direct children of the box, so the entries of the list and of the gift row, one
        // level deeper, get their own check below.
        Assert.All(box.Children.Where(c => c != panel.Ok), child => Assert.Equal(PickMode.Ignore, child.PickMode));
        Assert.All(panel.List!.Children.Concat(panel.Gifts!.Children), child => Assert.Equal(PickMode.Ignore, child.PickMode));
    }

    /// <summary>
    /// A known feature gets its localized text and an unknown one falls back to its id. An unknown
    /// kind gives the kind and the id, and its value of 3 does not appear.
    /// </summary>
    [Theory]
    [InlineData(UnlockKind.Feature, "attack", 0, "Attacks on other bases")]
    [InlineData(UnlockKind.Feature, "no_such_feature", 0, "no_such_feature")]
    [InlineData("odd", "thing", 3, "odd thing")]
    public void An_unlock_is_described_by_its_kind(string kind, string id, int value, string expected)
    {
        using var rig = Rig(4, 5);

        Assert.Equal(expected, Panel(rig).Describe(new UnlockInfo(kind, id, value)));
    }

    [Fact]
    public void A_building_level_line_names_the_first_gain_of_the_level()
    {
        using var rig = Rig(4, 5);
        var catalog = rig.Store.Catalog;
        // The base yield must differ between levels 1 and 2, otherwise the yield would not be the
        // gain that the line names.
        var producer = catalog.Buildings!.First(b => b!.Produces && b.ProducerAt(1)!.BaseYield != b.ProducerAt(2)!.BaseYield)!;

        var line = Panel(rig).Describe(new UnlockInfo(UnlockKind.BuildingLevel, producer.Id, 2));

        Assert.EndsWith("  " + Loc.Format("unlock.gain_yield", producer.ProducerAt(1)!.BaseYield, producer.ProducerAt(2)!.BaseYield), line);
        // Level 1 has no level before it to compare with, and a missing building has nothing to
        // compare, so both give an empty text.
        Assert.Equal("", LevelUpPanelController.LevelGain(producer, 1));
        Assert.Equal("", LevelUpPanelController.LevelGain(null, 3));
    }

    /// <summary>
    /// The level is the highest pending one, so Rig(4, 5) is a player at level 5. Max throws on an
    /// empty array, hence the separate case that gives level 1.
    /// </summary>
    private static HudRig Rig(params int[] pending) => new(state =>
    {
        state.Level = pending.Length > 0 ? pending.Max() : 1;
        state.PendingLevelUps = [.. pending];
    }, more: LevelUpHud.Build);

    private static LevelUpPanelController Panel(HudRig rig) => rig.Runtime.Scenes.FindFirst<LevelUpPanelController>()!;

    /// <summary>
    /// GroupBy keeps the order in which currencies first appear, so the expected gifts follow the
    /// order of the levels passed in.
    /// </summary>
    private static List<string> ExpectedGifts(HudRig rig, params int[] levels) =>
        levels.SelectMany(rig.Store.Engine.LevelGifts)
            .GroupBy(g => g.Currency)
            .Select(g => "+" + g.Sum(x => (long)x.Amount).ToString("N0", CultureInfo.InvariantCulture))
            .ToList();

    /// <summary>
    /// Handles both shapes of child: a line is itself the label with the class, while a gift holds
    /// that label somewhere beneath it.
    /// </summary>
    private static List<string> Texts(UiElement container, string className) =>
        container.Children.Select(c => c.HasClass(className) ? ((Label)c).Text : ((Label)c.FindClass(className)!).Text).ToList();

    /// <summary>
    /// Falls back to the id for a feature without a text, and for a building first to its catalog
    /// name and then to the id. Kinds other than Feature are treated as naming a building.
    /// </summary>
    private static string Name(HudRig rig, UnlockInfo unlock) =>
        unlock.Kind == UnlockKind.Feature
            ? Loc.Get("unlock.feature." + unlock.Id, unlock.Id)
            : Loc.Building(unlock.Id!, rig.Store.Catalog.Building(unlock.Id)?.DisplayName ?? unlock.Id);
}
