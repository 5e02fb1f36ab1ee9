/*
 * Runs the build drawer by events, with a per-frame check only for the card pull. OnEnable looks
 * up the elements, resolves the other controllers, subscribes to them, builds the tabs and then
 * pushes the current selection and placement state through the same handlers that later events
 * use. Choosing a tab rebuilds the cards and then restates them from the store and the map. An
 * open drawer, a selected building and a ghost compete for the screen, so opening, selecting and
 * placing each hide or clear what the others show.
 */
using Kelvaris.Audio;
using Kelvaris.Buildings;
using Kelvaris.Core;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Runtime;
using Kelvaris.Engine.UI;
using Kelvaris.Input;
using Kelvaris.Localization;
using Kelvaris.Map;
using Kelvaris.UI.Navigation;

namespace Kelvaris.UI;

/// <summary>
/// The home scene's build drawer: three category tabs, a card per buildable building sorted so that what can be
/// built comes first, the pull of a card up onto the map, the placement panel while a ghost is out, the line of the
/// selected building and the home scene's back-key order. Placing itself belongs to placement; the menu starts,
/// confirms or cancels it and shows its state.
/// </summary>
public sealed partial class BuildMenuController : Component
{
    /// <summary>The upward drag, in density-independent pixels, that pulls a card onto the map.</summary>
    public const float PullUpDp = 18f;

    /// <summary>
    /// This style class is also the drawer's open state: DrawerOpen reads it back, so no separate
    /// flag has to be kept in step.
    /// </summary>
    public const string Visible = "visible";

    /// <summary>
    /// Not looked up on enabling, unlike placement, map, hud and pointer; while it is null,
    /// RebuildBar leaves the bar empty.
    /// </summary>
    public BuildingCatalog? catalog;
    public PlacementController? placement;
    public MapController? map;
    public HudController? hud;
    public PointerInputService? pointer;
    public StyleSheet? styleSheet;
    public Sprite? buildIcon;
    public Sprite? economyIcon;
    public Sprite? militaryIcon;
    public Sprite? defenceIcon;

    private readonly Dictionary<Tab, HitButton> _tabs = [];
    /// <summary>
    /// This map and the next two are cleared and refilled together by RebuildBar and cover only the
    /// cards of the current tab.
    /// </summary>
    private readonly Dictionary<BuildingDefinition, HitButton> _buttons = [];
    private readonly Dictionary<HitButton, BuildingDefinition> _cardDefs = [];
    private readonly Dictionary<HitButton, int> _catalogIndex = [];
    private GameStore? _store;
    private UiDocument? _document;
    private UiElement? _root;
    private UiElement? _bar;
    private UiElement? _drawer;
    private UiElement? _empty;
    private UiElement? _placementPanel;
    private Label? _selectionLabel;
    private Label? _placementCost;
    private Button? _confirm;
    private Button? _cancel;
    private UiElement? _actionBuild;
    private UiElement? _actionAttack;
    private UiElement? _tabsHost;
    private Tab _tab;
    private bool _hooked;
    private bool _navHooked;
    /// <summary>
    /// Kept in fields so that OnDisable removes the very delegates Subscribe added; the completion
    /// handler is a lambda and could not be removed otherwise.
    /// </summary>
    private Action<Building?>? _selectionChanged;
    private Action<bool, bool>? _placementChanged;
    private Action? _storeChanged;
    private Action<Building>? _buildingCompleted;

    /// <summary>The drawer's three tabs.</summary>
    public enum Tab
    {
        Economy = 0,
        Military = 1,
        Defence = 2,
    }

    public bool DrawerOpen => _drawer is not null && _drawer.HasClass(Visible);

    /// <summary>The cards of the bar in their shown order.</summary>
    public IEnumerable<HitButton> Cards => _bar?.Children.OfType<HitButton>() ?? [];

    public BuildingDefinition? DefinitionOf(UiElement? card) => card is HitButton button && _cardDefs.TryGetValue(button, out var d) ? d : null;

    /// <summary>
    /// Null for a building whose card belongs to another tab, as only the current tab has cards.
    /// </summary>
    public HitButton? CardOf(BuildingDefinition definition) => _buttons.GetValueOrDefault(definition);

    public void ToggleDrawer()
    {
        if (DrawerOpen)
            CloseDrawer();
        else
            OpenDrawer();
    }

    public void OpenDrawer()
    {
        if (_drawer is null || Placing)
            return;
        // A selection and the open drawer exclude each other; OnSelectionChanged does the reverse
        // and closes the drawer.
        placement?.Deselect();
        _drawer.AddClass(Visible);
        Panels.SetShown(_actionBuild, false);
        Panels.SetShown(_actionAttack, false);
        // Card states also depend on the map's build blocker, so they are restated at each opening
        // and not only when the store changes.
        RefreshAffordability();
    }

