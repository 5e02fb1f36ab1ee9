/*
 * Runs the profile window from wiring to refresh. Wire finds the elements and builds the rows and
 * cards, BeforeShow resets the window from GameServices, AfterShow starts the loads, and OnUpdate
 * keeps the rename button, its hint, the experience and the balances current while the window is
 * open. The avatar picker and the name editor have no flags of their own: a class on an element
 * says whether each is open. Timers run on the unscaled clock, while the rename cooldown is
 * measured against the server's time.
 */
using System.Collections;
using System.Globalization;
using Kelvaris.Audio;
using Kelvaris.Core;
using Kelvaris.Economy;
using Kelvaris.Engine.UI;
using Kelvaris.Localization;
using Kelvaris.Map;
using Kelvaris.Net;
using Kelvaris.Profile;
using Kelvaris.Rules;

namespace Kelvaris.UI;

/// <summary>
/// The profile window: avatar, name, level and experience, every balance with a buy button into the shop, war points
/// with the way to the next planet and the rank, and the battle statistics. The player picks an avatar from a grid
/// (locked ones show their level) and renames once a day; the server decides and the saved profile follows its answers.
/// </summary>
public sealed partial class ProfilePanelController : ServerWindowController, IProfileWindow
{
    public const string TemplatePath = "ui/profile.ui.xml";
    public const string StylePath = "ui/profile.css";
    public const float RefreshSeconds = 0.5f;
    public const float MessageSeconds = 3f;
    public const string Ellipsis = "…";
    public const string NoFigure = "—";

    public static readonly TimeSpan RenameCooldown = TimeSpan.FromHours(24);

    /// <summary>The shop the buy buttons open; the first one of the scene when unset.</summary>
    public ShopPanelController? shop;

    /// <summary>Sprite resource paths of the experience line, the war rows and the three cards; each may be unset.</summary>
    public string? xpIcon, warPointsIcon, rankingIcon, attackIcon, defenceIcon, ratioIcon;

    /// <summary>
    /// Currency id to the value label of its row, filled in Wire and read by RefreshStatistics. If
    /// an id came twice, the later row would take the entry and the earlier label would stay empty.
    /// </summary>
    private readonly Dictionary<string, Label> _currencyValues = new(StringComparer.Ordinal);
    private StatCard? _attacks;
    private StatCard? _defences;
    private StatCard? _ratio;
    /// <summary>
    /// Null until Wire has run, so members that can be called earlier test Root before they read
    /// it.
    /// </summary>
    private Views _views = null!;
    /// <summary>
    /// The avatar that the header and the grid show; BeforeShow sets it back to the saved one.
    /// </summary>
    private int _selectedAvatar;
    private bool _busy;
    private bool _lbBusy;
    private float _nextRefresh;
    /// <summary>
    /// The unscaled time until which RefreshCooldown leaves the hint text alone; 0 ends a message
    /// at once.
    /// </summary>
    private float _messageUntil;

    /// <summary>A save of the name or the avatar runs.</summary>
    public bool Busy => _busy;

    /// <summary>The war statistics are loading.</summary>
    public bool LeaderboardBusy => _lbBusy;

    public override bool HasInnerView => Root is not null && (PickerOpen || EditorOpen);

    protected override string OverlayName => "profile-overlay";

    protected override string WindowTitle => "Profile panel";

    private bool PickerOpen => _views.Right.HasClass("picking");

    private bool EditorOpen => _views.Editor.HasClass("visible");

    /// <summary>Adds the window to a document's object with the shipped template, sheet and icons.</summary>
    public static ProfilePanelController AddTo(UiDocument document)
    {
        var profile = AddTo<ProfilePanelController>(document, TemplatePath, StylePath);
        profile.xpIcon = "Art/Icons/xp";
        profile.warPointsIcon = "Art/Icons/war_points";
        profile.rankingIcon = "Art/Icons/reports";
        profile.attackIcon = "Art/Icons/attack";
        profile.defenceIcon = "Art/Icons/tab_defence";
        profile.ratioIcon = "Art/Icons/shield";
        return profile;
    }

    public void Open() => Nav?.Open(this);

    /// <summary>
    /// Closes one inner view per call, the picker before the editor, and returns false when there
    /// was none to close. With both open it takes two calls.
    /// </summary>
    public override bool TryCloseInnerView()
    {
        if (Root is null)
            return false;
        if (PickerOpen)
            SetPicker(false);
        else if (EditorOpen)
            SetEditor(false);
        else
            return false;
        return true;
    }

    protected override void OnWake()
    {
        base.OnWake();
        shop ??= Runtime.Scenes.FindFirst<ShopPanelController>();
    }

    protected override void Wire(UiElement overlay)
    {
        _views = Views.Find(overlay);
        SetPicture(_views.XpIcon, xpIcon);
        OnClick(overlay.Find<Button>("profile-close"), Close);
        OnClick(_views.Avatar, () =>
        {
            // The grid is rebuilt on each opening, so its locks and selected cell match the
            // current level and avatar.
            SetPicker(true);
            BuildGrid();
        });
        OnClick(_views.NameEdit, () => SetEditor(true));
        OnClick(_views.NameButton, ChangeName);
        OnClick(_views.AvatarsBack, () => SetPicker(false));
        _views.AvatarsBack.Style.Display = Display.None;
        _views.NameField.HidePlatformInputLine = true;
        var store = GameServices.Instance.Store;
        foreach (var currency in store.Catalog.Currencies ?? [])
        {
            // Entries that are null or have no id get no row. The id is a fresh variable in each
            // pass, so each buy button keeps its own currency.
            if (currency?.Id is not { } id)
                continue;
            var (row, value) = Row(EconomyConfig.Instance?.Currency(id)?.Icon, Loc.Currency(id), () => OpenShop(id));
            _views.Resources.Add(row);
            _currencyValues[id] = value;
        }
        BuildWarRows();
        _attacks = AddCard(attackIcon, "profile.attacks");
        _defences = AddCard(defenceIcon, "profile.defences");
        _ratio = AddCard(ratioIcon, "profile.wl_ratio");
    }

