/*
 * Offers one start button per harvest mode for the selected producer. Selection and map state
 * changes both end in Refresh, which decides afresh whether the panel may be shown and replaces
 * all its buttons; there is no timed pass. A button calls Start with its mode, which asks the map
 * to begin and hides the panel on success, or reports the refusal and leaves it open. _selected
 * holds whatever building is selected, suitable or not, and Refresh does the filtering.
 */
using System.Globalization;
using Kelvaris.Buildings;
using Kelvaris.Engine.Runtime;
using Kelvaris.Engine.UI;
using Kelvaris.Localization;
using Kelvaris.Map;

namespace Kelvaris.UI;

/// <summary>
/// The harvest modes of a selected producer that can start one: a button per mode with its length and yield. A
/// producer that is building, harvesting or holding output to collect shows no panel.
/// </summary>
public sealed class HarvestPanelController : Component
{
    public const string PanelName = "harvest-panel";
    public const string ButtonsName = "harvest-buttons";
    public const string TitleName = "harvest-title";
    public const string TitleSeparator = " — ";
    public const string YieldFormat = "+{0:N0} {1}";

    // Scene settings; the unset ones are filled from the scene when the panel is enabled.
    public MapController? map;
    public PlacementController? placement;
    public StyleSheet? styleSheet;

    private Building? _selected;
    private UiElement? _panel;
    private UiElement? _list;
    private Label? _title;
    /// <summary>
    /// Kept in fields so that OnDisable removes the same delegates Subscribe added, and so that
    /// enabling again does not create new ones.
    /// </summary>
    private Action<Building?>? _selectionChanged;
    private Action<bool, bool>? _placementChanged;
    private Action? _refresh;

    protected override void OnEnable()
    {
        map = Panels.FillIn(Runtime, map);
        placement = Panels.FillIn(Runtime, placement);
        var root = SceneObject.GetComponent<UiDocument>()?.Root;
        if (root is null || map is null || placement is null)
            return;
        Panels.AddSheet(root, styleSheet);
        _panel = root.Find(PanelName);
        _list = root.Find(ButtonsName);
        _title = root.Find<Label>(TitleName);
        if (_panel is null || _list is null || _title is null)
            return;
        Subscribe();
        // Taken over directly, as the event gives only later selections.
        _selected = placement.Selected;
        Refresh();
    }

    protected override void OnDisable()
    {
        if (placement is not null)
        {
            placement.SelectionChanged -= _selectionChanged;
            placement.PlacementStateChanged -= _placementChanged;
        }
        if (map is not null)
            map.StateChanged -= _refresh;
    }

    private void Subscribe()
    {
        _selectionChanged ??= building =>
        {
            _selected = building;
            Refresh();
        };
        // Only the start of a placement matters here: it hides the panel but keeps _selected, so a
        // later Refresh still knows the building.
        _placementChanged ??= (placing, _) =>
        {
            if (placing)
                SidePanel.SetVisible(_panel, false);
        };
        _refresh ??= Refresh;
        placement!.SelectionChanged += _selectionChanged;
        placement.PlacementStateChanged += _placementChanged;
        map!.StateChanged += _refresh;
    }

    private void Refresh()
    {
        if (_panel is null)
            return;
        var building = _selected;
        // The level is raised to at least 1 for the lookup, so a building at working level 0 uses
        // the entry for level 1. No building, one that cannot start a harvest, or one without
        // producer data all give null and hide the panel.
        var producer = building is { IsAlive: true, CanStartHarvest: true } ? building.Info?.ProducerAt(Math.Max(1, building.WorkingLevel)) : null;
        var rules = map!.Store.Catalog.Economy?.Harvest;
        if (producer is null || rules is null)
        {
            SidePanel.SetVisible(_panel, false);
            return;
        }
        _title!.Text = SidePanel.Name(building!) + TitleSeparator + Loc.Get("harvest.title");
        // Emptied before filling, or each state change would append another set of buttons.
        _list!.Clear();
        string currency = Loc.Currency(producer.Currency ?? "");
        for (int mode = 0; mode < rules.Count; mode++)
        {
            // A for loop has one variable shared by all its lambdas. Without this copy every
            // button would start the value left after the loop: with three modes, each would ask
            // for mode 3, though only 0 to 2 exist.
            int chosen = mode;
            var button = Panels.Button("", "harvest-button", () => Start(chosen));
            button.Add(Panels.PassiveLabel("", "harvest-time", UiText.Duration(rules.Duration(mode))));
            // Grouped and without decimals by the player's culture: a yield of 1200 reads +1,200
            // in English, followed by the currency name.
            string yield = string.Format(CultureInfo.CurrentCulture, YieldFormat, rules.Yield(mode, producer.BaseYield), currency);
            button.Add(Panels.PassiveLabel("", "harvest-yield", yield));
            _list.Add(button);
        }
        SidePanel.SetVisible(_panel, true);
    }

    private void Start(int mode)
    {
        var result = map!.StartHarvest(_selected, mode);
        if (result.Ok)
        {
            SidePanel.SetVisible(_panel, false);
            return;
        }
        // The HUD is looked up only on a refusal; where the scene has none, ShowRefusal writes to
        // the log instead.
        SidePanel.ShowRefusal(Runtime.Scenes.FindFirst<HudController>(), PanelName, result.Error);
    }
}
