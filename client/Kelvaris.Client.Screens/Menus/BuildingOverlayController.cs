/*
 * Keeps one Overlay per living building on the map and brings them up to date each late update.
 * Refresh fills an overlay from the building's state and sets Visible and Desired; ForgetGone then
 * drops the overlays of vanished buildings, and Declutter places the visible rest, so it must run
 * last. Texts pass through TextInputs, a value compared with the one last shown, so that a string
 * is built only when something in it changed. The lists are fields so that they can be reused from
 * frame to frame.
 */
using System.Globalization;
using System.Numerics;
using Kelvaris.Army;
using Kelvaris.Buildings;
using Kelvaris.Core;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Runtime;
using Kelvaris.Engine.UI;
using Kelvaris.Localization;
using Kelvaris.Map;
using Kelvaris.Rules;

namespace Kelvaris.UI;

/// <summary>
/// Floats a badge above every home building with something going on: a progress bar with its remaining time while
/// it is built, harvests, works or trains, and a collect badge when a harvest is ready. It runs after the camera's
/// late step, so the badges never trail the map, marks damaged and unconfirmed buildings and pushes badges apart.
/// It never takes a touch.
/// </summary>
public sealed class BuildingOverlayController : Component
{
    /// <summary>
    /// The box that Declutter reserves for a badge, whatever size it is drawn at: two badges less
    /// than 250 apart across and less than 48 apart down count as overlapping.
    /// </summary>
    public const float OverlayWidth = 250f;
    public const float OverlayHeight = 48f;
    public const string ContainerName = "world-overlay";

    public MapController? map;
    public ArmyService? army;
    public Camera? worldCamera;

    /// <summary>
    /// Holds idle buildings too; their overlays stay in the tree, hidden, until the building goes.
    /// </summary>
    private readonly Dictionary<Building, Overlay> _overlays = [];
    private readonly List<Building> _toRemove = [];
    /// <summary>
    /// Index i means the same badge in _visible, _desired and _placed; _order is scratch space for
    /// the placing.
    /// </summary>
    private readonly List<Overlay> _visible = [];
    private readonly List<Vector2> _desired = [];
    private readonly List<Vector2> _placed = [];
    private readonly List<int> _order = [];
    private UiElement? _container;
    private UiPanel? _panel;

    /// <summary>One building's badge.</summary>
    public sealed class Overlay
    {
        public required UiElement Root { get; init; }
        public required UiElement ProgressFill { get; init; }
        public required Label ProgressLabel { get; init; }
        public required UiElement CollectBadge { get; init; }
        public required Label CollectLabel { get; init; }
        public bool Visible { get; set; }
        public Vector2 Desired { get; set; }
        public Vector2 Placed { get; set; }

        /// <summary>What the progress and collect texts were made from; each is made again only when its inputs change.</summary>
        internal TextInputs ProgressShown { get; set; }

        internal TextInputs CollectShown { get; set; }
    }

    /// <summary>Everything a badge's text depends on: the kind of line, its numbers and names, the language and culture.</summary>
    internal readonly record struct TextInputs(TextKind Kind, long Seconds, long Count, string? Name, Language Language, CultureInfo Culture);

    internal enum TextKind
    {
        /// <summary>
        /// The default of TextInputs has this kind and no badge text is made with it, so the first
        /// comparison on a new overlay differs and its text gets written.
        /// </summary>
        None,
        Job,
        Build,
        Harvest,
        Train,
        TrainMixed,
        Collect,
    }

    public override int LateUpdateOrder => Kelvaris.Engine.Runtime.LateUpdateOrder.AfterCamera;

    public IReadOnlyDictionary<Building, Overlay> Overlays => _overlays;

    protected override void OnEnable()
    {
        map = Panels.FillIn(Runtime, map);
        army = Panels.FillIn(Runtime, army);
        worldCamera ??= Camera.MainOf(Runtime);
        _container = SceneObject.GetComponent<UiDocument>()?.Root?.Find(ContainerName);
        if (_container is not null)
            _container.PickMode = PickMode.Ignore;
    }

    protected override void OnLateUpdate()
    {
        if (_container is null || map is null)
            return;
        // Asked for again each frame while it is null; until it is there, PanelPoint returns zero.
        _panel ??= _container.Panel;
        // One reading of the clock serves all buildings in the frame.
        var now = map.UtcNow;
        var buildings = map.Buildings;
        for (var i = 0; i < buildings.Count; i++)
        {
            var view = buildings[i];
            if (!view.IsAlive)
                continue;
            if (!_overlays.TryGetValue(view, out var overlay))
                _overlays[view] = overlay = Create(_container);
            Refresh(view, overlay, now);
        }
        ForgetGone();
        Declutter();
    }

