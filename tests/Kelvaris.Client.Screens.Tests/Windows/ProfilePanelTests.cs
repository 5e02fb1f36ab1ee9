/*
 * Checks the profile window: choosing an avatar, renaming with its cooldown, the battle cards, the
 * war bar, the resource rows and the back key. Some tests go through the server and count the
 * requests to a path, so they can also prove that nothing was sent. Others hand a prepared reply
 * to `ApplyName`, `ApplyStats` or `ApplyWar`, which makes exact numbers possible without playing
 * battles or waiting. Name, avatar and rename time live in the shared `GameServices.Instance`,
 * which tests set before opening the window when the first display depends on them.
 */
using Kelvaris.Audio;
using Kelvaris.Client.Screens.Tests.Net;
using Kelvaris.Core;
using Kelvaris.Engine.UI;
using Kelvaris.Localization;
using Kelvaris.Net;
using Kelvaris.Rules;
using Kelvaris.UI;

namespace Kelvaris.Client.Screens.Tests.Windows;

[Collection(NetworkCollection.Name)]
public sealed class ProfilePanelTests
{
    [Fact]
    public void At_level_one_the_cells_above_it_are_locked_with_their_level_and_a_tap_on_one_is_denied()
    {
        using var rig = new ProfileRig(level: 1);
        rig.OpenAndLoad();
        rig.Rig.Click(rig.Rig.Find<Button>("profile-avatar"));
        Assert.True(rig.Right.HasClass("picking"));

        var cells = rig.Rig.Find("avatar-grid").Children;
        // Avatar ids run from 0 up to and including `Avatars.Count`, which makes one cell more
        // than the count.
        Assert.Equal(Avatars.Count + 1, cells.Count);
        // The expected locks are computed per id for level 1, so the test also holds the cells to
        // the order of their ids.
        Assert.Equal(
            Enumerable.Range(0, Avatars.Count + 1).Select(id => !Avatars.IsUnlocked(id, 1)),
            cells.Select(c => c.HasClass("avatar-cell-locked")));
        Assert.False(rig.Cell(0).HasClass("avatar-cell-locked"));
        var locked = rig.Cell(3);
        Assert.Equal(Loc.Format("common.lv", Avatars.UnlockLevelOf(3)), ProfileRig.Texts(locked, "avatar-level"));
        Assert.NotNull(locked.FindClass("avatar-lock"));

        // `PlayCount` keeps a running total, so it is noted before the tap; one more afterwards
        // means exactly one sound.
        var plays = AudioService.Instance.PlayCount;
        rig.Rig.Click(locked);
        Assert.Equal(Loc.Format("profile.unlocks_at", 3), rig.Status.Text);
        Assert.Equal(plays + 1, AudioService.Instance.PlayCount);
        // The refusal happens in the client, and the server is never asked.
        Assert.Equal(0, rig.RequestsTo("/v1/profile/avatar"));
    }

    [Fact]
    public void Tapping_the_current_avatar_sends_nothing_and_closes_the_picker_and_another_is_saved_on_the_server()
    {
        using var rig = new ProfileRig(level: 5);
        rig.OpenAndLoad();
        rig.Rig.Click(rig.Rig.Find<Button>("profile-avatar"));

        rig.Rig.Click(rig.Cell(GameServices.Instance.AvatarId));
        Assert.False(rig.Right.HasClass("picking"));
        Assert.Equal(0, rig.RequestsTo("/v1/profile/avatar"));

        // The counter is attached after the tap on the current avatar, so it covers the real
        // change alone.
        var announced = 0;
        GameServices.Instance.ProfileChanged += () => announced++;
        rig.Rig.Click(rig.Rig.Find<Button>("profile-avatar"));
        rig.Rig.Click(rig.Cell(5));
        // The reply arrives later than the click, so the checks must wait for it.
        rig.AwaitSave();

        // The count covers the whole test: still one, so neither tap on the avatar button sent
        // anything either.
        Assert.Equal(1, rig.RequestsTo("/v1/profile/avatar"));
        Assert.Equal(5, GameServices.Instance.AvatarId);
        Assert.Equal(1, announced);
        Assert.Equal(Loc.Get("profile.avatar_saved"), rig.Status.Text);
        Assert.False(rig.Right.HasClass("picking"));
        Assert.True(rig.Cell(5).HasClass("avatar-cell-selected"));
        Assert.False(rig.Cell(0).HasClass("avatar-cell-selected"));
    }

