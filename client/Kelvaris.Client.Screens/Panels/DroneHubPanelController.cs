/*
 * Builds the drone hub panel in code and redraws it whole from the store's state. Selection and
 * placement events set _hub, and Refresh alone turns _hub and the store into texts, button state
 * and visibility. It runs on those events, on store changes, and every half second while a hub is
 * selected, so the remaining time counts down. Produce sends the command to the store and leaves
 * the redraw to these same triggers. OnEnable must set the store and build the panel before it
 * subscribes, since the handlers use both.
 */
using Kelvaris.Audio;
using Kelvaris.Buildings;
using Kelvaris.Core;
using Kelvaris.Engine.Runtime;
using Kelvaris.Engine.UI;
using Kelvaris.Localization;
using Kelvaris.Rules;

namespace Kelvaris.UI;

/// <summary>
/// The panel of the selected drone hub: the drone counts, the next drone's price and time and its production, or the
/// running job's remaining time, which stands still while the server has not confirmed the job.
/// </summary>
public sealed class DroneHubPanelController : Component
{
    public const string PanelName = "drone-hub-panel";
    public const string RootName = "root";

    // A fixed pace: the job's remaining time is the only thing that moves between store changes.
    private const float RefreshSeconds = 0.5f;

    // Scene settings; the unset ones are filled from the scene when the panel is enabled.
    public PlacementController? placement;
    public HudController? hud;
    public StyleSheet? styleSheet;

    /// <summary>
    /// Taken again on each enable; OnDisable unsubscribes from this same instance.
    /// </summary>
    private GameStore? _store;
    /// <summary>
    /// The selected hub, even while its panel is hidden, for example during construction; null when
    /// something else or nothing is selected.
    /// </summary>
    private Building? _hub;
    private float _nextRefresh;
    private UiElement? _panel;
    private Label? _title;
    private Label? _count;
    private HitButton? _produce;
    private Label? _time;
    private Label? _cost;
    private Label? _status;
    private Action<Building?>? _selectionChanged;
    private Action<bool, bool>? _placementChanged;
    /// <summary>
    /// Kept as one delegate so that OnDisable removes exactly what Subscribe added.
    /// </summary>
    private Action? _refresh;

    public UiElement? Panel => _panel;

    protected override void OnEnable()
    {
        _store = GameServices.Instance.Store;
        placement = Panels.FillIn(Runtime, placement);
        hud = Panels.FillIn(Runtime, hud);
        var root = SceneObject.GetComponent<UiDocument>()?.Root;
        if (root is null || placement is null)
            return;
        Panels.AddSheet(root, styleSheet);
        // The elements are built once and reused on later enables; a second build would leave two
        // panels under the root.
        if (_panel is null)
            (root.Find(RootName) ?? root).Add(Build());
        Subscribe();
        // The selection may predate the subscription, so it is read directly, with the same hub
        // test as the handler.
        _hub = placement.Selected is { IsDroneHub: true } selected ? selected : null;
        Refresh();
    }

    protected override void OnUpdate()
    {
        // Without a hub the panel is already hidden and there is no time to count down.
        if (_hub is null || Clock.UnscaledTime < _nextRefresh)
            return;
        Refresh();
    }

    protected override void OnDisable()
    {
        if (placement is not null)
        {
            placement.SelectionChanged -= _selectionChanged;
            placement.PlacementStateChanged -= _placementChanged;
        }
        if (_store is not null)
            _store.Changed -= _refresh;
    }

    private UiElement Build()
    {
        _panel = new UiElement { Name = PanelName };
        _panel.AddClass("side-panel");
        _panel.AddClass("panel");
        _panel.AddClass("harvest-panel");
        var ribbon = Panels.Passive("", "ribbon");
        _title = Panels.PassiveLabel("", "ribbon-text", "");
        ribbon.Add(_title);
        _count = Panels.PassiveLabel("", "hub-count", "");
        _produce = Panels.Button("", "harvest-button", Produce);
        _time = Panels.PassiveLabel("", "harvest-time", "");
        _cost = Panels.PassiveLabel("", "harvest-yield", "");
        // Time and price are children of the button, so hiding it hides them too.
        _produce.Add(_time);
        _produce.Add(_cost);
        _status = Panels.PassiveLabel("", "hub-status", "");
        _panel.Add(ribbon);
        _panel.Add(_count);
        _panel.Add(_produce);
        _panel.Add(_status);
        return _panel;
    }

