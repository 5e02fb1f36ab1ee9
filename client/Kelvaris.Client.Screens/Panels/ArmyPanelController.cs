/*
 * Drives a training panel whose elements already exist in the UI document. OnEnable finds the
 * services and elements, subscribes, and replays the current selection; after that, selection,
 * placement and completion events decide which building _barracks holds and whether the panel is
 * visible. Showing a trainer rebuilds its buttons, while RefreshButtons only rewrites their state
 * and text, on army changes and on a timer. A tap goes through Train to the army service, and
 * success closes the panel. OnDisable detaches the delegates that Subscribe attached.
 */
using Kelvaris.Army;
using Kelvaris.Battle;
using Kelvaris.Buildings;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Runtime;
using Kelvaris.Engine.UI;
using Kelvaris.Localization;
using Kelvaris.Map;

namespace Kelvaris.UI;

/// <summary>
/// The training panel of a selected trainer: one button per unit it offers with its price and time, the army summary
/// and the attack button. Training goes through the army service, whose refusals the HUD shows.
/// </summary>
public sealed class ArmyPanelController : Component
{
    public const string PanelName = "train-panel";
    public const string ButtonsName = "train-buttons";
    public const string TitleName = "train-title";
    public const string SummaryName = "army-summary";
    public const string AttackName = "attack-button";
    public const string CostSeparator = "  ·  ";

    /// <summary>
    /// A unit's cost and training time on its button. Each keeps its number beside its unit (no-break spaces), so a
    /// narrow button wraps the line at the separator, never between "20" and "s".
    /// </summary>
    public static string CostLine(string cost, string time) =>
        (cost ?? "").Replace(' ', '\u00A0') + CostSeparator + (time ?? "").Replace(' ', '\u00A0');

    public static readonly Color IconFill = new(0.9f, 0.85f, 0.7f, 1f);

    // Scene settings; the unset ones are filled from the scene when the panel is enabled.
    public ArmyService? army;
    public PlacementController? placement;
    public MapController? map;
    public HomeFlow? homeFlow;
    public StyleSheet? styleSheet;
    public float refreshInterval = 0.5f;

    /// <summary>
    /// Holds the buttons built for the last shown trainer, so that RefreshButtons can update them
    /// in place without making new elements.
    /// </summary>
    private readonly Dictionary<UnitDefinition, (HitButton Button, Label Cost)> _buttons = [];
    private UiElement? _panel;
    private UiElement? _list;
    private Label? _title;
    private Label? _summary;
    private Button? _attack;
    private Building? _barracks;
    private bool _attackAttached;
    private float _nextRefresh;
    /// <summary>
    /// The handlers are kept in fields because -= must be given the delegate that += got; a new
    /// lambda in OnDisable would remove nothing.
    /// </summary>
    private Action<Building?>? _selectionChanged;
    private Action<bool, bool>? _placementChanged;
    private Action<Building>? _completed;
    private Action? _armyChanged;

    /// <summary>The trainer whose panel is shown, or null.</summary>
    public Building? Barracks => _barracks;

    protected override void OnEnable()
    {
        army = Panels.FillIn(Runtime, army);
        placement = Panels.FillIn(Runtime, placement);
        map = Panels.FillIn(Runtime, map);
        homeFlow = Panels.FillIn(Runtime, homeFlow);
        var root = SceneObject.GetComponent<UiDocument>()?.Root;
        // homeFlow is not required: training works without it, and RefreshSummary then disables
        // the attack button. Leaving here comes before Subscribe, so no event can reach a
        // half-prepared panel.
        if (root is null || army is null || placement is null || map is null)
            return;
        Panels.AddSheet(root, styleSheet);
        _panel = root.Find(PanelName);
        _list = root.Find(ButtonsName);
        _title = root.Find<Label>(TitleName);
        _summary = root.Find<Label>(SummaryName);
        _attack = root.Find<Button>(AttackName);
        if (_list is null || _title is null)
            return;
        AttachAttack();
        Subscribe();
        RefreshSummary();
        // A selection made before this panel subscribed reached no handler here, so the current
        // one is replayed; null hides the panel.
        OnSelectionChanged(placement.Selected);
    }

    protected override void OnLateUpdate()
    {
        // While a trainer is shown, the buttons are also redrawn at this pace, so a change in
        // queue room shows even if no event announces it.
        if (_barracks is null || Clock.UnscaledTime < _nextRefresh)
            return;
        RefreshButtons();
    }

    protected override void OnDisable()
    {
        // When OnEnable left before Subscribe the handler fields may still be null, and removing a
        // null delegate does nothing.
        if (placement is not null)
        {
            placement.SelectionChanged -= _selectionChanged;
            placement.PlacementStateChanged -= _placementChanged;
        }
        if (map is not null)
            map.BuildingCompleted -= _completed;
        if (army is not null)
            army.Changed -= _armyChanged;
    }