    private void ForgetGone()
    {
        // Gone buildings are collected first and removed after the loop, so the dictionary does
        // not change while it is enumerated.
        _toRemove.Clear();
        foreach (var (view, overlay) in _overlays)
        {
            if (view.IsAlive && map!.Buildings.Contains(view))
                continue;
            overlay.Root.RemoveFromHierarchy();
            _toRemove.Add(view);
        }
        foreach (var view in _toRemove)
            _overlays.Remove(view);
    }

    private static Overlay Create(UiElement container)
    {
        var root = Panels.Passive("", "overlay");
        var bar = Panels.Passive("", "progress");
        var fill = Panels.Passive("", "progress-fill");
        // Refresh shows and hides the bar through ProgressFill.Parent, so the fill must stay a
        // direct child of the bar.
        bar.Add(fill);
        var label = Panels.PassiveLabel("", "progress-label", "");
        var badge = Panels.Passive("", "collect-badge");
        var amount = Panels.PassiveLabel("", "collect-label", "");
        badge.Add(amount);
        root.Add(bar);
        root.Add(label);
        root.Add(badge);
        container.Add(root);
        return new Overlay { Root = root, ProgressFill = fill, ProgressLabel = label, CollectBadge = badge, CollectLabel = amount };
    }

    private void Refresh(Building b, Overlay overlay, DateTime now)
    {
        var store = map!.Store;
        var state = OverlayState.Of(b, store);
        overlay.Visible = state.Progress || state.Ready;
        Panels.SetShown(overlay.Root, overlay.Visible);
        // A hidden overlay keeps its old point and texts. Declutter passes over it, and the
        // comparison of inputs corrects the texts once it shows again.
        if (!overlay.Visible)
            return;
        overlay.Desired = PanelPoint(b.OverlayAnchorWorld);
        Panels.SetShown(overlay.ProgressFill.Parent, state.Progress);
        Panels.SetShown(overlay.ProgressLabel, state.Progress);
        Panels.SetShown(overlay.CollectBadge, state.Ready);
        overlay.Root.EnableClass("damaged", b.IsDamaged(now));
        overlay.Root.EnableClass("pending", store.IsUnconfirmed(b.Uid, null));
        if (state.Progress)
        {
            var (fill, inputs) = ProgressOf(b, state);
            // The width is set every frame so the bar moves smoothly, while the text waits for its
            // whole seconds to change. A progress of 1.2 is held at 100 percent.
            overlay.ProgressFill.Style.Width = Length.Percent(Math.Clamp(fill, 0f, 1f) * 100f);
            if (inputs != overlay.ProgressShown)
            {
                overlay.ProgressShown = inputs;
                overlay.ProgressLabel.Text = ProgressText(inputs);
            }
        }
        // Not an alternative to the progress branch: a badge can show both at once.
        if (state.Ready)
        {
            var inputs = CollectInputs(b);
            if (inputs != overlay.CollectShown)
            {
                overlay.CollectShown = inputs;
                overlay.CollectLabel.Text = CollectText(inputs);
            }
        }
    }

    /// <summary>
    /// Stamps the current language and culture into the value, so switching either makes the
    /// visible texts differ and be rebuilt.
    /// </summary>
    private static TextInputs Inputs(TextKind kind, long seconds, long count = 0, string? name = null) =>
        new(kind, seconds, count, name, Loc.Current, CultureInfo.CurrentCulture);

    /// <summary>
    /// Picks the one activity to show when several run: a job first unless a harvest is running,
    /// then construction, then the harvest, and training as what remains. Each is measured on its
    /// own clock from the state. Call it only when state.Progress is set, because the flags stand
    /// in for null checks on the matching property.
    /// </summary>
    private (float Fill, TextInputs Inputs) ProgressOf(Building b, OverlayState state)
    {
        if (state.Working && !state.Harvesting)
        {
            var job = b.Job!.Value;
            return (job.Progress(state.JobClock), Inputs(TextKind.Job, UiText.SpanSeconds(job.Remaining(state.JobClock)), name: b.JobKind));
        }
        if (state.Building)
        {
            var build = b.Construction!.Value;
            return (build.Progress(state.BuildClock), Inputs(TextKind.Build, UiText.SpanSeconds(build.Remaining(state.BuildClock))));
        }
        if (state.Harvesting)
        {
            var harvest = b.Harvest!.Value;
            return (harvest.Progress(state.HarvestClock), Inputs(TextKind.Harvest, UiText.SpanSeconds(harvest.Remaining(state.HarvestClock))));
        }
        var queue = b.Training!;
        return (queue.CurrentProgress(state.TrainClock), TrainingInputs(queue, state.TrainClock));
    }

