/*
 * Checks the battle reports window of a signed-in player against a loopback server. Most tests put
 * reports on the server through the rig, open the window, run frames until the load has answered,
 * then read cards, badges and the status label from the UI tree. Tests that need a reply the
 * server would not give hand one made by Reply straight to Apply. The player token and the pending
 * revenge target are static, so they outlive a single rig.
 */
using Kelvaris.Battle;
using Kelvaris.Client.Screens.Tests.Net;
using Kelvaris.Engine.Runtime;
using Kelvaris.Engine.UI;
using Kelvaris.Localization;
using Kelvaris.Net;
using Kelvaris.UI;
using Kelvaris.World;
using Tab = Kelvaris.UI.ReportsPanelController.Tab;

namespace Kelvaris.Client.Screens.Tests.Windows;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other. That matters here
/// because each rig overwrites the static DeviceIdentity.Token.
/// </summary>
[Collection(NetworkCollection.Name)]
public sealed class ReportsPanelTests
{
    [Fact]
    public void Unseen_defences_open_the_defence_tab_with_their_badge_and_the_next_load_finds_them_seen()
    {
        using var rig = new ReportsRig();
        // Reports are unseen unless stated, so this stores three unseen defences and two seen
        // attacks: badge 3 on one tab, none on the other.
        rig.Store([rig.Report(true), rig.Report(true), rig.Report(true), rig.Report(false, seen: true), rig.Report(false, seen: true)]);

        rig.OpenAndLoad();

        Assert.Equal(Tab.Defence, rig.Reports.Shown);
        Assert.Equal(("3", ""), (rig.BadgeOf(Tab.Defence), rig.BadgeOf(Tab.Attack)));
        Assert.Equal(3, rig.Cards.Count);
        Assert.False(HeadlessWindowRig.IsShown(rig.Status));
        Assert.True(rig.Rig.Find("reports-tabs").Children[0].HasClass("selected"));

        // Nothing in the test marks the reports as seen. The first load must do that, so the
        // second one returns the same three without badges or "new" labels.
        rig.Reports.Close();
        rig.OpenAndLoad();
        Assert.Equal(("", ""), (rig.BadgeOf(Tab.Defence), rig.BadgeOf(Tab.Attack)));
        Assert.All(rig.Cards, c => Assert.Empty(ReportsRig.Texts(c, "report-new")));
    }

    /// <summary>
    /// Only the pair "no unseen defence, unseen attack" leads to the attack tab; with both or
    /// neither unseen, defence wins.
    /// </summary>
    [Theory]
    [InlineData(false, true, Tab.Attack)]
    [InlineData(true, true, Tab.Defence)]
    [InlineData(false, false, Tab.Defence)]
    public void The_window_opens_on_the_attack_tab_only_when_only_attacks_are_unseen(bool defenceUnseen, bool attackUnseen, Tab expected)
    {
        using var rig = new ReportsRig();
        // One report per tab, with the flags inverted because Report takes "seen" while the cases
        // state "unseen".
        rig.Store([rig.Report(true, seen: !defenceUnseen), rig.Report(false, seen: !attackUnseen)]);

        rig.OpenAndLoad();

        Assert.Equal(expected, rig.Reports.Shown);
        Assert.Equal(attackUnseen ? "1" : "", rig.BadgeOf(Tab.Attack));
    }

    [Theory]
    [InlineData(100, "99+")]
    [InlineData(99, "99")]
    [InlineData(1, "1")]
    public void A_badge_shows_the_count_up_to_99_and_99_plus_from_100(int unseen, string badge)
    {
        // The server lists the newest fifty reports, so a hundred unseen ones only come from a longer reply.
        using var rig = new ReportsRig();
        // The window is prewarmed but never opened, and no frame runs after Apply, so the badge
        // has to be right as soon as Apply returns.
        rig.Reports.Prewarm();
        rig.Reports.Apply(Reply([.. Enumerable.Range(0, unseen).Select(_ => rig.Report(true))]));

        Assert.Equal(badge, rig.BadgeOf(Tab.Defence));
        // The static helper is checked with the same count, so the label and BadgeText cannot
        // drift apart.
        Assert.Equal(badge, ReportsPanelController.BadgeText(unseen));
    }

