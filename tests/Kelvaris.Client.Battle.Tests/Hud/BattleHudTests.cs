/*
 * Checks the battle HUD at two levels. The first tests call the static text and number helpers of
 * BattleHudController directly; the later ones build a HudRig, change the battle or call the HUD,
 * run frames and then read the element tree. Labels and classes are mostly read after a frame has
 * run, since the HUD catches up with the battle there, while ShowResult fills its panel within the
 * call. Each rig is disposed by its test, because the battle state behind it is shared by the
 * process.
 */
using Kelvaris.Battle;
using Kelvaris.Client.Battle.Tests.Battle;
using Kelvaris.Core;
using Kelvaris.Engine.UI;
using Kelvaris.Net;
using Kelvaris.UI;
using Kelvaris.UI.Navigation;

namespace Kelvaris.Client.Battle.Tests.Hud;

[Collection(FlowCollection.Name)]
public sealed class BattleHudTests
{
    /// <summary>
    /// Fractions are cut and not rounded, so 59.99 reads 0:59 and does not jump to 1:00. A time
    /// below zero is held at 0:00.
    /// </summary>
    [Theory]
    [InlineData(90.7f, "1:30")]
    [InlineData(0.4f, "0:00")]
    [InlineData(-3f, "0:00")]
    [InlineData(180f, "3:00")]
    [InlineData(59.99f, "0:59")]
    public void The_timer_shows_whole_minutes_and_seconds(float remaining, string text) =>
        Assert.Equal(text, BattleHudController.TimerText(remaining));

    /// <summary>
    /// The limit itself counts as low: 30.0 is low and 30.1 is not. A finished battle is not low
    /// whatever time remains, as the case with 10 seconds shows.
    /// </summary>
    [Theory]
    [InlineData(30.0f, false, true)]
    [InlineData(30.1f, false, false)]
    [InlineData(0f, false, true)]
    [InlineData(10f, true, false)]
    public void The_timer_is_low_in_the_last_thirty_seconds_of_a_running_battle(float remaining, bool over, bool low) =>
        Assert.Equal(low, BattleHudController.IsLowTime(remaining, over));

    /// <summary>
    /// Halves go to the even neighbour: 12.5 becomes 12 and 13.5 becomes 14. The fill is the share
    /// of a bar 82 wide, so 0.125 gives 10.25, and it is clamped to 0 and 82. The text is not
    /// clamped, which is why 1.4 reads 140% beside a full bar.
    /// </summary>
    [Theory]
    [InlineData(0.125f, "12%", 10.25f)]
    [InlineData(0.135f, "14%", 11.07f)]
    [InlineData(1.4f, "140%", 82f)]
    [InlineData(-0.2f, "-20%", 0f)]
    public void Destruction_shows_the_percent_halves_to_even_and_the_fill_stays_in_the_bar(float destruction, string text, float fill)
    {
        Assert.Equal(text, BattleHudController.PercentText(destruction));
        Assert.Equal(fill, BattleHudController.FillWidth(destruction), 2);
    }

    /// <summary>
    /// The minus is the character U+2212 and not the ASCII hyphen, so a comparison with "-7" would
    /// fail. Zero carries no sign.
    /// </summary>
    [Theory]
    [InlineData(-7, "\u22127", -1)]
    [InlineData(0, "0", 0)]
    [InlineData(12, "+12", 1)]
    public void The_war_points_chip_signs_its_change(int delta, string text, int sign) =>
        Assert.Equal((text, sign), BattleHudController.PointsChip(delta));

    [Fact]
    public void The_hud_shows_the_cards_the_timer_and_the_plate_of_a_new_battle()
    {
        using var rig = new HudRig();

        var cards = rig.Root.FindAllClass("unit-card");
        Assert.Equal(2, cards.Count);
        Assert.Equal("×2", cards[0].Find<Label>("count")!.Text);
        Assert.True(cards[0].HasClass("selected"));
        // TimerText cuts fractions, so anything under 180 seconds would read 2:59. The rig has
        // already run two frames, hence 3:00 also shows that they took nothing off the displayed
        // time.
        Assert.Equal("3:00", rig.Find<Label>("timer-label").Text);
        Assert.False(rig.Find("timer-ring").HasClass("low"));
        Assert.Equal("0%", rig.Find<Label>("destruction-label").Text);
        Assert.Equal(3, rig.Root.FindAllClass("score-star").Count);
        Assert.Equal("Drill Yard", rig.Find<Label>("enemy-name").Text);
        // A practice base has no level to show; the server battle test expects the same element to
        // be visible.
        Assert.Equal(Display.None, rig.Find("enemy-level").Style.Display);
        Assert.Equal("Tap the ground to deploy troops", rig.Find<Label>("hint-label").Text);
        Assert.False(rig.Find("result-panel").HasClass("visible"));
        // The root covers the scene, so it must let pointer picks through or it would catch the
        // taps meant for the ground.
        Assert.Equal(PickMode.Ignore, rig.Root.PickMode);
    }