    private void Subscribe()
    {
        _selectionChanged ??= OnSelectionChanged;
        _placementChanged ??= (placing, _) =>
        {
            if (placing)
                Hide();
        };
        // Completion of the selected building is handled as a new selection, so visibility, title
        // and buttons are all worked out again.
        _completed ??= building =>
        {
            if (building == placement!.Selected)
                OnSelectionChanged(building);
        };
        _armyChanged ??= () =>
        {
            RefreshSummary();
            RefreshButtons();
        };
        placement!.SelectionChanged += _selectionChanged;
        placement.PlacementStateChanged += _placementChanged;
        map!.BuildingCompleted += _completed;
        army!.Changed += _armyChanged;
    }

    private void AttachAttack()
    {
        // The click handler stays attached through OnDisable, so the flag keeps a second enable
        // from adding another and opening the map twice per click.
        if (_attack is null || _attackAttached)
            return;
        _attackAttached = true;
        _attack.Clicked += () => homeFlow?.OpenMap();
    }

    // The attack button follows the way to the map, whether or not the summary is there.
    private void RefreshSummary()
    {
        _attack?.SetEnabled(homeFlow is not null);
        if (_summary is null)
            return;
        int total = army!.Total;
        _summary.Text = total <= 0 ? Loc.Get("hud.army_none") : Loc.Format("hud.army", total);
    }

    private void OnSelectionChanged(Building? building)
    {
        // Only a living, undamaged building with a training queue gets the panel. IsDamaged runs
        // only once the pattern has matched, so building is not null there.
        if (building is not { IsAlive: true, Training: not null } || building.IsDamaged(map!.UtcNow))
        {
            Hide();
            return;
        }
        _barracks = building;
        _title!.Text = SidePanel.NameLevel(building);
        RebuildButtons();
        SidePanel.SetVisible(_panel, true);
    }

    private void Hide()
    {
        // Clearing _barracks also stops the timed refresh and makes Train return early.
        _barracks = null;
        SidePanel.SetVisible(_panel, false);
    }

    private void RebuildButtons()
    {
        // The list and the dictionary are emptied together, otherwise RefreshButtons would go on
        // updating buttons that are no longer shown.
        _list!.Clear();
        _buttons.Clear();
        foreach (var unit in army!.TrainableAt(_barracks))
        {
            var (button, cost) = BuildButton(unit);
            _buttons[unit] = (button, cost);
            _list.Add(button);
        }
        RefreshButtons();
    }

    private (HitButton Button, Label Cost) BuildButton(UnitDefinition unit)
    {
        var button = Panels.Button("", "train-button", () => Train(unit));
        var icon = Panels.Passive("", "train-icon");
        Panels.SetIcon(icon, unit.Sprite is { Length: > 0 } path ? Runtime.Images.LoadSprite(path) : null, IconFill);
        var name = Panels.PassiveLabel("", "train-name", Loc.Unit(unit.Id ?? "", unit.DisplayName));
        var cost = Panels.PassiveLabel("", "train-cost", "");
        button.Add(icon);
        button.Add(name);
        button.Add(cost);
        return (button, cost);
    }

    private void RefreshButtons()
    {
        // Each refresh, whatever caused it, restarts the wait: with an interval of 0.5, one at
        // 10.0 seconds puts the next timed one at 10.5.
        _nextRefresh = Clock.UnscaledTime + refreshInterval;
        var queue = _barracks?.Training;
        bool canQueue = queue is not null && queue.CanEnqueue(1);
        var rules = army!.Store?.Catalog;
        foreach (var (unit, (button, cost)) in _buttons)
        {
            button.SetEnabled(canQueue && army.CanAfford(unit, 1));
            // With no trainer canQueue is false too, but that is not a full queue, so an army
            // change while the panel is hidden still writes prices.
            if (!canQueue && _barracks is not null)
            {
                cost.Text = Loc.Get("train.full");
                continue;
            }
            // The catalog's training time wins over the unit definition's, which serves only when
            // the catalog or its entry is missing. The price has no such fallback.
            var info = rules?.Unit(unit.Id);
            int seconds = info?.TrainSeconds ?? unit.TrainSeconds;
            cost.Text = CostLine(UiText.Cost(info?.Cost, 1), UiText.Span(TimeSpan.FromSeconds(seconds)));
        }
    }

    private void Train(UnitDefinition unit)
    {
        // A refused order leaves the panel open with its trainer, so the player can try again or
        // pick another unit.
        if (_barracks is null || !army!.TryTrain(_barracks, unit, 1))
            return;
        Hide();
        placement!.Deselect();
    }
}