    [Fact]
    public void The_result_follows_the_stars_a_defence_lost_at_two_an_attack_at_one_and_a_defence_at_one_was_defended()
    {
        using var rig = new ReportsRig();
        // The outcome depends on the side: two stars lose a defence but one does not, while a
        // single star is still a loss for an attack and three are a win. Cards are expected in the
        // order stored here.
        rig.Store([rig.Report(true, stars: 2), rig.Report(true, stars: 1), rig.Report(false, stars: 1), rig.Report(false, stars: 3)]);

        rig.OpenAndLoad();
        // Cards reads whatever the list holds at that moment, so the defence cards are kept before
        // the click switches the tab.
        var defences = rig.Cards;
        rig.Rig.Click(rig.Rig.Find("reports-tabs").Children[(int)Tab.Attack]);
        var attacks = rig.Cards;

        Assert.Equal([Loc.Get("rep.loss"), Loc.Get("rep.defended")], defences.Select(c => ReportsRig.Texts(c, "report-result")[0]));
        Assert.Equal([Loc.Get("rep.loss"), Loc.Get("rep.win")], attacks.Select(c => ReportsRig.Texts(c, "report-result")[0]));
        Assert.Equal([true, false, true, false], defences.Concat(attacks).Select(c => c.HasClass("loss")));
        Assert.Equal(
            [3, 3, 3, 3],
            defences.Concat(attacks).Select(c => c.FindAllClass("report-star").Count));
        // Each card carries three star elements however many were earned; an earned one is told by
        // a tint other than EmptyStarTint, giving 2, 1, 1 and 3.
        Assert.Equal(
            [2, 1, 1, 3],
            defences.Concat(attacks).Select(c => c.FindAllClass("report-star").Count(s => s.Style.BackgroundTint != ReportsPanelController.EmptyStarTint)));
    }

    [Fact]
    public void The_figures_carry_their_signs_and_colours_and_zero_loot_is_neither_good_nor_bad()
    {
        using var rig = new ReportsRig();
        // The minutes fix the card order, so defences[0] is the one from a minute ago. The default
        // single star makes destruction 30% on each card.
        rig.Store([
            rig.Report(true, loot: 0, points: -8, units: 0, minutesAgo: 1),
            rig.Report(true, loot: 1500, points: 0, units: 4, minutesAgo: 2),
            rig.Report(false, loot: 0, points: 12, units: 3, minutesAgo: 3),
        ]);

        rig.OpenAndLoad();
        var defences = rig.Cards.Select(Figures).ToArray();
        rig.Rig.Click(rig.Rig.Find("reports-tabs").Children[(int)Tab.Attack]);
        var attack = Figures(Assert.Single(rig.Cards));

        // Figures come as destruction, loot, points, units lost. Loot takes its sign from the
        // side, even at zero: "−0" for a defence, "+0" for an attack. Zero points have no sign,
        // and zeros have no colour. The minus is the typographic character, not a hyphen.
        Assert.Equal(["30%", "−0", "−8 bad", "0"], defences[0]);
        Assert.Equal(["30%", "−1,500 bad", "0", "−4 bad"], defences[1]);
        Assert.Equal(["30%", "+0", "+12 good", "−3 bad"], attack);
    }

    [Fact]
    public void The_smallest_points_change_draws_its_whole_value()
    {
        using var rig = new ReportsRig();
        rig.Reports.Prewarm();
        // int.MinValue has no positive counterpart in an int: negating it overflows, and Math.Abs
        // throws. The sign and digits must therefore be formed without either.
        rig.Reports.Apply(Reply([rig.Report(true, points: int.MinValue)]));

        // Index 2 is the points figure. Unlike loot, it is expected without thousands separators.
        Assert.Equal("−2147483648 bad", Figures(Assert.Single(rig.Cards))[2]);
    }

    [Fact]
    public void A_name_shows_its_tag_after_a_hash_and_without_a_tag_alone_with_the_level_and_the_age()
    {
        using var rig = new ReportsRig();
        // An empty tag is the default, so Orin shows no hash. His 180 minutes must turn into
        // hours, while 30 stays in minutes.
        rig.Store([rig.Report(true, name: "Vex", tag: "K7Q2", minutesAgo: 30), rig.Report(true, name: "Orin", seen: true, minutesAgo: 180)]);

        rig.OpenAndLoad();

        Assert.Equal(["Vex #K7Q2", "Orin"], rig.Cards.Select(c => ReportsRig.Texts(c, "report-name")[0]));
        Assert.Equal([Loc.Format("common.lv", 7), Loc.Format("common.lv", 7)], rig.Cards.Select(c => ReportsRig.Texts(c, "report-lv")[0]));
        // Only the unseen report has a "new" label; on the seen card the element is absent, so the
        // array is empty.
        Assert.Equal([1, 0], rig.Cards.Select(c => ReportsRig.Texts(c, "report-new").Length));
        Assert.Equal([Loc.Format("time.min_ago", 30), Loc.Format("time.h_ago", 3)], rig.Cards.Select(c => ReportsRig.Texts(c, "report-time")[0]));
    }

    [Fact]
    public void An_empty_tab_says_so()
    {
        using var rig = new ReportsRig();

        // Nothing was stored, so the load succeeds with an empty list, and the status label
        // explains that separately for each tab.
        rig.OpenAndLoad();
        Assert.Equal(Loc.Get("rep.none_defence"), rig.Status.Text);
        Assert.True(HeadlessWindowRig.IsShown(rig.Status));
        rig.Rig.Click(rig.Rig.Find("reports-tabs").Children[(int)Tab.Attack]);
        Assert.Equal(Loc.Get("rep.none_attack"), rig.Status.Text);
        Assert.Empty(rig.Cards);
        // Single also proves that the summary holds one chip text, the war points, shown even at
        // zero.
        Assert.Equal(Loc.Format("rep.war_points", 0), ReportsRig.Texts(rig.Rig.Find("reports-summary"), "rep-chip-text").Single());
    }