    [Fact]
    public void A_kind_deployed_to_its_last_keeps_its_card_disabled_at_zero()
    {
        // Cards follow the order of the army snapshot, and the first one starts selected. Listing
        // the single ranger first makes it both card 0 and the kind that the one deploy uses up.
        using var rig = new HudRig(new Dictionary<string, int> { ["ranger"] = 1, ["trooper"] = 2 });

        Assert.True(rig.Flow.TryDeployAt(rig.Flow.view!.CellToWorld(0.5f, 0.5f)));
        rig.Host.RunFrame(0.02f);

        var ranger = rig.Root.FindAllClass("unit-card")[0];
        Assert.Equal("×0", ranger.Find<Label>("count")!.Text);
        Assert.False(ranger.EnabledSelf);
        Assert.True(rig.Root.FindAllClass("unit-card")[1].EnabledSelf);
    }

    [Fact]
    public void The_hint_expires_on_unscaled_time_and_a_battle_without_defenders_hides_their_line()
    {
        using var rig = new HudRig();

        rig.Host.RunFor(3.2f, 0.1f);

        var hint = rig.Find<Label>("hint-label");
        Assert.Equal(string.Empty, hint.Text);
        Assert.True(hint.HasClass("empty"));
        Assert.Equal(Display.None, rig.Find("defenders-label").Parent!.Style.Display);
    }

    [Fact]
    public void Defenders_show_the_living_and_all_of_them()
    {
        using var rig = new HudRig(turret: true);
        rig.Host.RunFrame(0.02f);

        // The simulation decides whether the turret base has defending units, so both outcomes are
        // accepted. With none the line must be hidden; otherwise nothing has been fought yet, and
        // the living equal the total.
        var defenders = rig.Flow.Sim!.Units.Count(u => u.IsDefender);
        if (defenders == 0)
        {
            Assert.Equal(Display.None, rig.Find("defenders-label").Parent!.Style.Display);
            return;
        }

        Assert.Equal($"Defenders {defenders}/{defenders}", rig.Find<Label>("defenders-label").Text);
    }

    [Fact]
    public void The_local_result_then_the_verdict_fill_the_panel_and_the_same_stars_do_not_pop_again()
    {
        using var rig = new HudRig();
        var result = new BattleResult { Stars = 1, Destruction = 0.5f, BuildingsDestroyed = 2, BuildingsTotal = 4 };
        result.UnitsLost["trooper"] = 3;

        // A null verdict means the server has not answered: the panel shows the local figures and
        // says it is still confirming. The second that follows gives the three stars time to
        // appear.
        rig.Hud.ShowResult(result, false, "Drill Yard", null);
        rig.Host.RunFor(1f, 0.1f);
        var stars = rig.Root.FindAllClass("result-star");

        Assert.True(rig.Find("result-panel").HasClass("visible"));
        Assert.Equal("Raid complete", rig.Find<Label>("result-title").Text);
        Assert.Equal("Confirming the result…", rig.Find<Label>("result-server").Text);
        Assert.Equal(["\u22123"], Chips(rig));
        Assert.All(stars, s => Assert.True(s.HasClass("on")));
        // Each star gets "on" once it has appeared, but only as many as were won get "earned",
        // here one of three.
        Assert.Equal([true, false, false], stars.Select(s => s.HasClass("earned")));

        // The army return lies a minute in the past, so it adds no chip. The star count equals the
        // local one, which is the condition for keeping the star elements.
        var verdict = new ServerClient.FinishBattleResponse { stars = 1, destruction = 0.625f, lootOre = 1200, pointsDelta = -7, warPoints = 1450, armyReturnUtc = GameServices.Instance.ServerNow.AddMinutes(-1) };
        rig.Hud.ShowResult(result, false, "Drill Yard", verdict);

        // Getting the very same elements back proves that the row was not rebuilt, and a rebuild
        // is what would play the stars again.
        Assert.Equal(stars, rig.Root.FindAllClass("result-star"));
        Assert.Equal("Destruction 62% · 2/4 buildings", rig.Find<Label>("result-destruction").Text);
        // The local loss of 3 gives way to zero, since the verdict carries no loss maps and Sum
        // reads null as 0.
        Assert.Equal(["+1,200", "\u22127", "0", "0"], Chips(rig));
        Assert.True(rig.Root.FindAllClass("result-chip-text")[1].HasClass("bad"));
        Assert.Equal("War points: 1,450", rig.Find<Label>("result-server").Text);

        // Two changes are made at once: a different star count forces new star elements and the
        // victory title, and a return five minutes ahead adds the fifth chip.
        verdict.stars = 2;
        verdict.armyReturnUtc = GameServices.Instance.ServerNow.AddMinutes(5);
        rig.Hud.ShowResult(result, false, "Drill Yard", verdict);
        Assert.NotEqual(stars[0], rig.Root.FindAllClass("result-star")[0]);
        Assert.Equal(5, Chips(rig).Count);
        Assert.Equal("Victory!", rig.Find<Label>("result-title").Text);
    }

