using System.Globalization;
using System.Numerics;
using Kelvaris.Audio;
using Kelvaris.Buildings;
using Kelvaris.Core;
using Kelvaris.Economy;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Runtime;
using Kelvaris.Engine.UI;
using Kelvaris.Map;
using Kelvaris.Rules;

namespace Kelvaris.UI;

/// <summary>
/// Carries every gain of a currency or of experience to its HUD counter: small icons fly from where the gain came
/// from (its building on the map, else the screen centre) to the counter, which flashes as each lands with a tick,
/// while a "+amount" label rises at the source. Nothing of it takes pointer input.
/// </summary>
public sealed class RewardFlyController : Component
{
    public const string LayerName = "reward-layer";
    public const int MaxFlyers = 24;
    public const int MaxIconsPerGain = 6;
    public const float Flight = 0.7f;
    public const float Stagger = 0.07f;
    public const float IconSize = 44f;
    public const float PopSeconds = 0.9f;
    public const float TickGap = 0.05f;

    // The pops of one event that share a source stand this far apart, so their amounts stay readable.
    private const float PopSpacing = 30f;

    // How long a counter keeps its flash after an icon lands.
    private const long HitMs = 120;

    // The reasons whose reference is a building uid; any other reference (a price, a battle, a unit) names no building.
    private static readonly HashSet<string> BuildingReasons =
    [
        LedgerReason.Build, LedgerReason.Upgrade, LedgerReason.SellRefund, LedgerReason.CancelRefund,
        LedgerReason.Harvest, LedgerReason.SpeedUp, LedgerReason.XpBuild, LedgerReason.XpHarvest,
    ];

    public Sprite? xpIcon;
    public Camera? worldCamera;
    public MapController? map;

    // Where the flights' sounds go; tests listen here.
    internal Action<SfxId> playSound = id => AudioService.Instance.Play(id);

    private readonly List<Flyer> _flyers = [];
    private readonly List<Pop> _pops = [];
    private GameStore? _store;
    private UiElement? _root;
    private UiElement? _layer;
    private float _lastTick = float.NegativeInfinity;
    private Action<GameCommand, IReadOnlyList<LedgerEntry>>? _executed;
    private Action<IReadOnlyList<LedgerEntry>>? _ticked;

    public IReadOnlyList<Flyer> Flyers => _flyers;

    public IReadOnlyList<Pop> Pops => _pops;

    public UiElement? Layer => _layer;

    /// <summary>How many icons a gain sends: one more for every half decade, from 1 up to <see cref="MaxIconsPerGain"/>.</summary>
    public static int IconCount(long delta) =>
        Math.Clamp((int)MathF.Ceiling(2f * MathF.Log10(delta + 1f)), 1, MaxIconsPerGain);

    /// <summary>Starts the flights and pops of the gains among the entries, in order.</summary>
    public void Spawn(IReadOnlyList<LedgerEntry>? entries)
    {
        if (entries is null || _layer?.Panel is null)
            return;
        var sources = new List<Vector2>();
        foreach (var entry in entries)
            Spawn(entry, sources);
    }

    protected override void OnEnable()
    {
        _store = GameServices.Instance.Store;
        worldCamera ??= Camera.MainOf(Runtime);
        map = Panels.FillIn(Runtime, map);
        _root = SceneObject.GetComponent<UiDocument>()?.Root;
        if (_root is not null)
        {
            _layer = Panels.Passive(LayerName, "");
            _layer.Style.Position = Position.Absolute;
            _layer.Style.Left = Length.Px(0);
            _layer.Style.Top = Length.Px(0);
            _layer.Style.Right = Length.Px(0);
            _layer.Style.Bottom = Length.Px(0);
            _root.Add(_layer);
        }
        _executed ??= (_, entries) => Spawn(entries);
        _ticked ??= Spawn;
        _store.Executed += _executed;
        _store.Ticked += _ticked;
    }

    protected override void OnDisable()
    {
        if (_store is not null)
        {
            _store.Executed -= _executed;
            _store.Ticked -= _ticked;
        }
        _layer?.RemoveFromHierarchy();
        _layer = null;
        _flyers.Clear();
        _pops.Clear();
    }

    protected override void OnUpdate()
    {
        float now = Clock.UnscaledTime;
        for (int i = _flyers.Count - 1; i >= 0; i--)
            Move(_flyers[i], now);
        for (int i = _pops.Count - 1; i >= 0; i--)
            Rise(_pops[i], now);
    }

    private void Spawn(LedgerEntry? entry, List<Vector2> sources)
    {
        if (entry is null || entry.Delta <= 0 || entry.Reason == LedgerReason.Start)
            return;
        bool xp = entry.Currency == LedgerEntry.Xp;
        var target = xp ? _root?.FindClass("hud-xp") : _root?.Find(HudController.ChipPrefix + entry.Currency);
        var icon = xp ? (xpIcon is null ? null : StyleImage.FromSprite(xpIcon)) : CurrencyIcon(entry.Currency);
        if (target is null || icon is null)
            return;
        var layer = _layer!;
        var source = SourceOf(entry);
        var to = layer.WorldToLocal(target.WorldBound.Center);
        float now = Clock.UnscaledTime;
        int count = IconCount(entry.Delta);
        for (int i = 0; i < count && _flyers.Count < MaxFlyers; i++)
            _flyers.Add(Launch(layer, icon, target, Path(source, to), now + (i * Stagger), xp, i == count - 1));
        var at = source - new Vector2(0f, PopSpacing * sources.Count(s => s == source));
        sources.Add(source);
        _pops.Add(PopAt(layer, at, entry.Delta, xp, now));
    }