    /// <summary>
    /// The last arm serves Train, whose inputs are made only with a unit name. A job's name
    /// completes its text key after "job.".
    /// </summary>
    private string ProgressText(TextInputs inputs) => inputs.Kind switch
    {
        TextKind.Job => Loc.Format("job." + inputs.Name, UiText.Span(inputs.Seconds)),
        TextKind.Build => UiText.Span(inputs.Seconds),
        TextKind.Harvest => Loc.Format("harvest.progress", UiText.Span(inputs.Seconds)),
        TextKind.TrainMixed => Loc.Format("train.progress_mixed", (int)inputs.Count, UiText.Span(inputs.Seconds)),
        _ => Loc.Format("train.progress", (int)inputs.Count, UnitName(inputs.Name!), UiText.Span(inputs.Seconds)),
    };

    /// <summary>The training line: one unit's name with the queued count, or the mixed line for several kinds.</summary>
    public string TrainingText(TrainingQueue queue, DateTime trainClock)
    {
        ArgumentNullException.ThrowIfNull(queue);
        return ProgressText(TrainingInputs(queue, trainClock));
    }

    /// <summary>
    /// Batches of units a, a give the Train line with a's name; a, b clear the name, end the loop
    /// and give the mixed line, as does an empty queue. The count and time cover the queue as a
    /// whole in both cases.
    /// </summary>
    private static TextInputs TrainingInputs(TrainingQueue queue, DateTime trainClock)
    {
        var seconds = UiText.SpanSeconds(queue.RemainingTotal(trainClock));
        var batches = queue.Batches;
        var single = batches.Count > 0 ? batches[0].UnitId : null;
        for (var i = 1; i < batches.Count && single is not null; i++)
        {
            if (!string.Equals(batches[i].UnitId, single, StringComparison.Ordinal))
                single = null;
        }
        return single is null
            ? Inputs(TextKind.TrainMixed, seconds, queue.QueuedCount)
            : Inputs(TextKind.Train, seconds, queue.QueuedCount, single);
    }

    /// <summary>
    /// Falls back to the raw id when the army, its catalog or the unit is missing.
    /// </summary>
    private string UnitName(string id) => army?.Catalog?.Find(id) is { } unit ? Loc.Unit(id, unit.DisplayName) : id;

    private static TextInputs CollectInputs(Building b)
    {
        // What is left of a harvest comes before its full yield: with 40 left of 100 the badge
        // says 40, with 0 left it says 100. The second case needs Harvest to be set.
        var amount = b.HarvestLeft > 0 ? b.HarvestLeft : b.Harvest!.Value.Yield;
        return Inputs(TextKind.Collect, 0, amount, b.Info?.ProducerAt(Math.Max(1, b.WorkingLevel))?.Currency);
    }

    /// <summary>
    /// Digits are grouped by the current culture, so 1500 reads as +1,500 in US English.
    /// </summary>
    private static string CollectText(TextInputs inputs)
    {
        var name = inputs.Name is null ? "" : Loc.Currency(inputs.Name);
        return string.Format(CultureInfo.CurrentCulture, "+{0:N0} {1}", inputs.Count, name);
    }

    /// <summary>
    /// The camera's y grows upward and the panel's downward, hence the bottom-up conversion.
    /// Without a camera or panel the point is the panel's origin.
    /// </summary>
    private Vector2 PanelPoint(Vector3 world)
    {
        if (worldCamera is null || _panel is null)
            return Vector2.Zero;
        var screen = worldCamera.WorldToScreen(world);
        return _panel.ScreenBottomUpToPanel(new Vector2(screen.X, screen.Y));
    }

    private void Declutter()
    {
        _visible.Clear();
        _desired.Clear();
        foreach (var overlay in _overlays.Values)
        {
            if (!overlay.Visible)
                continue;
            _visible.Add(overlay);
            _desired.Add(overlay.Desired);
        }
        // Starts from the desired points each frame, so shifts do not add up. With badges at (100,
        // 300) and (150, 280), the first stays and the second, 50 across and 20 down from it,
        // moves to y 300 - 48 = 252.
        OverlayDeclutter.PlaceInto(_desired, OverlayWidth, OverlayHeight, _placed, _order);
        var placed = _placed;
        for (var i = 0; i < _visible.Count; i++)
        {
            _visible[i].Placed = placed[i];
            _visible[i].Root.Style.Left = Length.Px(placed[i].X);
            _visible[i].Root.Style.Top = Length.Px(placed[i].Y);
        }
    }
}