    [Fact]
    public void A_zero_change_chip_is_neither_good_nor_bad_and_a_practice_says_so()
    {
        using var rig = new HudRig();

        rig.Hud.ShowResult(new BattleResult(), true, "Drill Yard", null);

        // A practice battle shows no loot or points chips, so Single finds just the losses, which
        // are zero here.
        var text = rig.Root.FindAllClass("result-chip-text").Single();
        Assert.Equal("0", ((Label)text).Text);
        Assert.False(text.HasClass("good") || text.HasClass("bad"));
        Assert.Equal("Defeat", rig.Find<Label>("result-title").Text);
        Assert.True(rig.Find("result-emblem").HasClass("loss"));
        Assert.Equal("Practice battle: nothing is won or lost", rig.Find<Label>("result-server").Text);
    }

    [Fact]
    public void Ending_the_battle_shows_the_result_and_closes_the_controls()
    {
        using var rig = new HudRig();

        rig.Flow.EndBattle();
        rig.Host.RunFrames(3, 0.1f);

        Assert.True(rig.Find("result-panel").HasClass("visible"));
        Assert.False(rig.Find("end-button").EnabledSelf);
        Assert.Equal(Display.None, rig.Find("tactics-bar").Style.Display);
        Assert.All(rig.Root.FindAllClass("unit-card"), c => Assert.False(c.EnabledSelf));
        Assert.False(rig.Find("timer-ring").HasClass("low"));
    }

    [Fact]
    public void A_damage_popup_rises_and_is_gone_after_its_time()
    {
        using var rig = new HudRig();

        rig.Hud.ShowDamage(new System.Numerics.Vector3(0f, 0f, 0f), 25);
        rig.Host.RunFrame(0.1f);
        var popup = rig.Root.FindAllClass("damage-popup").Single();
        Assert.Equal("-25", ((Label)popup).Text);
        // Top is measured downwards, so a rising popup has a smaller value in the later frame.
        var top = popup.Style.Top!.Value.Value;
        rig.Host.RunFrame(0.3f);
        Assert.True(popup.Style.Top!.Value.Value < top);

        rig.Host.RunFor(1f, 0.1f);
        Assert.Empty(rig.Root.FindAllClass("damage-popup"));
        Assert.Empty(rig.Hud.Popups);
    }

    [Fact]
    public void Quick_hits_on_one_spot_add_up_in_numbers_spaced_apart_and_another_spot_gets_its_own()
    {
        using var rig = new HudRig();
        var spot = new System.Numerics.Vector3(1f, 2f, 0f);
        var total = 0;

        // Fourteen hits of 10 to 23 land 0.05 seconds apart, 231 in all over 0.7 seconds. A hit
        // inside the merge window is added to the spot's latest popup; a later one opens a new
        // popup, which gives two or three.
        for (var i = 0; i < 14; i++)
        {
            rig.Hud.ShowDamage(spot, 10 + i);
            total += 10 + i;
            rig.Host.RunFrame(0.05f);
        }
        rig.Hud.ShowDamage(spot + new System.Numerics.Vector3(1.5f, 0f, 0f), 7);

        var atSpot = rig.Hud.Popups.Where(p => p.World == spot).OrderBy(p => p.Born).ToList();
        Assert.InRange(atSpot.Count, 2, 3);
        // The small allowance absorbs float rounding in the summed frame times.
        Assert.All(atSpot.Zip(atSpot.Skip(1)), pair => Assert.True(pair.Second.Born - pair.First.Born >= BattleHudController.PopupMergeSeconds - 0.001f));
        Assert.Equal(total, atSpot.Sum(p => p.Amount));
        Assert.Equal(atSpot.Select(p => "-" + p.Amount), atSpot.Select(p => p.Label.Text));
        Assert.Equal("-7", Assert.Single(rig.Hud.Popups, p => p.World != spot).Label.Text);
    }

    [Fact]
    public void The_back_key_during_a_battle_never_asks_to_quit()
    {
        using var rig = new HudRig();
        var navigator = UiNavigator.For(rig.Host.Runtime.Scenes.FindFirst<UiDocument>())!;

        // The key press has to reach the navigator through the scripted input, so frames must run
        // before the dialog is looked for.
        rig.Input.PressBack().NextFrame();
        rig.Host.RunFrames(2, 0.02f);

        Assert.False(navigator.IsDialogOpen);
        Assert.False(rig.Flow.IsOver);
    }

    [Fact]
    public void Missing_loss_maps_count_as_none_lost() =>
        Assert.Equal(0, BattleHudController.Sum(null));

    /// <summary>
    /// Texts come in tree order, so the tests compare the order of the chips as well as their
    /// content.
    /// </summary>
    private static List<string> Chips(HudRig rig) =>
        rig.Root.FindAllClass("result-chip-text").Select(e => ((Label)e).Text).ToList();
}