    /// <summary>The start, control and end points of one icon's curve, its random offsets drawn in this order.</summary>
    private (Vector2 From, Vector2 Ctrl, Vector2 To) Path(Vector2 source, Vector2 to)
    {
        var random = Runtime.Random;
        float r1 = random.Range(-40f, 40f), r2 = random.Range(-30f, 30f);
        float r3 = random.Range(-120f, 120f), r4 = random.Range(80f, 180f);
        var from = source + new Vector2(r1, r2);
        var ctrl = from + ((to - from) * 0.5f) + new Vector2(r3, -r4);
        return (from, ctrl, to);
    }

    private static Flyer Launch(UiElement layer, StyleImage icon, UiElement target, (Vector2 From, Vector2 Ctrl, Vector2 To) path,
        float start, bool xp, bool last)
    {
        var element = Panels.Passive("", "reward-icon");
        element.Style.BackgroundImage = icon;
        element.Style.Position = Position.Absolute;
        element.Style.Width = Length.Px(IconSize);
        element.Style.Height = Length.Px(IconSize);
        Panels.SetShown(element, false);
        // Below every pop, so the amounts stay readable while icons pass them.
        layer.Insert(0, element);
        return new Flyer(element, target, path.From, path.Ctrl, path.To, start, xp, last);
    }

    private static Pop PopAt(UiElement layer, Vector2 at, long delta, bool xp, float now)
    {
        var text = "+" + delta.ToString("N0", CultureInfo.CurrentCulture) + (xp ? " XP" : "");
        var label = Panels.PassiveLabel("", "reward-pop", text);
        if (xp)
            label.AddClass("reward-pop-xp");
        label.Style.Position = Position.Absolute;
        layer.Add(label);
        var pop = new Pop(label, at, now);
        Place(pop, 0f);
        return pop;
    }

    private static StyleImage? CurrencyIcon(string? currency) =>
        EconomyConfig.Instance?.Currency(currency)?.Icon is { Length: > 0 } path ? StyleImage.FromPath(path) : null;

    /// <summary>Where a gain comes from in the layer: its building's overlay anchor, else the layer's centre.</summary>
    private Vector2 SourceOf(LedgerEntry entry)
    {
        var layer = _layer!;
        if (BuildingOf(entry) is { } building && worldCamera is not null && UiSystem.Of(Runtime) is { } ui
            && ui.TryProjectWorld(worldCamera, building.OverlayAnchorWorld, out var panelPoint))
        {
            return layer.WorldToLocal(panelPoint);
        }
        var size = layer.WorldBound;
        return new Vector2(size.Width * 0.5f, size.Height * 0.5f);
    }

    private Building? BuildingOf(LedgerEntry entry)
    {
        if (map is null)
            return null;
        if (BuildingReasons.Contains(entry.Reason ?? "")
            && int.TryParse(entry.Ref, NumberStyles.Integer, CultureInfo.InvariantCulture, out int uid))
        {
            return map.ViewOf(uid);
        }
        return entry.Reason == LedgerReason.XpTrain ? TrainerOf(entry.Ref) : null;
    }

    private Building? TrainerOf(string? unitId)
    {
        foreach (var building in map!.Buildings)
        {
            if (building.IsAlive && building.Training is not null && building.Info is { } info
                && info.TrainsAt(Math.Max(1, building.WorkingLevel), unitId))
            {
                return building;
            }
        }
        return null;
    }

    private void Move(Flyer flyer, float now)
    {
        float t = (now - flyer.Start) / Flight;
        if (t < 0f)
            return;
        if (t >= 1f)
        {
            flyer.El.RemoveFromHierarchy();
            _flyers.Remove(flyer);
            Hit(flyer, now);
            return;
        }
        Panels.SetShown(flyer.El, true);
        float e = t * t;
        var position = flyer.PointAt(e);
        flyer.El.Style.Left = Length.Px(position.X - (IconSize * 0.5f));
        flyer.El.Style.Top = Length.Px(position.Y - (IconSize * 0.5f));
        float scale = 1.15f - (0.45f * e);
        flyer.El.Style.Scale = new Vector2(scale, scale);
    }

    private void Rise(Pop pop, float now)
    {
        float t = (now - pop.Start) / PopSeconds;
        if (t >= 1f)
        {
            pop.El.RemoveFromHierarchy();
            _pops.Remove(pop);
            return;
        }
        Place(pop, t);
    }

    private static void Place(Pop pop, float t)
    {
        pop.El.Style.Left = Length.Px(pop.At.X - 40f);
        pop.El.Style.Top = Length.Px(pop.At.Y - 60f - (50f * t));
        pop.El.Style.Opacity = 1f - (t * t);
    }

    private void Hit(Flyer flyer, float now)
    {
        var target = flyer.Target;
        target.AddClass("reward-hit");
        target.Schedule(() => target.RemoveClass("reward-hit"), HitMs);
        if (now - _lastTick >= TickGap)
        {
            _lastTick = now;
            playSound(flyer.Xp ? SfxId.XpTick : SfxId.CoinTick);
        }
        if (flyer.Xp && flyer.Last)
            playSound(SfxId.XpFill);
    }

    /// <summary>One icon in flight along its quadratic curve from <see cref="From"/> over <see cref="Ctrl"/> to <see cref="To"/>.</summary>
    public sealed record Flyer(UiElement El, UiElement Target, Vector2 From, Vector2 Ctrl, Vector2 To, float Start, bool Xp, bool Last)
    {
        /// <summary>The point of the curve at the eased share e (0 at the start, 1 at the counter).</summary>
        public Vector2 PointAt(float e) => ((1f - e) * (1f - e) * From) + (2f * e * (1f - e) * Ctrl) + (e * e * To);
    }

    /// <summary>A rising "+amount" label at a gain's source.</summary>
    public sealed record Pop(Label El, Vector2 At, float Start);
}
