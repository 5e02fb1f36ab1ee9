/*
 * Builds the parts of the profile window that its template leaves empty and looks up the elements
 * that the template must have. Wire calls Views.Find first, because the builders add to the
 * containers held in _views. BuildWarRows and AddCard only append and run from Wire, while
 * BuildGrid clears its container and runs again on every show and every opening of the picker. The
 * labels and the bar fill kept here are the handles through which later code writes figures.
 */
using Kelvaris.Engine.UI;
using Kelvaris.Localization;
using Kelvaris.Profile;
using Kelvaris.Rules;

namespace Kelvaris.UI;

public sealed partial class ProfilePanelController
{
    /// <summary>One statistics card: the big figure and the line under it.</summary>
    public sealed record StatCard(Label Value, Label Sub);

    /// <summary>The war rows' parts that the leaderboard fills.</summary>
    private Label _warPoints = null!;
    /// <summary>
    /// The inner part of the war bar; its width is a percentage of the bar and starts at 0.
    /// </summary>
    private UiElement _warFill = null!;
    private Label _nextPlanet = null!;
    private Label _rankValue = null!;

    /// <summary>
    /// Appends the points row, the bar, the next-planet line and the rank row in that order. It
    /// clears nothing first, so a second call on the same container would double the rows and leave
    /// the fields pointing at the new ones only.
    /// </summary>
    private void BuildWarRows()
    {
        var (points, pointsValue) = Row(warPointsIcon, Loc.Get("profile.war_points"), null);
        _views.War.Add(points);
        _warPoints = pointsValue;
        var bar = Passive(new UiElement(), "bar", "profile-wp-bar");
        _warFill = Passive(new UiElement(), "bar-fill");
        _warFill.Style.Width = Length.Percent(0);
        bar.Add(_warFill);
        _views.War.Add(bar);
        _nextPlanet = Text("", "t-dim", "profile-wp-next");
        _views.War.Add(_nextPlanet);
        // The rank row starts with an empty name, and only its value label is kept for later
        // writes.
        var (rank, rankValue) = Row(rankingIcon, "", null);
        _views.War.Add(rank);
        _rankValue = rankValue;
    }

    /// <summary>A row of an icon, a name and a value, with a buy button when it has an action.</summary>
    private static (UiElement Row, Label Value) Row(string? icon, string name, Action? buy)
    {
        var row = Passive(new UiElement(), "stat-row");
        var picture = Passive(new UiElement(), "stat-icon");
        SetPicture(picture, icon);
        row.Add(picture);
        row.Add(Text(name, "stat-name"));
        var value = Text("", "stat-value");
        row.Add(value);
        // A null action leaves the button out: the war rows pass null, the balance rows pass a
        // call that opens the shop.
        if (buy is not null)
            row.Add(ButtonOf(buy, "+ " + Loc.Get("profile.buy"), "btn", "btn-confirm", "btn-small", "stat-buy"));
        return (row, value);
    }

    /// <summary>
    /// Adds a card to the battles container and returns its two labels, which the caller must keep
    /// to fill them. The figure starts as a dash, so a card without data does not read as zero.
    /// </summary>
    private StatCard AddCard(string? icon, string nameKey)
    {
        var card = Passive(new UiElement(), "stat-card");
        var head = Passive(new UiElement(), "stat-card-head");
        var picture = Passive(new UiElement(), "stat-card-icon");
        SetPicture(picture, icon);
        head.Add(picture);
        head.Add(Text(Loc.Get(nameKey), "stat-card-name"));
        card.Add(head);
        var value = Text(NoFigure, "stat-card-value");
        var sub = Text("", "stat-card-sub");
        card.Add(value);
        card.Add(sub);
        _views.Battles.Add(card);
        return new StatCard(value, sub);
    }

