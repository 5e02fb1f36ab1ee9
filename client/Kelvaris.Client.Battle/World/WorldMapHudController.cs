/*
 * Shows the world map's state over the scene and turns button clicks and the back key into calls
 * on the flow. OnEnable finds the elements in the UI document and must run before Initialize,
 * which stores the flow and wires the handlers a single time, passing over elements that are null.
 * From then on the flow pushes changes through the public methods and its BaseLoaded event, while
 * OnLateUpdate moves the labels, ends the toast and refreshes time-dependent text. The flow owns
 * the selection; the preview is redrawn from it and keeps no copy.
 */
using System.Globalization;
using Kelvaris.Content;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Runtime;
using Kelvaris.Engine.UI;
using Kelvaris.Localization;
using Kelvaris.Net;
using Kelvaris.Profile;
using Kelvaris.UI.Navigation;
using Kelvaris.World;

namespace Kelvaris.UI;

/// <summary>
/// The world map's UI: the sector title, the army and war-points line, a label following every neighbour's marker,
/// the preview of the selected base with its status line and attack button, the loading label, a toast, and the
/// planet's leaderboard window. It shows what the flow decides and calls back into it.
/// </summary>
public sealed partial class WorldMapHudController : Component
{
    public const float ToastSeconds = 2.4f;
    public const float LabelDrop = 0.15f;
    /// <summary>
    /// This class is itself the shown state of the preview and the toast: IsToastShown and BackKey
    /// read it back, so there is no separate flag to keep in step.
    /// </summary>
    public const string VisibleClass = "visible";

    public static readonly Color EmptyStarTint = new(0.27f, 0.29f, 0.37f, 1f);

    private readonly List<(WorldMapView.NodeVisual Node, UiElement Label, UiElement Stars)> _labels = [];
    private WorldMapFlow? _flow;
    private UiElement? _root;
    private UiPanel? _panel;
    private UiElement? _overlay;
    private UiElement? _preview;
    private TextElement? _title;
    private TextElement? _army;
    private TextElement? _previewTitle;
    private TextElement? _previewMeta;
    private TextElement? _previewLoot;
    private TextElement? _previewStatus;
    private TextElement? _previewStrength;
    private TextElement? _previewLevel;
    private UiElement? _previewStars;
    private UiElement? _portrait;
    private UiElement? _activityIcon;
    private TextElement? _toast;
    private UiElement? _loading;
    private Button? _homeButton;
    private Button? _attackButton;
    private Button? _closeButton;
    /// <summary>
    /// Unscaled time at which the toast hides; 0 means none is pending.
    /// </summary>
    private float _toastUntil;
    /// <summary>
    /// Starts at 0, so the first late update with a flow refreshes at once.
    /// </summary>
    private float _nextStatusRefresh;
    private bool _bound;

    // Scene settings.
    public StyleSheet? styleSheet;
    public StyleSheet? mapStyleSheet;
    public Camera? worldCamera;
    public Sprite? strengthIcon;
    public Sprite? onlineIcon;
    public Sprite? lastSeenIcon;
    public Sprite? homeIcon;
    public Sprite? shieldIcon;
    public Sprite? ranksIcon;
    public Sprite? starIcon;
    public Sprite? attackIcon;
    public Sprite? oreIcon;

    /// <summary>
    /// Looked up on each read, so a click uses the navigator that exists at that moment.
    /// </summary>
    public UiNavigator? Nav => UiNavigator.For(SceneObject.GetComponent<UiDocument>());

    public WorldMapFlow? Flow => _flow;

    public UiElement? Root => _root;

    public IReadOnlyList<(WorldMapView.NodeVisual Node, UiElement Label, UiElement Stars)> Labels => _labels;

    protected override void OnEnable()
    {
        // Without a document the element fields stay null, which the other methods accept by
        // skipping their work.
        _root = SceneObject.GetComponent<UiDocument>()?.Root;
        if (_root is null)
            return;
        _root.PickMode = PickMode.Ignore;
        AddSheet(styleSheet);
        AddSheet(mapStyleSheet);
        // A camera set beforehand wins; otherwise the runtime's main camera is taken.
        worldCamera ??= Camera.MainOf(Runtime);
        FindElements(_root);
        SetIcons(_root);
        CreateLeaderboardScreen();
        _panel = _root.Panel;
    }

