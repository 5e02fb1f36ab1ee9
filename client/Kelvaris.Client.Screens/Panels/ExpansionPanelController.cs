/*
 * Offers the next territory zone when a locked one is tapped. OnEnable binds the elements,
 * subscribes and starts hidden; Show then keeps the tapped zone and fills in title and price,
 * while RefreshStatus follows store changes to set the button and the status line. Unlock hands
 * the zone to the map and closes on success. _zone tells whether the panel is open, so closing has
 * to go through Hide, which clears it. Map and store events are dropped on disable, but the button
 * clicks and navigator hooks are attached once and stay.
 */
using Kelvaris.Core;
using Kelvaris.Engine.Runtime;
using Kelvaris.Engine.UI;
using Kelvaris.Localization;
using Kelvaris.Map;
using Kelvaris.Rules;
using Kelvaris.UI.Navigation;

namespace Kelvaris.UI;

/// <summary>
/// The panel of a tapped locked zone: the next zone's price and required level and its unlock. It closes on its
/// button, the back key, an unlock or a window opening.
/// </summary>
public sealed class ExpansionPanelController : Component
{
    public const string PanelName = "expansion-panel";
    public const string TitleName = "expansion-title";
    public const string PriceName = "expansion-price";
    public const string StatusName = "expansion-status";
    public const string UnlockName = "expansion-unlock";
    public const string CloseName = "expansion-close";

    // Scene settings; the unset ones are filled from the scene when the panel is enabled.
    public MapController? map;
    public HudController? hud;
    public StyleSheet? styleSheet;

    private GameStore? _store;
    private TerritoryZone? _zone;
    private bool _navHooked;
    private bool _actionsAttached;
    private UiElement? _panel;
    private Label? _title;
    private Label? _price;
    private Label? _status;
    private Button? _unlock;
    private Button? _close;
    private Action<TerritoryZone>? _zoneTapped;
    private Action<TerritoryZone>? _zoneUnlocked;
    private Action? _refreshStatus;

    /// <summary>The zone shown, or null while the panel is hidden.</summary>
    public TerritoryZone? Zone => _zone;

    protected override void OnEnable()
    {
        map = Panels.FillIn(Runtime, map);
        hud = Panels.FillIn(Runtime, hud);
        var document = SceneObject.GetComponent<UiDocument>();
        if (document?.Root is not { } root || map is null)
            return;
        Panels.AddSheet(root, styleSheet);
        _panel = root.Find(PanelName);
        _title = root.Find<Label>(TitleName);
        _price = root.Find<Label>(PriceName);
        _status = root.Find<Label>(StatusName);
        _unlock = root.Find<Button>(UnlockName);
        _close = root.Find<Button>(CloseName);
        // The status line is the one element that may be missing; RefreshStatus checks for it.
        if (_panel is null || _title is null || _price is null || _unlock is null || _close is null)
            return;
        AttachActions();
        _store = GameServices.Instance.Store;
        Subscribe();
        // Clears a zone still held from before a disable, since OnDisable does not close the
        // panel.
        Hide();
        HookNavigator(document);
    }

    protected override void OnDisable()
    {
        if (map is not null)
        {
            map.LockedZoneTapped -= _zoneTapped;
            map.ZoneUnlocked -= _zoneUnlocked;
        }
        // The store is left alone once GameServices no longer exists; the map's events are removed
        // either way.
        if (_store is not null && GameServices.Exists)
            _store.Changed -= _refreshStatus;
    }

    private void AttachActions()
    {
        // Without the flag each enable would add the handlers again, and one click on a refused
        // unlock would report it twice.
        if (_actionsAttached)
            return;
        _actionsAttached = true;
        _unlock!.Clicked += Unlock;
        _close!.Clicked += Hide;
    }

    private void Subscribe()
    {
        _zoneTapped ??= Show;
        // Any unlocked zone closes the panel, not only the one shown, because number, price and
        // level all describe the next zone and would be out of date.
        _zoneUnlocked ??= _ => Hide();
        _refreshStatus ??= RefreshStatus;
        map!.LockedZoneTapped += _zoneTapped;
        map.ZoneUnlocked += _zoneUnlocked;
        _store!.Changed += _refreshStatus;
    }

    // The back key and a window opening close the panel for as long as it lives, enabled or not.
    private void HookNavigator(UiDocument document)
    {
        // Without a navigator the flag stays unset, so the next enable tries again.
        if (_navHooked || UiNavigator.For(document) is not { } navigator)
            return;
        _navHooked = true;
        navigator.AddBackHandler(() =>
        {
            // The result tells the navigator whether the key was used; a hidden panel must not
            // claim it.
            if (_zone is null)
                return false;
            Hide();
            return true;
        });
        navigator.ModalOpened += Hide;
    }

    private void Show(TerritoryZone zone)
    {
        _zone = zone;
        // The number comes from the count of unlocked zones, not from the tapped one: with 3
        // unlocked, the title says 4 whichever locked zone was tapped.
        _title!.Text = Loc.Format("exp.title_zone", map!.UnlockedZoneCount + 1);
        _price!.Text = Loc.Format("exp.price", UiText.Cost(map.NextZoneCost, 1)) + "  "
            + Loc.Format("exp.level", map.NextZoneRequiredLevel.ToString(System.Globalization.CultureInfo.CurrentCulture) + "+");
        RefreshStatus();
        SidePanel.SetVisible(_panel, true);
    }

    // The unlock follows the blocker even where the document has no status line.
    private void RefreshStatus()
    {
        // Store changes arrive while the panel is hidden too, and then there is no zone to ask
        // about.
        if (_zone is null)
            return;
        // A null blocker means the zone can be unlocked now; otherwise it is the rule code that
        // the status text is chosen by.
        string? blocker = map!.ZoneBlocker(_zone);
        _unlock!.SetEnabled(blocker is null);
        if (_status is null)
            return;
        _status.Text = blocker switch
        {
            null => Loc.Get("exp.ready"),
            RuleError.LevelTooLow => Loc.Format("exp.reach_level", map.NextZoneRequiredLevel),
            _ => Loc.Error(blocker),
        };
    }

    private void Unlock()
    {
        if (_zone is null)
            return;
        var result = map!.TryUnlockZone(_zone);
        // A refusal keeps the panel and its zone, so the player can try again.
        if (!result.Ok)
        {
            SidePanel.ShowRefusal(hud, PanelName, result.Error);
            return;
        }
        if (hud is { IsAlive: true })
            hud.ShowToast(Loc.Get("exp.done"));
        Hide();
    }

    /// <summary>
    /// Can be called repeatedly, as happens when the map's unlock event has closed the panel before
    /// Unlock does.
    /// </summary>
    private void Hide()
    {
        _zone = null;
        SidePanel.SetVisible(_panel, false);
    }
}