    public void CloseDrawer()
    {
        if (_drawer is null)
            return;
        _drawer.RemoveClass(Visible);
        // With a ghost out the action buttons stay hidden. A pulled card starts its placement
        // before closing the drawer, so Placing is already true here.
        Panels.SetShown(_actionBuild, !Placing);
        Panels.SetShown(_actionAttack, !Placing);
    }

    public void SelectTab(Tab tab)
    {
        _tab = tab;
        foreach (var (key, button) in _tabs)
            button.EnableClass("selected", key == tab);
        // New cards start with empty cost and count labels and no state, so the refresh must
        // follow the rebuild.
        RebuildBar();
        RefreshAffordability();
    }

    /// <summary>The home scene's back key: a ghost, then a move, then the drawer, then the selection.</summary>
    public bool HandleBack()
    {
        // Returning false leaves the key to other handlers. Each press undoes one thing: with a
        // ghost out, the first press cancels it and a selection would need another.
        if (placement is null)
            return false;
        if (placement.IsPlacing)
            placement.CancelPlacement();
        else if (placement.IsMoving)
            placement.CancelMove();
        else if (DrawerOpen)
            CloseDrawer();
        else if (placement.Selected is not null)
            placement.Deselect();
        else
            return false;
        return true;
    }

    private bool Placing => placement?.IsPlacing ?? false;

    protected override void OnEnable()
    {
        _document = SceneObject.GetComponent<UiDocument>();
        _root = _document?.Root;
        if (_root is null)
            return;
        // The root itself is not picked, so its empty areas do not catch presses; the cards and
        // buttons inside it still do.
        _root.PickMode = PickMode.Ignore;
        Panels.AddSheet(_root, styleSheet);
        LookUp(_root);
        placement = Panels.FillIn(Runtime, placement);
        hud = Panels.FillIn(Runtime, hud);
        _store = GameServices.Instance.Store;
        map = Panels.FillIn(Runtime, map);
        pointer = Panels.FillIn(Runtime, pointer);
        // Needs the store, placement and map resolved above, since it attaches to their events.
        Subscribe();
        BuildTabs();
        SelectTab(Tab.Economy);
        // Events report only later changes, so the present selection and placement state are
        // applied by hand once.
        OnSelectionChanged(placement?.Selected);
        if (placement is not null)
            OnPlacementState(placement.IsPlacing, placement.PlacementValid && placement.PlacementBlocker is null);
        HookNavigator();
    }

    protected override void OnDisable()
    {
        // Only these subscriptions are undone; click and navigator handlers stay attached, which
        // is why _hooked and _navHooked outlive a disable.
        if (placement is not null)
        {
            placement.SelectionChanged -= _selectionChanged;
            placement.PlacementStateChanged -= _placementChanged;
        }
        if (_store is not null)
            _store.Changed -= _storeChanged;
        if (map is not null)
            map.BuildingCompleted -= _buildingCompleted;
    }

    protected override void OnUpdate() => TrackCardPull();

    private void LookUp(UiElement root)
    {
        _bar = root.Find("build-bar");
        _drawer = root.Find("build-drawer");
        _empty = root.Find("build-empty");
        _placementPanel = root.Find("placement-panel");
        _selectionLabel = root.Find<Label>("selection-label");
        _placementCost = root.Find<Label>("placement-cost");
        _confirm = root.Find<Button>("confirm-button");
        _cancel = root.Find<Button>("cancel-button");
        _actionBuild = root.Find("action-build");
        _actionAttack = root.Find("action-attack");
        _tabsHost = root.Find("build-tabs");
        if (root.Find("build-icon") is { } icon)
            Panels.SetBackground(icon, buildIcon);
        // The elements are looked up at each enabling, but handlers are added once: a second
        // ToggleDrawer would open and close the drawer in one click.
        if (_hooked)
            return;
        _hooked = true;
        OnClick(root.Find("build-button"), ToggleDrawer);
        OnClick(root.Find("build-close"), CloseDrawer);
        // Reads placement at click time, because this runs before OnEnable has filled it in.
        OnClick(_confirm, () => placement?.ConfirmPlacement());
        OnClick(_cancel, () => placement?.CancelPlacement());
    }

    private static void OnClick(UiElement? element, Action action)
    {
        if (element is Button button)
            button.Clicked += action;
        else
            element?.AddHandler<ClickEvent>(_ => action());
    }

    private void Subscribe()
    {
        _selectionChanged ??= OnSelectionChanged;
        _placementChanged ??= OnPlacementState;
        _storeChanged ??= OnStoreChanged;
        // A finished building can stay selected without a selection change, so its label is
        // rewritten here to drop the construction note.
        _buildingCompleted ??= b =>
        {
            if (ReferenceEquals(b, placement?.Selected))
                ShowSelection(b);
        };
        if (placement is not null)
        {
            placement.SelectionChanged += _selectionChanged;
            placement.PlacementStateChanged += _placementChanged;
        }
        _store!.Changed += _storeChanged;
        if (map is not null)
            map.BuildingCompleted += _buildingCompleted;
    }

