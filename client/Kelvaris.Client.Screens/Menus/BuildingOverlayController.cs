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
    public const float OverlayWidth = 250f;
    public const float OverlayHeight = 48f;
    public const string ContainerName = "world-overlay";

    public MapController? map;
    public ArmyService? army;
    public Camera? worldCamera;

    private readonly Dictionary<Building, Overlay> _overlays = [];
    private readonly List<Building> _toRemove = [];
    private readonly List<Overlay> _visible = [];
    private readonly List<Vector2> _desired = [];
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
        _panel ??= _container.Panel;
        var now = map.UtcNow;
        foreach (var view in map.Buildings)
        {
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
            var (fill, text) = ProgressOf(b, state);
            overlay.ProgressFill.Style.Width = Length.Percent(Math.Clamp(fill, 0f, 1f) * 100f);
            overlay.ProgressLabel.Text = text;
        }
        if (state.Ready)
            overlay.CollectLabel.Text = CollectText(b);
    }

    private (float Fill, string Text) ProgressOf(Building b, OverlayState state)
    {
        if (state.Working && !state.Harvesting)
        {
            var job = b.Job!.Value;
            return (job.Progress(state.JobClock), Loc.Format("job." + b.JobKind, UiText.Span(job.Remaining(state.JobClock))));
        }
        if (state.Building)
        {
            var build = b.Construction!.Value;
            return (build.Progress(state.BuildClock), UiText.Span(build.Remaining(state.BuildClock)));
        }
        if (state.Harvesting)
        {
            var harvest = b.Harvest!.Value;
            return (harvest.Progress(state.HarvestClock), Loc.Format("harvest.progress", UiText.Span(harvest.Remaining(state.HarvestClock))));
        }
        var queue = b.Training!;
        return (queue.CurrentProgress(state.TrainClock), TrainingText(queue, state.TrainClock));
    }

    /// <summary>The training line: one unit's name with the queued count, or the mixed line for several kinds.</summary>
    public string TrainingText(TrainingQueue queue, DateTime trainClock)
    {
        ArgumentNullException.ThrowIfNull(queue);
        var span = UiText.Span(queue.RemainingTotal(trainClock));
        var ids = queue.Batches.Select(batch => batch.UnitId).Distinct().ToList();
        if (ids.Count != 1)
            return Loc.Format("train.progress_mixed", queue.QueuedCount, span);
        var id = ids[0];
        var name = army?.Catalog?.Find(id) is { } unit ? Loc.Unit(id, unit.DisplayName) : id;
        return Loc.Format("train.progress", queue.QueuedCount, name, span);
    }

    private static string CollectText(Building b)
    {
        var amount = b.HarvestLeft > 0 ? b.HarvestLeft : b.Harvest!.Value.Yield;
        var currency = b.Info?.ProducerAt(Math.Max(1, b.WorkingLevel))?.Currency;
        var name = currency is null ? "" : Loc.Currency(currency);
        return string.Format(CultureInfo.CurrentCulture, "+{0:N0} {1}", amount, name);
    }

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
        var placed = OverlayDeclutter.Place(_desired, OverlayWidth, OverlayHeight);
        for (var i = 0; i < _visible.Count; i++)
        {
            _visible[i].Placed = placed[i];
            _visible[i].Root.Style.Left = Length.Px(placed[i].X);
            _visible[i].Root.Style.Top = Length.Px(placed[i].Y);
        }
    }
}