    /// <summary>The thirteen cells, no photo first; the locks are those of the level when the grid is built.</summary>
    private void BuildGrid()
    {
        var grid = _views.Grid;
        grid.Clear();
        var catalog = AvatarCatalog.Instance;
        var level = Kelvaris.Core.GameServices.Instance.Store.Level();
        // Both ends are included: None gives the no-photo cell and Count is itself the id of the
        // last avatar.
        for (var id = Avatars.None; id <= Avatars.Count; id++)
        {
            // The lambda needs its own copy, since a for loop has one variable for all its passes;
            // without the copy every tap would send Count + 1, the value after the loop.
            var avatarId = id;
            var unlocked = Avatars.IsUnlocked(id, level);
            var cell = new HitButton(() => TapAvatar(avatarId, unlocked)) { Name = "avatar-" + id, Text = "" };
            cell.AddClass("avatar-cell");
            // The mark follows _selectedAvatar as it is now, so a changed selection shows here
            // only after a rebuild.
            cell.EnableClass("avatar-cell-selected", id == _selectedAvatar);
            cell.EnableClass("avatar-cell-locked", !unlocked);
            SetPicture(cell, catalog?.Get(id));
            // A locked cell stays clickable and passes unlocked as false to TapAvatar, together
            // with its id.
            if (!unlocked)
            {
                var lockMark = Passive(new UiElement(), "avatar-lock");
                SetPicture(lockMark, catalog?.LockIcon);
                cell.Add(lockMark);
                cell.Add(Text(Loc.Format("common.lv", Avatars.UnlockLevelOf(id)), "avatar-level"));
            }
            grid.Add(cell);
        }
    }

    /// <summary>The template's named elements; all are required but the experience icon.</summary>
    private sealed record Views(
        UiElement Right, Button Avatar, Label Name, Label Rank, UiElement? XpIcon, UiElement XpFill, Label XpText, Label XpLeft,
        Button NameEdit, UiElement Editor, TextField NameField, Button NameButton, Label NameHint, UiElement Resources,
        UiElement War, UiElement Battles, UiElement Grid, Label Status, Button AvatarsBack)
    {
        /// <summary>
        /// The arguments are positional and must keep the order of the record's parameters. Many
        /// neighbours share a type, so two swapped lines would still compile and fill the wrong
        /// element. The right-hand panel is looked up by class, the others by name.
        /// </summary>
        public static Views Find(UiElement overlay) => new(
            overlay.FindClass("profile-right") ?? Missing<UiElement>("profile-right"),
            Need<Button>(overlay, "profile-avatar"),
            Need<Label>(overlay, "profile-name"),
            Need<Label>(overlay, "profile-rank"),
            overlay.Find("profile-xp-icon"),
            Need<UiElement>(overlay, "profile-xp-fill"),
            Need<Label>(overlay, "profile-xp-text"),
            Need<Label>(overlay, "profile-xp-left"),
            Need<Button>(overlay, "profile-name-edit"),
            Need<UiElement>(overlay, "profile-name-editor"),
            Need<TextField>(overlay, "profile-name-field"),
            Need<Button>(overlay, "profile-name-button"),
            Need<Label>(overlay, "profile-name-hint"),
            Need<UiElement>(overlay, "profile-res"),
            Need<UiElement>(overlay, "profile-war"),
            Need<UiElement>(overlay, "profile-battles"),
            Need<UiElement>(overlay, "avatar-grid"),
            Need<Label>(overlay, "profile-status"),
            Need<Button>(overlay, "profile-avatars-back"));

        /// <summary>
        /// Turns a failed lookup into an exception that names the element, so a broken template
        /// stops in Find and not at a later use.
        /// </summary>
        private static T Need<T>(UiElement overlay, string name)
            where T : UiElement => overlay.Find<T>(name) ?? Missing<T>(name);

        /// <summary>
        /// Never returns; the return type T only lets the call stand to the right of ?? in an
        /// expression.
        /// </summary>
        private static T Missing<T>(string name) =>
            throw new InvalidOperationException($"The profile template has no \"{name}\".");
    }
}