    private void HookNavigator()
    {
        // The flag is set only once a navigator is found, so a later enabling tries again.
        if (_navHooked || UiNavigator.For(_document) is not { } navigator)
            return;
        _navHooked = true;
        navigator.AddBackHandler(HandleBack);
        navigator.ModalOpened += OnModalOpened;
    }

    private void OnModalOpened()
    {
        CloseDrawer();
        // A ghost or a move in progress survives a modal; only a plain selection is cleared.
        if (placement is { IsPlacing: false, IsMoving: false })
            placement.Deselect();
    }

    private void BuildTabs()
    {
        if (_tabsHost is null)
            return;
        // Emptied first so that enabling again does not double the tabs; SelectTab then marks the
        // chosen one.
        _tabsHost.Clear();
        _tabs.Clear();
        AddTab(Tab.Economy, economyIcon, "build.tab_economy");
        AddTab(Tab.Military, militaryIcon, "build.tab_military");
        AddTab(Tab.Defence, defenceIcon, "build.tab_defence");
    }

    private void AddTab(Tab tab, Sprite? icon, string key)
    {
        var button = Panels.Button("", "tab", () => SelectTab(tab));
        var iconElement = Panels.Passive("", "tab-icon");
        Panels.SetBackground(iconElement, icon);
        button.Add(iconElement);
        button.Add(Panels.PassiveLabel("", "tab-label", Loc.Get(key)));
        _tabs[tab] = button;
        _tabsHost!.Add(button);
    }

    private void OnStoreChanged()
    {
        RefreshAffordability();
        // The blocker can change with the store while the ghost stands still, so the confirm
        // button is judged again here.
        if (placement is { IsPlacing: true })
            _confirm?.SetEnabled(placement.PlacementValid && placement.PlacementBlocker is null);
        if (placement?.Selected is { } selected)
            ShowSelection(selected);
    }

    private void OnSelectionChanged(Building? selected)
    {
        if (selected is null)
        {
            if (_selectionLabel is null)
                return;
            _selectionLabel.RemoveClass(Visible);
            _selectionLabel.Text = "";
            return;
        }
        if (DrawerOpen)
            CloseDrawer();
        ShowSelection(selected);
    }

    private void ShowSelection(Building b)
    {
        if (_selectionLabel is null)
            return;
        var text = Loc.Format("build.name_level", Loc.Building(b.Definition.Id ?? "", b.Definition.DisplayName), b.Level);
        // An upgrade and a first construction both count as under construction; IsUpgrading picks
        // the wording.
        if (b.IsUnderConstruction)
            text += "  " + Loc.Get(b.IsUpgrading ? "build.upgrading" : "build.under_construction");
        _selectionLabel.Text = text;
        _selectionLabel.AddClass(Visible);
    }

    private void OnPlacementState(bool placing, bool canConfirm)
    {
        _placementPanel?.EnableClass(Visible, placing);
        // While the drawer is open the action buttons are already hidden, and CloseDrawer decides
        // about them when it closes.
        if (!DrawerOpen)
        {
            Panels.SetShown(_actionBuild, !placing);
            Panels.SetShown(_actionAttack, !placing);
        }
        _confirm?.SetEnabled(placing && canConfirm);
        if (_placementCost is not null)
            _placementCost.Text = PlacementCostText(placing, canConfirm);
    }

    private string PlacementCostText(bool placing, bool canConfirm)
    {
        // A new building is priced by its level 1 entry; with nothing being placed or no such
        // entry the line is empty.
        if (placement?.PlacingDefinition is not { } definition || _store?.Catalog.Building(definition.Id)?.Level(1) is not { } first)
            return "";
        var text = Loc.Format("build.cost_time", UiText.Cost(first.Cost, 1), UiText.Span(TimeSpan.FromSeconds(first.BuildSeconds)));
        // The reason is added only when the spot is valid but something else blocks the building;
        // on an invalid spot the line shows just cost and time.
        if (placing && !canConfirm && placement.PlacementValid && placement.PlacementBlocker is { } blocker)
            text += "  ·  " + Loc.Error(blocker);
        return text;
    }

    /// <summary>
    /// Shared by a tap and a pull of a blocked card; the denied sound plays even when the card has
    /// no toast.
    /// </summary>
    private void Refuse(Card card)
    {
        if (card.Toast is not null)
            hud?.ShowToast(card.Toast);
        AudioService.Instance.Play(SfxId.UiDenied);
    }
}