    /// <summary>Binds the HUD to the flow, once: the title, the army line, the buttons and the back key.</summary>
    public void Initialize(WorldMapFlow flow)
    {
        ArgumentNullException.ThrowIfNull(flow);
        // Stored before anything else because RefreshArmy and the button actions read the field,
        // not the parameter.
        _flow = flow;
        if (_title is not null)
            _title.Text = flow.Config is { } config ? Loc.Format("map.sector_name", config.DisplayName) : Loc.Get("map.sector");
        RefreshArmy();
        // Clicked handlers add up, so wiring again would run each action twice per click. A
        // repeated call still updates the title and the army line.
        if (_bound)
            return;
        _bound = true;
        Bind(_homeButton, () => _flow?.GoHome());
        Bind(_attackButton, () => _flow?.AttackSelected());
        // Closing asks the flow to drop the selection instead of just hiding the preview, which
        // would leave the flow with a node still selected.
        Bind(_closeButton, () => _flow?.Select(null));
        Bind(_leaderboardButton, () => Nav?.Open(_leaderboardScreen));
        Bind(_leaderboardClose, () => Nav?.CloseAll());
        if (Nav is { } nav)
        {
            nav.AddBackHandler(BackKey);
            nav.SetRootBack(() => _flow?.GoHome());
        }
        flow.BaseLoaded += OnBaseLoaded;
        HidePreview();
    }

    /// <summary>The loading label is displayed exactly while loading.</summary>
    public void SetLoading(bool loading)
    {
        if (_loading is not null)
            _loading.Style.Display = loading ? Display.Flex : Display.None;
    }

    public void OnWorldLoaded()
    {
        // The army line is written again here because the war points could not be shown while the
        // flow had no world.
        BuildLabels();
        RefreshArmy();
    }

    /// <summary>
    /// Hides the panel without touching the flow's selection.
    /// </summary>
    public void HidePreview() => _preview?.RemoveClass(VisibleClass);

    /// <summary>Shows the text for 2.4 s of unscaled time.</summary>
    public void ShowToast(string? text)
    {
        if (_toast is null)
            return;
        _toast.Text = text ?? "";
        _toast.AddClass(VisibleClass);
        // A new toast replaces the text and restarts the time: shown at 10.0 it ends at 12.4, but
        // a second one at 11.0 moves the end to 13.4.
        _toastUntil = Clock.UnscaledTime + ToastSeconds;
    }

    public bool IsToastShown => _toast?.HasClass(VisibleClass) == true;

    public string ToastText => _toast?.Text ?? "";

    /// <summary>The army count, the army's return while it runs, and the war points once the world is loaded.</summary>
    public void RefreshArmy()
    {
        if (_army is null || _flow is null)
            return;
        var text = _flow.ArmyTotal > 0 ? Loc.Format("map.army_units", _flow.ArmyTotal) : Loc.Get("hud.army_none");
        if (_flow.World is { } world)
        {
            var now = _flow.UtcNow;
            // The return time replaces the unit count instead of joining it; the war points are
            // then appended to whichever text was chosen.
            if (world.armyReturnUtc is { } back && back > now)
                text = Loc.Format("map.army_returning", UiText.Span(back - now));
            text += "   ·   " + Loc.Format("common.wp", world.warPoints);
        }
        _army.Text = text;
    }

    /// <summary>The preview of a selected node; the scouted base's numbers replace the scouting line when they come.</summary>
    public void ShowPreview(WorldMapView.NodeVisual node)
    {
        ArgumentNullException.ThrowIfNull(node);
        var info = node.Info;
        // Name "Rook" with tag "7F" gives "Rook #7F"; without a tag the name stands alone.
        SetText(_previewTitle, string.IsNullOrEmpty(info.tag) ? info.name ?? "" : info.name + " #" + info.tag);
        SetText(_previewMeta, Loc.Format("map.node_meta", info.level, Activity(info)));
        if (_activityIcon is not null)
        {
            var icon = info.online ? onlineIcon : lastSeenIcon;
            // With no icon the element is hidden, so a picture from an earlier node cannot remain
            // in view.
            _activityIcon.Style.Display = icon is null ? Display.None : Display.Flex;
            if (icon is not null)
                _activityIcon.Style.BackgroundImage = StyleImage.FromSprite(icon);
        }
        SetText(_previewStrength, Loc.Format("map.node_power", info.power.ToString("N0", CultureInfo.CurrentCulture), Loc.Format("common.wp", info.warPoints)));
        if (_portrait is not null)
        {
            _portrait.Style.Display = Display.Flex;
            if (Avatar(info.avatarId) is { } picture)
                _portrait.Style.BackgroundImage = picture;
        }
        SetText(_previewLevel, info.level.ToString(CultureInfo.CurrentCulture));
        // A base the flow already holds shows its loot at once; otherwise OnBaseLoaded fills this
        // line later.
        SetText(_previewLoot, _flow?.BaseOf(info.id) is { } scouted ? LootText(scouted) : Loc.Get("map.scouting"));
        FillStars(_previewStars, 0, "preview-star", showEmpties: true);
        // Reads the flow's Selected, not the node passed in, so the flow must select the node
        // before calling ShowPreview.
        RefreshStatus();
        _preview?.AddClass(VisibleClass);
    }

    /// <summary>The blocker of the selected node or "ready"; the attack button is enabled exactly while nothing blocks.</summary>
    public void RefreshStatus()
    {
        // One value drives the text, the "blocked" class and the button, so the three cannot
        // disagree.
        var reason = _flow?.AttackBlocker(_flow.Selected);
        if (_previewStatus is not null)
        {
            _previewStatus.Text = reason ?? Loc.Get("map.ready");
            _previewStatus.EnableClass("blocked", reason is not null);
        }
        if (_attackButton is not null)
            _attackButton.SetEnabled(reason is null);
    }

