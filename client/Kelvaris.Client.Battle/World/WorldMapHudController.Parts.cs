/*
 * Builds the map HUD's node labels and fills its leaderboard window, on elements that FindElements
 * looks up by name and keeps in fields. FindElements has to run before the rest, since the other
 * methods quietly do less when an element is null. BuildLabels makes the labels from the view's
 * nodes and records them in _labels; RefreshLabels updates their texts and PlaceLabels moves them
 * to their projected points. The leaderboard screen's callback starts LoadLeaderboard, which asks
 * the server and passes the answer to ShowLeaderboard, where Row makes each line.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Kelvaris.Core;
using Kelvaris.Engine.UI;
using Kelvaris.Localization;
using Kelvaris.Net;
using Kelvaris.Profile;
using Kelvaris.UI.Navigation;
using Kelvaris.World;

namespace Kelvaris.UI;

// The node labels, the leaderboard window and the element lookup.
public sealed partial class WorldMapHudController
{
    private UiElement? _leaderboardPanel;
    private UiElement? _leaderboardList;
    private TextElement? _leaderboardMe;
    private TextElement? _leaderboardTitle;
    private Button? _leaderboardButton;
    private Button? _leaderboardClose;
    private ElementScreen? _leaderboardScreen;
    /// <summary>
    /// True only while a ranking request is under way; LoadLeaderboard sets and clears it.
    /// </summary>
    private bool _lbBusy;

    public ElementScreen? LeaderboardScreen => _leaderboardScreen;

    public bool IsLeaderboardBusy => _lbBusy;

    /// <summary>Loads the planet's ranking into the window once at a time.</summary>
    public IEnumerator LoadLeaderboard()
    {
        // A second call during a request ends here, so two answers cannot both append their rows
        // to the list.
        if (_lbBusy || _leaderboardPanel is null || _flow is null)
            yield break;
        _lbBusy = true;
        // Deselecting goes through the flow, which also hides the base preview and tells its
        // NodeSelected listeners.
        _flow.Select(null);
        SetText(_leaderboardMe, Loc.Get("common.loading"));
        // Emptied before the request because ShowLeaderboard only appends; after a failed load the
        // list stays empty under the error text.
        _leaderboardList?.Clear();
        var client = GameServices.Instance.Sync.PlayerClient(_flow.ServerUrl);
        ServerClient.Reply<ServerClient.LeaderboardResponse>? reply = null;
        // The callback fills the local reply while this task waits. A reply still null afterwards
        // counts as a failure and gets the general text, not the one for a lost connection.
        yield return client.GetLeaderboard(r => reply = r);
        _lbBusy = false;
        if (reply is { Ok: true, Body: { } board })
            ShowLeaderboard(board);
        else
            SetText(_leaderboardMe, reply is { IsNetworkError: true } ? Loc.Get("common.no_connection") : Loc.Get("map.rank_failed"));
    }

    private void ShowLeaderboard(ServerClient.LeaderboardResponse board)
    {
        SetText(_leaderboardTitle, _flow?.Config is { } config ? Loc.Format("map.ranking_title", config.DisplayName) : Loc.Get("map.planet"));
        // The last figure is the points still missing for promotion: at 420 of 500 it is 80, and
        // at 560 the difference of −60 is raised to 0.
        SetText(_leaderboardMe, Loc.Format("map.you_are", board.myRank, Loc.Format("common.wp", board.myWarPoints), Loc.Format("common.wp", Math.Max(0, board.promotionAt - board.myWarPoints))));
        if (_leaderboardList is null)
            return;
        foreach (var row in board.rows ?? [])
        {
            if (row is not null)
                _leaderboardList.Add(Row(row));
        }
    }

    /// <summary>
    /// Builds one ranking line from passive elements: rank, framed avatar, name with level, and
    /// points. The player's own row gets the "me" class, and an avatar id without a picture leaves
    /// the frame empty.
    /// </summary>
    private UiElement Row(ServerClient.LeaderboardRow row)
    {
        var line = Passive(new UiElement(), "lb-row");
        line.EnableClass("me", row.me);
        line.Add(Passive(new Label("#" + row.rank.ToString(CultureInfo.CurrentCulture)), "lb-rank"));
        var avatar = Passive(new UiElement(), "lb-avatar");
        if (Avatar(row.avatarId) is { } picture)
            avatar.Style.BackgroundImage = picture;
        // The picture is square; its frame rounds it.
        var frame = Passive(new UiElement(), "lb-avatar-clip");
        frame.Add(avatar);
        line.Add(frame);
        // A player who has not chosen a name yet shows the level alone, not a dangling separator.
        var level = Loc.Format("common.lv", row.level);
        line.Add(Passive(new Label(string.IsNullOrEmpty(row.name) ? level : row.name + "  ·  " + level), "lb-name"));
        line.Add(Passive(new Label(Loc.Format("common.wp", row.warPoints)), "lb-points"));
        return line;
    }

    /// <summary>One label per node, in the view's order, rebuilt at each world load.</summary>
    private void BuildLabels()
    {
        // Cleared ahead of the guard, so PlaceLabels and RefreshLabels never work on labels of an
        // earlier world when no new ones can be built.
        _labels.Clear();
        if (_overlay is null || _flow?.View is not { } view)
            return;
        _overlay.Clear();
        // One time serves the whole build, so all shields are judged at the same moment.
        // RefreshLabels leaves the marks alone; they change with the next build.
        var now = _flow.UtcNow;
        foreach (var node in view.Nodes)
        {
            var info = node.Info;
            var label = Passive(new UiElement(), "node-label");
            label.EnableClass("unreachable", !info.canAttack);
            var level = Passive(new Label(), "node-level");
            var text = Passive(new UiElement(), "node-text");
            var row = Passive(new UiElement(), "node-row");
            var stars = Passive(new UiElement(), "node-stars");
            row.Add(Passive(new Label(info.name ?? ""), "node-name"));
            if (info.online)
                row.Add(Passive(new UiElement(), "node-dot"));
            if (info.shieldUntilUtc is { } shield && shield > now)
            {
                var mark = Passive(new UiElement(), "node-shield");
                if (shieldIcon is not null)
                    mark.Style.BackgroundImage = StyleImage.FromSprite(shieldIcon);
                row.Add(mark);
            }
            text.Add(row);
            text.Add(stars);
            // The level has to be the first child: RefreshLabels finds it as Children[0].
            label.Add(level);
            label.Add(text);
            _overlay.Add(label);
            _labels.Add((node, label, stars));
        }
        // The level labels were created without text; this fills them in.
        RefreshLabels();
    }

    private void RefreshLabels()
    {
        foreach (var (node, label, stars) in _labels)
        {
            if (label.Children.Count > 0 && label.Children[0] is TextElement level)
                level.Text = node.Info.level.ToString(CultureInfo.CurrentCulture);
            FillStars(stars, 0, "node-star", showEmpties: false);
        }
    }

    /// <summary>Each label centred under its marker's foot, projected into the panel; hidden without a panel or camera.</summary>
    private void PlaceLabels()
    {
        var ui = UiSystem.Of(Runtime);
        foreach (var (node, label, _) in _labels)
        {
            // The point projected lies LabelDrop below the node in world units, so the gap on
            // screen follows the camera's zoom.
            if (_panel is null || ui is null || !ui.TryProjectWorld(worldCamera, node.World - new Vector3(0f, LabelDrop, 0f), out var at))
            {
                label.Style.Display = Display.None;
                continue;
            }
            float width = label.Layout.Width;
            label.Style.Display = Display.Flex;
            // The width is NaN until the label has been laid out, and its left edge then sits on
            // the point itself. Once known, half of it is taken off: a point at 300 and a width of
            // 80 give 260.
            label.Style.Left = at.X - (float.IsNaN(width) ? 0f : width / 2f);
            label.Style.Top = at.Y;
        }
    }

    /// <summary>
    /// Looks up the elements the controller works with. A cast yields null when the name is missing
    /// or belongs to another kind of element, so a renamed element switches its feature off without
    /// an error here.
    /// </summary>
    private void FindElements(UiElement root)
    {
        _overlay = root.Find("world-overlay");
        _preview = root.Find("preview-panel");
        _title = root.Find("map-title") as TextElement;
        _army = root.Find("army-label") as TextElement;
        _previewTitle = root.Find("preview-title") as TextElement;
        _previewMeta = root.Find("preview-meta") as TextElement;
        _previewLoot = root.Find("preview-loot") as TextElement;
        _previewStatus = root.Find("preview-status") as TextElement;
        _previewStrength = root.Find("preview-strength") as TextElement;
        _previewLevel = root.Find("preview-level") as TextElement;
        _previewStars = root.Find("preview-stars");
        _portrait = root.Find("preview-portrait");
        _activityIcon = root.Find("preview-activity-icon");
        _toast = root.Find("toast-label") as TextElement;
        _loading = root.Find("loading-label");
        _homeButton = root.Find("home-button") as Button;
        _attackButton = root.Find("attack-button") as Button;
        _closeButton = root.Find("close-button") as Button;
        _leaderboardPanel = root.Find("leaderboard-panel");
        _leaderboardList = root.Find("leaderboard-list");
        _leaderboardMe = root.Find("leaderboard-me") as TextElement;
        _leaderboardTitle = root.Find("leaderboard-title") as TextElement;
        _leaderboardButton = root.Find("leaderboard-button") as Button;
        _leaderboardClose = root.Find("leaderboard-close") as Button;
    }

    private void SetIcons(UiElement root)
    {
        Icon(root, "preview-strength-icon", strengthIcon);
        Icon(root, "preview-loot-icon", oreIcon);
        Icon(root, "preview-attack-icon", attackIcon);
        Icon(root, "home-icon", homeIcon);
        Icon(root, "ranks-icon", ranksIcon);
    }

    /// <summary>
    /// Leaves the element's present background alone when there is no sprite, and does nothing when
    /// the name is not found.
    /// </summary>
    private static void Icon(UiElement root, string name, Engine.Drawing.Sprite? sprite)
    {
        if (sprite is not null && root.Find(name) is { } element)
            element.Style.BackgroundImage = StyleImage.FromSprite(sprite);
    }

    private void CreateLeaderboardScreen()
    {
        // Needs the panel from FindElements, and keeps the screen it made first when called again.
        if (_leaderboardScreen is not null || _leaderboardPanel is null)
            return;
        _leaderboardScreen = new ElementScreen(_leaderboardPanel, _ => StartTask(LoadLeaderboard()), VisibleClass);
    }

    /// <summary>
    /// Adds the class and takes the element out of pointer picking, so labels over the map do not
    /// catch its taps. Returning the same element under its own type lets callers nest the call
    /// inside Add.
    /// </summary>
    private static T Passive<T>(T element, string styleClass)
        where T : UiElement
    {
        element.AddClass(styleClass);
        element.PickMode = PickMode.Ignore;
        return element;
    }
}