    [Fact]
    public void A_failed_load_keeps_the_old_cards_and_says_why()
    {
        using var rig = new ReportsRig();
        rig.Store([rig.Report(true), rig.Report(true)]);
        rig.OpenAndLoad();
        rig.Reports.Close();

        // The server still answers here but does not accept this token, which must read as a
        // failed load rather than a missing connection.
        DeviceIdentity.Token = "not-a-token";
        rig.OpenAndLoad();
        Assert.Equal(Loc.Get("rep.load_failed"), rig.Status.Text);
        Assert.Equal(2, rig.Cards.Count);

        rig.Reports.Close();
        // With the server stopped no answer comes at all, so the message changes. The two cards
        // and the badge still stem from the first, successful load.
        rig.Server.Stop();
        rig.OpenAndLoad();
        Assert.Equal(Loc.Get("common.no_connection"), rig.Status.Text);
        Assert.True(HeadlessWindowRig.IsShown(rig.Status));
        Assert.Equal(2, rig.Cards.Count);
        Assert.Equal("2", rig.BadgeOf(Tab.Defence));
    }

    [Fact]
    public void Revenge_closes_the_window_and_opens_the_world_map_with_that_player_as_the_target()
    {
        using var rig = new ReportsRig();
        var worldMaps = 0;
        // The world map is replaced by a builder that only counts, so the test sees that the scene
        // was loaded once without needing its content.
        rig.Rig.Runtime.Scenes.Register(WorldMapScene.Name, _ => worldMaps++);
        new SceneObject("flow", rig.Rig.Runtime).AddComponent<HomeFlow>();
        ProcessState.Reset();
        var report = rig.Report(true, name: "Vex");
        report.canRevenge = true;
        rig.OpenAndLoad();
        // The server's own list is empty; this reply replaces it with two reports, of which only
        // the first allows revenge. Hence one button is expected.
        rig.Reports.Apply(Reply([report, rig.Report(true)]));

        Assert.Single(rig.List.FindAllClass("report-revenge"));
        Assert.Equal(Loc.Get("rep.revenge"), ReportsRig.Texts(rig.Cards[0], "report-revenge-label").Single());
        rig.Rig.Click(rig.List.FindClass("report-revenge")!);

        Assert.False(rig.Rig.Navigator.IsModalOpen);
        // Report builds the other player's id as "p-" plus the name, so "Vex" becomes "p-Vex".
        Assert.Equal("p-Vex", BattleContext.PendingRevengeId);
        // The map loads over several frames, so the test waits for both the build and the end of
        // loading before it reads the active scene.
        Assert.True(rig.Rig.Host.RunUntilReal(() => worldMaps == 1 && !SceneLoader.IsLoading, LoopbackRig.Patience));
        Assert.Equal(WorldMapScene.Name, rig.Rig.Runtime.Scenes.ActiveSceneName);
        ProcessState.Reset();
    }

    [Fact]
    public void Revenge_leaves_no_target_behind_when_the_map_does_not_open()
    {
        using var rig = new ReportsRig();
        ProcessState.Reset();
        rig.OpenAndLoad();

        // First case: the scene has no HomeFlow, so nothing can open the map and the target must
        // not stay set.
        rig.Reports.Revenge("p-Vex");
        Assert.Null(BattleContext.PendingRevengeId);

        new SceneObject("flow", rig.Rig.Runtime).AddComponent<HomeFlow>();
        rig.Rig.Runtime.Scenes.Register("Elsewhere", _ => { });
        SceneLoader.Load("Elsewhere");
        // Second case: HomeFlow exists, but another load is running. The assertion makes sure that
        // Revenge is really called during that load, since no frame runs in between.
        Assert.True(SceneLoader.IsLoading);
        rig.Reports.Revenge("p-Vex");
        Assert.Null(BattleContext.PendingRevengeId);
    }

    /// <summary>
    /// Builds a successful reply for Apply without a request. serverUtc is the current time, the
    /// clock from which Report subtracts its minutes.
    /// </summary>
    private static ServerClient.Reply<ServerClient.ReportsResponse> Reply(List<ServerClient.ReportItem> items) =>
        new() { Ok = true, Status = 200, Body = new ServerClient.ReportsResponse { items = items, serverUtc = DateTime.UtcNow } };

    /// <summary>
    /// Joins each figure's text with its colour class, such as "−8 bad", so one comparison covers
    /// both; a neutral figure is the bare text.
    /// </summary>
    private static string[] Figures(UiElement card) =>
        [.. card.FindAllClass("report-stat-text").OfType<TextElement>()
            .Select(t => t.Text + (t.HasClass("good") ? " good" : "") + (t.HasClass("bad") ? " bad" : ""))];
}