    private void Subscribe()
    {
        _selectionChanged ??= building =>
        {
            _hub = building is { IsDroneHub: true } ? building : null;
            Refresh();
        };
        _placementChanged ??= (placing, _) =>
        {
            // Only the start of a placement clears the hub. Its end restores nothing; the panel
            // returns with the next selection of a hub.
            if (!placing)
                return;
            _hub = null;
            Refresh();
        };
        _refresh ??= Refresh;
        placement!.SelectionChanged += _selectionChanged;
        placement.PlacementStateChanged += _placementChanged;
        _store!.Changed += _refresh;
    }

    private void Refresh()
    {
        if (_panel is null)
            return;
        // Set before the early return, so a hub still under construction is checked again every
        // half second and its panel appears once it is finished.
        _nextRefresh = Clock.UnscaledTime + RefreshSeconds;
        if (_hub is not { IsAlive: true, Dto: { } record, IsUnderConstruction: false } || _store?.State is not { } state)
        {
            SidePanel.SetVisible(_panel, false);
            return;
        }
        var engine = _store.Engine;
        int drones = _store.Drones();
        _title!.Text = SidePanel.NameLevel(_hub);
        _count!.Text = Loc.Format("hub.count", drones, engine.DroneCapacity(state), _store.BusyDrones());
        var next = engine.NextDrone(state);
        string? blocker = engine.DroneBlocker(state, record, _store.Now);
        // The job is measured on its own clock, not on Now, so an unconfirmed job does not count
        // down.
        var now = _store.ClockFor(_hub.Uid, "job");
        var job = _hub.Job;
        bool running = job is { } timer && !timer.IsComplete(now);
        // A missing price alone does not hide the button: it stays, marked unaffordable, and a tap
        // brings the store's refusal. A running job, full capacity or no next drone does hide it.
        Panels.SetShown(_produce, !running && blocker != RuleError.DroneCapacityFull && next is not null);
        if (next is not null)
        {
            // The label names the drone to be made: with 2 drones owned it shows 3.
            _time!.Text = Loc.Format("hub.produce", drones + 1, UiText.Span(TimeSpan.FromSeconds(next.Seconds)));
            _cost!.Text = UiText.Cost(next.Cost, 1);
            SidePanel.SetClass(_produce, "unaffordable", blocker == RuleError.CannotAfford);
        }
        // running implies a job, so job!.Value cannot fail. While one runs, its time takes the
        // place of any blocker text.
        _status!.Text = running ? Loc.Format("job.drone", UiText.Span(job!.Value.Remaining(now))) : StatusOf(blocker);
        SidePanel.SetVisible(_panel, true);
    }

    /// <summary>
    /// Too little to pay gives no text because the button's class already shows it; blockers
    /// without a case of their own get the general error text.
    /// </summary>
    private static string StatusOf(string? blocker) => blocker switch
    {
        null or RuleError.CannotAfford => "",
        RuleError.DroneCapacityFull => Loc.Get("hub.full"),
        _ => Loc.Error(blocker),
    };

    private void Produce()
    {
        if (_hub is null || _store is null)
            return;
        // The store decides, even if the button looked unaffordable. Nothing is redrawn here: a
        // store change or the next timed refresh does that.
        var result = _store.Execute(GameCommands.ProduceDrone(_hub.Uid));
        if (result.Ok)
        {
            AudioService.Instance.Play(SfxId.HarvestStart);
            return;
        }
        // Without a HUD only the denied sound tells of the refusal.
        hud?.ShowRefusal(result.Error ?? "");
        AudioService.Instance.Play(SfxId.UiDenied);
    }
}