    /// <summary>Stars in a row: all three when empties show, else the earned ones; from the earned count on they are dimmed.</summary>
    public void FillStars(UiElement? container, int earned, string styleClass, bool showEmpties)
    {
        if (container is null)
            return;
        // The row is rebuilt on each call; without clearing, stars would pile up.
        container.Clear();
        // With 2 earned, showing empties gives three stars with the last dimmed, and not showing
        // them gives two bright ones. An earned count of 5 gives three, and a negative one without
        // empties gives none and hides the row.
        int n = showEmpties ? 3 : Math.Clamp(earned, 0, 3);
        for (int i = 0; i < n; i++)
        {
            var star = new UiElement { PickMode = PickMode.Ignore };
            star.AddClass(styleClass);
            if (starIcon is not null)
                star.Style.BackgroundImage = StyleImage.FromSprite(starIcon);
            if (i >= earned)
                star.Style.BackgroundTint = EmptyStarTint;
            container.Add(star);
        }
        container.Style.Display = n > 0 ? Display.Flex : Display.None;
    }

    protected override void OnLateUpdate()
    {
        if (_flow is null)
            return;
        PlaceLabels();
        if (_toastUntil > 0f && Clock.UnscaledTime >= _toastUntil)
        {
            _toastUntil = 0f;
            _toast?.RemoveClass(VisibleClass);
        }
        if (Clock.UnscaledTime >= _nextStatusRefresh)
        {
            // Counted from now, not from the missed deadline, so a long frame causes one refresh
            // and no catch-up burst.
            _nextStatusRefresh = Clock.UnscaledTime + 1f;
            if (_flow.Selected is not null)
                RefreshStatus();
            // Runs even with no selection, since the army's remaining return time shrinks by
            // itself.
            RefreshArmy();
        }
    }

    /// <summary>
    /// Labels follow markers through the camera, so they are placed once it has moved; earlier they
    /// would trail by a frame while panning.
    /// </summary>
    public override int LateUpdateOrder => Engine.Runtime.LateUpdateOrder.AfterCamera;

    private void OnBaseLoaded(ServerClient.BaseResponse scouted)
    {
        // The player may have picked another node, or none, while the base was loading; an answer
        // for a different id must not overwrite the current preview.
        if (_flow?.Selected is not { } selected || !string.Equals(selected.Info.id, scouted.id, StringComparison.Ordinal))
            return;
        SetText(_previewLoot, LootText(scouted));
        // Replaces the power and war points from ShowPreview with the scouted power, defenders and
        // building count; a missing building list counts as 0.
        SetText(_previewStrength, Loc.Format("map.base_info", scouted.power.ToString("N0", CultureInfo.CurrentCulture), scouted.defenders, scouted.buildings?.Count ?? 0));
        RefreshStatus();
    }

    /// <summary>
    /// True means the key was used to close the preview; false leaves it to the navigator, whose
    /// root action goes home.
    /// </summary>
    private bool BackKey()
    {
        if (_preview?.HasClass(VisibleClass) != true)
            return false;
        _flow?.Select(null);
        return true;
    }

    private string Activity(ServerClient.WorldNode info)
    {
        if (info.online)
            return Loc.Get("common.online");
        if (info.lastActiveUtc is not { } last)
            return Loc.Get("time.never");
        // Uses the flow's clock, as the army line does, and the runtime's when there is no flow.
        return Loc.Format("time.active", UiText.Ago((_flow?.UtcNow ?? Runtime.UtcNow) - last));
    }

    /// <summary>
    /// Shared by ShowPreview and OnBaseLoaded, so a base already held and one just received read
    /// the same.
    /// </summary>
    private static string LootText(ServerClient.BaseResponse scouted) =>
        Loc.Format("map.loot_upto", scouted.loot.ToString("N0", CultureInfo.CurrentCulture), Loc.Currency(RuntimeCatalog.Instance.Economy?.SoftCurrency ?? ""));

    /// <summary>The avatar's picture when the catalog names one that is packaged.</summary>
    private StyleImage? Avatar(int avatarId)
    {
        var path = AvatarCatalog.Instance?.Get(avatarId);
        return path is not null && Runtime.Resources.Exists(path) ? StyleImage.FromPath(path) : null;
    }

    /// <summary>
    /// Skips a sheet already on the root, so enabling the component again does not add it twice.
    /// </summary>
    private void AddSheet(StyleSheet? sheet)
    {
        if (sheet is not null && _root is not null && !_root.StyleSheets.Contains(sheet))
            _root.StyleSheets.Add(sheet);
    }

    private static void Bind(Button? button, Action action)
    {
        if (button is not null)
            button.Clicked += action;
    }

    private static void SetText(TextElement? element, string text)
    {
        if (element is not null)
            element.Text = text;
    }
}
