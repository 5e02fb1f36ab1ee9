/*
 * Handles the profile window's dealings with the server: avatar, name, leaderboard and battle
 * statistics. Each request is a coroutine that starts the call, waits, and passes the reply to an
 * Apply method, which updates the stored player data and the views. _busy is shared by avatar and
 * name saves so that they cannot overlap: the taps check it, the Save coroutines set it, and the
 * Apply methods clear it before looking at the result. The leaderboard has its own flag, _lbBusy.
 * A reply still null after the wait counts as a failure.
 */
using System.Collections;
using System.Globalization;
using Kelvaris.Audio;
using Kelvaris.Core;
using Kelvaris.Engine.UI;
using Kelvaris.Localization;
using Kelvaris.Map;
using Kelvaris.Net;
using Kelvaris.Rules;

namespace Kelvaris.UI;

public sealed partial class ProfilePanelController
{
    private void TapAvatar(int avatarId, bool unlocked)
    {
        if (_busy)
            return;
        if (!unlocked)
        {
            Play(SfxId.UiDenied);
            _views.Status.Text = Loc.Format("profile.unlocks_at", Avatars.UnlockLevelOf(avatarId));
            return;
        }
        // Only a different avatar is sent to the server. Tapping the current one just resets the
        // selection and closes the picker.
        if (avatarId != GameServices.Instance.AvatarId)
        {
            StartTask(SaveAvatar(avatarId));
            return;
        }
        _selectedAvatar = avatarId;
        RefreshHeader();
        SetPicker(false);
    }

    private IEnumerator SaveAvatar(int avatarId)
    {
        // Set before the first wait, so that taps made during the request are turned away.
        _busy = true;
        _views.Status.Text = Loc.Get("common.saving");
        ServerClient.Reply<ServerClient.AvatarResponse>? reply = null;
        yield return SignedClient().SetAvatar(avatarId, r => reply = r);
        ApplyAvatar(reply);
    }

    /// <summary>Takes the answer to an avatar save.</summary>
    internal void ApplyAvatar(ServerClient.Reply<ServerClient.AvatarResponse>? reply)
    {
        // Cleared on success and failure alike; otherwise one failed save would block later avatar
        // and name changes.
        _busy = false;
        if (reply is { Ok: true, Body: { } body })
        {
            // Takes the id the server confirmed, not the tapped one, and stores it before the
            // header and the grid are redrawn.
            _selectedAvatar = body.avatarId;
            GameServices.Instance.AvatarId = body.avatarId;
            Play(SfxId.AvatarSelect);
            _views.Status.Text = Loc.Get("profile.avatar_saved");
            RefreshHeader();
            BuildGrid();
            SetPicker(false);
            return;
        }
        Play(SfxId.UiError);
        // A refusal can carry a body too. For a locked avatar the level comes from the server's
        // answer, not from the local table that TapAvatar uses.
        _views.Status.Text = reply?.Body is { error: "locked" } locked
            ? Loc.Format("profile.unlocks_at", locked.requiredLevel)
            : Loc.Get(FailureKey(reply, "profile.avatar_failed"));
    }

    private void ChangeName()
    {
        if (_busy)
            return;
        // Null means the entry breaks the name rule. The comparison below uses the normalized
        // name, so an entry that normalizes to the current name sends no request.
        var name = PlayerName.Normalize(_views.NameField.Value);
        if (name is null)
        {
            Play(SfxId.UiError);
            ShowMessage(Loc.Get("login.name_rule"));
            return;
        }
        if (name == GameServices.Instance.PlayerName)
        {
            ShowMessage(Loc.Get("profile.same_name"));
            return;
        }
        StartTask(SaveName(name));
    }

    private IEnumerator SaveName(string name)
    {
        _busy = true;
        _views.NameButton.SetEnabled(false);
        ShowMessage(Loc.Get("common.saving"));
        ServerClient.Reply<ServerClient.NameResponse>? reply = null;
        yield return SignedClient().SetName(name, r => reply = r);
        ApplyName(reply);
    }

    /// <summary>Takes the answer to a rename; a refusal for the cooldown stores the cooldown the server holds.</summary>
    internal void ApplyName(ServerClient.Reply<ServerClient.NameResponse>? reply)
    {
        _busy = false;
        var services = GameServices.Instance;
        // An accepted reply without a name is treated as a failure, so the stored name is never
        // replaced by an empty one.
        if (reply is { Ok: true, Body: { name.Length: > 0 } body })
        {
            services.NameChangedUtc = body.nameChangedUtc;
            // An answer without a tag keeps the stored one.
            if (!string.IsNullOrEmpty(body.tag))
                services.PlayerTag = body.tag;
            // The name last: the profile change it announces already sees the new tag.
            services.PlayerName = body.name!;
            Play(SfxId.SigninSuccess);
            RefreshHeader();
            SetEditor(false);
            ShowMessage(Loc.Get("profile.name_changed"));
            RefreshCooldown();
            return;
        }
        Play(SfxId.UiError);
        // Status 429 (too many requests) is the cooldown and is tested first. StoreCooldown runs
        // while the message is built, so the new time is already stored when RefreshCooldown is
        // called below.
        if (reply is { Status: 429, Body: { } wait })
            ShowMessage(Loc.Format("profile.name_wait", UiText.Span(StoreCooldown(wait))));
        else if (reply?.Body is { rule: not null })
            ShowMessage(Loc.Get("login.name_rule"));
        else
            ShowMessage(Loc.Get(FailureKey(reply, "profile.name_failed")));
        RefreshCooldown();
    }