    [Fact]
    public void The_same_name_and_an_invalid_name_send_nothing_and_say_why()
    {
        using var rig = new ProfileRig();
        GameServices.Instance.PlayerName = "Vega";
        rig.OpenAndLoad();

        // The spaces around the name do not make it a new one: it still counts as `Vega`.
        rig.Rename("  Vega ");
        Assert.Equal(Loc.Get("profile.same_name"), rig.Hint.Text);
        // Noted after the first attempt, so the one extra sound belongs to the invalid name.
        var plays = AudioService.Instance.PlayCount;
        rig.Rename("x!");
        Assert.Equal(Loc.Get("login.name_rule"), rig.Hint.Text);
        Assert.Equal(plays + 1, AudioService.Instance.PlayCount);
        Assert.Equal(0, rig.RequestsTo("/v1/profile/name"));

        // Messages hide the standing hint for `MessageSeconds`; the extra 0.2 seconds carries the
        // clock safely past the end.
        rig.Rig.Host.RunFor(ProfilePanelController.MessageSeconds + 0.2);
        Assert.Equal(Loc.Get("profile.free_once"), rig.Hint.Text);
    }

    [Fact]
    public void A_rename_on_the_server_takes_its_tag_and_starts_the_cooldown_which_the_server_then_enforces()
    {
        using var rig = new ProfileRig();
        rig.OpenAndLoad();
        rig.Rename("First Name");
        Assert.Equal("First Name", GameServices.Instance.PlayerName);
        Assert.Equal(4, GameServices.Instance.PlayerTag.Length);
        // Giving the first name does not count as a change, so no cooldown runs and the second
        // rename is accepted at once.
        Assert.Null(GameServices.Instance.NameChangedUtc);

        rig.Rename("Second Name");
        Assert.Equal(Loc.Get("profile.name_changed"), rig.Hint.Text);
        Assert.Equal("Second Name #" + GameServices.Instance.PlayerTag, rig.Rig.Find<Label>("profile-name").Text);
        Assert.False(rig.Editor.HasClass("visible"));
        Assert.NotNull(GameServices.Instance.NameChangedUtc);
        Assert.False(rig.NameButton.EnabledSelf);

        // The button is disabled now; a device that forgot the rename sends the next one and the server refuses it.
        GameServices.Instance.NameChangedUtc = null;
        // One frame lets the panel enable the button again after the time was cleared.
        rig.Rig.Host.RunFrame();
        rig.Rename("Third Name");
        Assert.Equal("Second Name", GameServices.Instance.PlayerName);
        // The remaining time in the message is not known to the second, so only the first ten
        // characters, which come before it, are compared.
        Assert.StartsWith(Loc.Format("profile.name_wait", "")[..10], rig.Hint.Text);
        // The refusal restored the rename time the client had forgotten. Adding the cooldown and
        // taking away the present leaves about 24 hours; the range allows about six minutes below
        // that and 36 seconds above it.
        var left = GameServices.Instance.NameChangedUtc!.Value + ProfilePanelController.RenameCooldown - GameServices.Instance.ServerNow;
        Assert.InRange(left.TotalHours, 23.9, 24.01);
        Assert.False(rig.NameButton.EnabledSelf);
    }

    [Fact]
    public void A_refusal_with_an_hour_to_wait_keeps_the_button_disabled_and_counts_down_from_an_hour()
    {
        using var rig = new ProfileRig();
        rig.OpenAndLoad();

        // Nothing is sent here: the prepared refusal goes straight to the method that handles the
        // reply.
        rig.Profile.ApplyName(Refused(retryAfterSeconds: 3600));

        Assert.Equal(Loc.Format("profile.name_wait", UiText.Span(TimeSpan.FromHours(1))), rig.Hint.Text);
        rig.Rig.Host.RunFor(ProfilePanelController.MessageSeconds + 0.2);
        Assert.False(rig.NameButton.EnabledSelf);
        // Once the message has run out, the standing hint takes over and must still count from the
        // same hour.
        Assert.Equal(Loc.Format("profile.next_change", UiText.Span(TimeSpan.FromHours(1))), rig.Hint.Text);
    }

    [Fact]
    public void A_refusal_without_a_wait_keeps_the_button_disabled_until_the_last_rename_cooldown_ends()
    {
        using var rig = new ProfileRig();
        rig.OpenAndLoad();
        var changed = GameServices.Instance.ServerNow.AddHours(-20);

        // With no wait given, the panel has to work from the time of the last rename: 24 hours
        // less the 20 that have passed leaves 4.
        rig.Profile.ApplyName(Refused(retryAfterSeconds: 0, changed));
        rig.Rig.Host.RunFor(ProfilePanelController.MessageSeconds + 0.2);

        Assert.False(rig.NameButton.EnabledSelf);
        Assert.Equal(Loc.Format("profile.next_change", UiText.Span(TimeSpan.FromHours(4))), rig.Hint.Text);
    }