    /// <summary>
    /// The order matters: _selectedAvatar is set before RefreshHeader and BuildGrid read it, and
    /// _messageUntil is cleared before RefreshCooldown, which would otherwise keep a message from
    /// the previous show.
    /// </summary>
    protected override void BeforeShow(object? argument)
    {
        var services = GameServices.Instance;
        _selectedAvatar = services.AvatarId;
        // Puts the current name in the field without raising its change event.
        _views.NameField.SetValueWithoutNotify(services.PlayerName);
        _views.Status.Text = "";
        _messageUntil = 0;
        SetEditor(false);
        SetPicker(false);
        RefreshHeader();
        BuildGrid();
        RefreshStatistics();
        RefreshCooldown();
    }

    protected override void AfterShow()
    {
        // A war load still running from an earlier show is not started twice; the statistics load
        // is started on every show.
        if (!_lbBusy)
            StartTask(LoadWar());
        StartTask(LoadStats());
    }

    protected override void OnUpdate()
    {
        if (!IsOpen)
            return;
        // During a save the button and the hint are left as they are.
        if (!_busy)
            RefreshCooldown();
        if (Clock.UnscaledTime >= _nextRefresh)
            RefreshStatistics();
    }

    private void OpenShop(string currencyId)
    {
        // Looks again, since the scene may have had no shop when the window woke. If there is
        // still none, the click does nothing.
        shop ??= Runtime.Scenes.FindFirst<ShopPanelController>();
        shop?.Open(currencyId);
    }

    private void SetPicker(bool open)
    {
        // The class changes before Nav refreshes, so HasInnerView already gives the new answer by
        // then.
        _views.Right.EnableClass("picking", open);
        Nav?.Refresh();
    }

    private void SetEditor(bool open)
    {
        _views.Editor.EnableClass("visible", open);
        _views.NameEdit.Style.Display = open ? Display.None : Display.Flex;
        if (open)
            _views.NameField.Focus();
        Nav?.Refresh();
    }

    /// <summary>
    /// Draws the avatar from _selectedAvatar, not from the services, so set that field before the
    /// call.
    /// </summary>
    private void RefreshHeader()
    {
        SetPicture(_views.Avatar, AvatarCatalog.Instance?.Get(_selectedAvatar));
        _views.Name.Text = GameServices.Instance.DisplayName;
        _views.Rank.Text = Loc.Format("profile.level", GameServices.Instance.Store.Level());
    }

    /// <summary>
    /// Shows a text in the hint line for MessageSeconds; after that the next RefreshCooldown writes
    /// the usual hint over it.
    /// </summary>
    private void ShowMessage(string text)
    {
        _views.NameHint.Text = text;
        _messageUntil = Clock.UnscaledTime + MessageSeconds;
    }

    /// <summary>The name button and hint: disabled with the time left while the last rename's cooldown runs.</summary>
    private void RefreshCooldown()
    {
        var services = GameServices.Instance;
        // A rename 5 hours ago leaves 19 hours, so the button waits; one 25 hours ago gives minus
        // 1 hour and a name never changed gives zero, and both leave it free.
        var remaining = services.NameChangedUtc is { } last ? last + RenameCooldown - services.ServerNow : TimeSpan.Zero;
        var waiting = remaining > TimeSpan.Zero;
        _views.NameButton.SetEnabled(!waiting && !_busy);
        // Only the text is held back by a message; the button's state has already been updated
        // above.
        if (Clock.UnscaledTime < _messageUntil)
            return;
        _views.NameHint.Text = waiting ? Loc.Format("profile.next_change", UiText.Span(remaining)) : Loc.Get("profile.free_once");
    }

    private void RefreshStatistics()
    {
        // Set before the state check, so a missing state is tried again after half a second and
        // not on every frame.
        _nextRefresh = Clock.UnscaledTime + RefreshSeconds;
        var store = GameServices.Instance.Store;
        if (!store.HasState)
            return;
        var (into, span) = store.LevelProgress();
        // A span of 0 would make the division below give NaN or infinity.
        span = Math.Max(1, span);
        // The cast keeps the fraction that whole-number division would drop: 150 of 600 gives
        // 0.25, a width of 25 percent. The clamp holds the bar between empty and full.
        _views.XpFill.Style.Width = Length.Percent(Math.Clamp((float)into / span, 0f, 1f) * 100f);
        _views.XpText.Text = Loc.Format("profile.xp", N0(into), N0(span));
        _views.XpLeft.Text = Loc.Format("profile.xp_left", N0(Math.Max(0, span - into)));
        foreach (var (id, label) in _currencyValues)
        {
            var balance = store.Balance(id);
            var capacity = store.StorageCapacity();
            // A capped currency shows its limit as well, such as 1,500 / 5,000 in an English
            // culture. With a capacity of 0 or for an uncapped currency only the balance appears.
            label.Text = store.Catalog.IsCapped(id) && capacity > 0
                ? string.Format(CultureInfo.CurrentCulture, "{0:N0} / {1:N0}", balance, capacity)
                : N0(balance);
        }
    }

    private static string N0(long value) => value.ToString("N0", CultureInfo.CurrentCulture);
}