    /// <summary>
    /// Stores the rename time that makes the local cooldown end with the server's and returns the time left. Without
    /// a wait in the answer the last rename decides: the answer's, else the one stored, else a full cooldown from now.
    /// </summary>
    private static TimeSpan StoreCooldown(ServerClient.NameResponse wait)
    {
        var services = GameServices.Instance;
        var now = services.ServerNow;
        // Works back from the wait to a rename time. If the cooldown were 24 hours and the server
        // asked for 6 more, the rename would be set 18 hours ago, so that it ends 6 hours from
        // now.
        var changed = wait.retryAfterSeconds > 0
            ? now - (RenameCooldown - TimeSpan.FromSeconds(wait.retryAfterSeconds))
            : wait.nameChangedUtc ?? services.NameChangedUtc ?? now;
        // A rename time whose cooldown is already over would contradict the refusal and give a
        // wait of zero or less. It is replaced by now, which returns a full cooldown.
        if (changed + RenameCooldown <= now)
            changed = now;
        services.NameChangedUtc = changed;
        return changed + RenameCooldown - now;
    }

    private IEnumerator LoadWar()
    {
        _lbBusy = true;
        // Placeholders take the place of the old figures, so that they are not read as current
        // during the wait.
        _warPoints.Text = Ellipsis;
        _nextPlanet.Text = Loc.Get("common.loading");
        _rankValue.Text = "";
        ServerClient.Reply<ServerClient.LeaderboardResponse>? reply = null;
        yield return SignedClient().GetLeaderboard(r => reply = r);
        ApplyWar(reply);
    }

    /// <summary>Takes the leaderboard answer: war points, the bar to the next planet and the rank.</summary>
    internal void ApplyWar(ServerClient.Reply<ServerClient.LeaderboardResponse>? reply)
    {
        _lbBusy = false;
        if (reply is not { Ok: true, Body: { } body })
        {
            // A failure changes only this line; the points and the bar keep what they last showed.
            _nextPlanet.Text = Loc.Get(reply is null ? "map.rank_failed" : FailureKey(reply, "map.rank_failed"));
            return;
        }
        _warPoints.Text = Loc.Format("common.wp", body.myWarPoints.ToString("N0", CultureInfo.CurrentCulture));
        // The cast comes before the division to keep the fraction: 750 points of 1000 give 0.75
        // and a bar of 75 percent. A threshold of 0 skips the division, and points beyond the
        // threshold stop at a full bar, with 0 left to go in the text below.
        var share = body.promotionAt > 0 ? Math.Clamp((float)body.myWarPoints / body.promotionAt, 0f, 1f) : 0f;
        _warFill.Style.Width = Length.Percent(share * 100f);
        _nextPlanet.Text = Loc.Format("profile.next_planet", Math.Max(0, body.promotionAt - body.myWarPoints).ToString("N0", CultureInfo.CurrentCulture));
        _rankValue.Text = Loc.Format("profile.rank_place", body.myRank, PlanetName());
    }

    /// <summary>
    /// Falls back to a general word when the scene has no map, no planet or a planet without a
    /// name.
    /// </summary>
    private string PlanetName() =>
        Runtime.Scenes.FindFirst<MapController>()?.Planet is { displayName.Length: > 0 } planet ? planet.displayName : Loc.Get("map.planet");

    private IEnumerator LoadStats()
    {
        ServerClient.Reply<ServerClient.ProfileStatsResponse>? reply = null;
        yield return SignedClient().GetProfileStats(r => reply = r);
        ApplyStats(reply);
    }

    /// <summary>Takes the battle statistics; a failed answer leaves the cards as they are.</summary>
    internal void ApplyStats(ServerClient.Reply<ServerClient.ProfileStatsResponse>? reply)
    {
        if (reply is not { Ok: true, Body: { } stats })
            return;
        SetRate(_attacks!, stats.attacksWon, stats.attacksLost);
        SetRate(_defences!, stats.defencesWon, stats.defencesLost);
        var won = stats.attacksWon + stats.defencesWon;
        var lost = stats.attacksLost + stats.defencesLost;
        var any = won + lost > 0;
        // With no losses the divisor is 1, so 5 wins and 0 losses show 5.00 instead of dividing by
        // zero; 3 wins and 4 losses show 0.75 and are marked bad. Without any battle the card
        // shows NoFigure and gets neither mark.
        var ratio = any ? (float)won / (lost < 2 ? 1 : lost) : 0f;
        SetFigure(_ratio!, any ? ratio.ToString("0.00", CultureInfo.InvariantCulture) : NoFigure, any && ratio >= 1, any && ratio < 1);
        _ratio!.Sub.Text = Loc.Format("profile.wl_ratio_sub", won, lost);
    }

    private static void SetRate(StatCard card, int won, int lost)
    {
        var total = won + lost;
        // Halves round to the even number: 1 win in 8 is 12.5 and shows 12%. Without battles the
        // division is skipped.
        var percent = total > 0 ? (int)MathF.Round(won * 100f / total, MidpointRounding.ToEven) : 0;
        // The mark compares the counts, not the rounded percentage: 199 wins and 201 losses show
        // 50% yet are marked bad, while an exact half is good.
        SetFigure(card, total > 0 ? percent.ToString(CultureInfo.InvariantCulture) + "%" : NoFigure, total > 0 && 2 * won >= total, total > 0 && 2 * won < total);
        card.Sub.Text = Loc.Format("profile.wl", won, lost);
    }

    private static void SetFigure(StatCard card, string text, bool good, bool bad)
    {
        card.Value.Text = text;
        // Both classes are set each time, so a card that was good before loses that mark when the
        // new figure is bad or missing.
        card.Value.EnableClass("good", good);
        card.Value.EnableClass("bad", bad);
    }
}