    [Theory]
    [InlineData(23, false)]
    [InlineData(24, true)]
    public void A_rename_a_day_ago_frees_the_button_and_one_23_hours_ago_leaves_an_hour(int hoursAgo, bool free)
    {
        using var rig = new ProfileRig();
        // The server's replies adjust the clock by a few milliseconds; a second of slack keeps the day whole.
        GameServices.Instance.NameChangedUtc = GameServices.Instance.ServerNow.AddHours(-hoursAgo).AddSeconds(free ? -1 : 0);
        rig.OpenAndLoad();

        Assert.Equal(free, rig.NameButton.EnabledSelf);
        Assert.Equal(free ? Loc.Get("profile.free_once") : Loc.Format("profile.next_change", UiText.Span(TimeSpan.FromHours(1))), rig.Hint.Text);
    }

    /// <summary>
    /// Two rows land on a half: 1 of 8 is 12.5 and goes down to 12, while 3 of 8 is 37.5 and goes
    /// up to 38, each to the even number. Exactly 50% already counts as good, and no battles give a
    /// dash without a colour.
    /// </summary>
    [Theory]
    [InlineData(1, 7, "12%", "bad")]
    [InlineData(3, 5, "38%", "bad")]
    [InlineData(4, 4, "50%", "good")]
    [InlineData(0, 0, "—", "")]
    public void A_rate_card_rounds_halves_to_even_and_colours_below_half_bad(int won, int lost, string value, string colour)
    {
        using var rig = new ProfileRig();
        rig.OpenAndLoad();

        // All battles are attacks, so the first card alone carries the numbers.
        rig.Profile.ApplyStats(Stats(won, lost, 0, 0));

        var card = rig.Rig.Find("profile-battles").Children[0];
        Assert.Equal(value, ProfileRig.Texts(card, "stat-card-value"));
        Assert.Equal(colour, Colour(card));
        Assert.Equal(Loc.Format("profile.wl", won, lost), ProfileRig.Texts(card, "stat-card-sub"));
    }

    /// <summary>
    /// Without a loss the wins are divided by one, so 5 to 0 gives 5.00. No battles at all give a
    /// dash, not 0.00.
    /// </summary>
    [Theory]
    [InlineData(5, 0, "5.00", "good")]
    [InlineData(3, 1, "3.00", "good")]
    [InlineData(1, 4, "0.25", "bad")]
    [InlineData(0, 0, "—", "")]
    public void The_ratio_card_counts_every_battle_and_one_loss_as_none(int won, int lost, string value, string colour)
    {
        using var rig = new ProfileRig();
        rig.OpenAndLoad();

        // Wins and losses are split between attacks and defences, with the odd one going to
        // attacks. For 1 to 4 the attacks alone are 1 to 2, or 0.50, so only a card that adds both
        // kinds shows 0.25.
        rig.Profile.ApplyStats(Stats(won - won / 2, lost - lost / 2, won / 2, lost / 2));

        var card = rig.Rig.Find("profile-battles").Children[2];
        Assert.Equal(value, ProfileRig.Texts(card, "stat-card-value"));
        Assert.Equal(colour, Colour(card));
    }

    /// <summary>
    /// Without a goal the bar stays empty whatever the points. 900 of 600 would be 150% and stops
    /// at 100 with nothing left, while 150 of 600 fills 25% and leaves 450.
    /// </summary>
    [Theory]
    [InlineData(120, 0, 0f, 0)]
    [InlineData(900, 600, 100f, 0)]
    [InlineData(150, 600, 25f, 450)]
    public void The_war_bar_is_empty_without_a_goal_and_full_past_it(int points, int promotionAt, float fill, int left)
    {
        using var rig = new ProfileRig();
        rig.OpenAndLoad();

        rig.Profile.ApplyWar(new ServerClient.Reply<ServerClient.LeaderboardResponse>
        {
            Ok = true,
            Status = 200,
            Body = new ServerClient.LeaderboardResponse { myRank = 4, myWarPoints = points, promotionAt = promotionAt },
        });

        var war = rig.Rig.Find("profile-war");
        Assert.Equal(Length.Percent(fill), war.FindClass("bar-fill")!.Style.Width);
        Assert.Equal(Loc.Format("profile.next_planet", left.ToString("N0")), ProfileRig.Texts(war, "profile-wp-next"));
        // Both values share one class and are told apart by order: war points first, then the
        // rank.
        Assert.Equal(Loc.Format("common.wp", points.ToString("N0")), ((Label)war.FindAllClass("stat-value")[0]).Text);
        Assert.Equal(Loc.Format("profile.rank_place", 4, Loc.Get("map.planet")), ((Label)war.FindAllClass("stat-value")[1]).Text);
    }

    [Fact]
    public void The_server_fills_the_war_rows_and_the_cards_and_a_capped_balance_shows_its_storage()
    {
        using var rig = new ProfileRig();
        // The balance is set before the window opens, so the row is filled with it from the start.
        StateEngine.SetBalance(rig.Rig.Store.State!, "regolith", 1200);
        rig.OpenAndLoad();

        var war = rig.Rig.Find("profile-war");
        Assert.Equal(Loc.Format("common.wp", "0"), ((Label)war.FindAllClass("stat-value")[0]).Text);
        // The place depends on who else is on the server, so only the sign in front of it is
        // checked.
        Assert.StartsWith("#", ((Label)war.FindAllClass("stat-value")[1]).Text);
        // The cards stand in a fixed order, with the ratio last and using a text of its own.
        Assert.Equal([Loc.Format("profile.wl", 0, 0), Loc.Format("profile.wl", 0, 0), Loc.Format("profile.wl_ratio_sub", 0, 0)],
            rig.Rig.Find("profile-battles").Children.Select(c => ProfileRig.Texts(c, "stat-card-sub")));
        var rows = rig.Rig.Find("profile-res").Children;
        Assert.Equal([Loc.Currency("regolith"), Loc.Currency("helion")], rows.Select(r => ProfileRig.Texts(r, "stat-name")));
        Assert.Equal("1,200 / " + rig.Rig.Store.StorageCapacity().ToString("N0"), ProfileRig.Texts(rows[0], "stat-value"));
        Assert.Equal("+ " + Loc.Get("profile.buy"), ProfileRig.Texts(rows[0], "stat-buy"));
    }

    [Fact]
    public void A_buy_button_opens_the_shop_on_its_currency_over_the_profile()
    {
        using var rig = new ProfileRig();
        // The shop joins the same document before the click, so the profile's button has a window
        // to open.
        var shop = ShopPanelController.AddTo(rig.Rig.Document);
        rig.OpenAndLoad();

        // The second row is helion, and the shop must open on that tab and not on its default.
        rig.Rig.Click((Button)rig.Rig.Find("profile-res").Children[1].FindClass("stat-buy")!);

        Assert.True(shop.IsOpen);
        Assert.Equal("helion", shop.SelectedTab);
        Assert.Same(shop, rig.Rig.Navigator.Top);
    }

    [Fact]
    public void Back_closes_the_picker_then_the_name_editor_then_the_window()
    {
        using var rig = new ProfileRig();
        rig.OpenAndLoad();
        // The name editor is opened first and the picker over it, so both inner views are open at
        // once.
        rig.Rig.Click(rig.Rig.Find<Button>("profile-name-edit"));
        rig.Rig.Click(rig.Rig.Find<Button>("profile-avatar"));
        Assert.True(rig.Profile.HasInnerView);

        // The state is recorded after every press, which proves that one press closes one layer
        // and no more.
        var steps = new List<(bool Picking, bool Editing, bool Open)>();
        for (var i = 0; i < 3; i++)
        {
            rig.Rig.Input.PressBack();
            rig.Rig.Host.RunFrames(2);
            steps.Add((rig.Right.HasClass("picking"), rig.Editor.HasClass("visible"), rig.Profile.IsOpen));
        }

        // The view opened last closes first, and the window goes only when no inner view is left.
        Assert.Equal([(false, true, true), (false, false, true), (false, false, false)], steps);
    }

    /// <summary>
    /// Builds the answer to a rename that came too early. A null `changed` means the reply names no
    /// last rename, so only the seconds to wait can guide the panel.
    /// </summary>
    private static ServerClient.Reply<ServerClient.NameResponse> Refused(int retryAfterSeconds, DateTime? changed = null) => new()
    {
        Ok = false,
        Status = 429,
        Body = new ServerClient.NameResponse { error = "rename_cooldown", retryAfterSeconds = retryAfterSeconds, nameChangedUtc = changed },
    };

    private static ServerClient.Reply<ServerClient.ProfileStatsResponse> Stats(int attacksWon, int attacksLost, int defencesWon, int defencesLost) => new()
    {
        Ok = true,
        Status = 200,
        Body = new ServerClient.ProfileStatsResponse { attacksWon = attacksWon, attacksLost = attacksLost, defencesWon = defencesWon, defencesLost = defencesLost },
    };

    /// <summary>
    /// Turns the value's colour class into a word the test rows can name; an empty string means
    /// that neither class is set.
    /// </summary>
    private static string Colour(UiElement card)
    {
        var value = card.FindClass("stat-card-value")!;
        return value.HasClass("good") ? "good" : value.HasClass("bad") ? "bad" : "";
    }
}
