using System.Numerics;
using Kelvaris.Army;
using Kelvaris.Clock;
using Kelvaris.Core;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Physics;
using Kelvaris.Engine.Runtime;
using Kelvaris.Map;
using Kelvaris.Persistence;
using Kelvaris.Rules;

namespace Kelvaris.Buildings;

/// <summary>
/// One building on the home map: its picture for the working level, its tint, a collider fitted to the picture, and
/// the record and running timers the screens read. Without a record it is a placement ghost.
/// </summary>
public sealed class Building : Component
{
    public const float UnderConstructionAlpha = 0.55f;

    /// <summary>The alpha from which a pixel of the picture counts as the building for a tap.</summary>
    public const byte OpaqueAlpha = 40;

    public static readonly Color SelectedTint = new(1f, 0.88f, 0.55f, 1f);
    public static readonly Color PreviewValidTint = new(0.55f, 1f, 0.6f, 0.85f);
    public static readonly Color PreviewInvalidTint = new(1f, 0.45f, 0.45f, 0.85f);

    private GameStore? _store;
    private SpriteRenderer? _renderer;
    private BoxCollider? _collider;
    private Func<BuildingDefinition, int, Sprite?> _sprites = NoPicture;

    public int Uid { get; private set; }

    public BuildingDefinition Definition { get; private set; } = null!;

    public BuildingInfo? Info { get; private set; }

    public BuildingDto? Dto { get; private set; }

    public CellCoord Cell { get; private set; }

    public BuildingVisualState VisualState { get; private set; }

    public ConstructionTimer? Construction { get; private set; }

    public HarvestJob? Harvest { get; private set; }

    public TrainingQueue? Training { get; private set; }

    public ConstructionTimer? Job { get; private set; }

    /// <summary>The picture shown now, or null.</summary>
    public Sprite? Sprite => _renderer?.Sprite;

    public int Footprint => Definition.Footprint;

    public bool IsGhost => Dto is null;

    public int Level => Dto?.Level ?? 1;

    public int WorkingLevel => Dto is { } dto ? StateEngine.WorkingLevel(dto) : 0;

    public bool IsUnderConstruction => Dto is { } dto && StateEngine.IsBuilding(dto);

    public bool IsUpgrading => IsUnderConstruction && Dto!.Level > 1;

    /// <summary>
    /// Whether the record was under construction when it was last bound. The store changes records in place, so the
    /// reconcile compares against this, not against the record it is about to bind.
    /// </summary>
    public bool WasUnderConstructionWhenBound { get; private set; }

    public int HarvestLeft => Dto?.HarvestLeft ?? 0;

    public string? JobKind => Dto?.JobKind;

    public bool IsDroneHub => Info?.IsDroneHub ?? false;

    public bool IsSellable => Info is { Sellable: true, IsStation: false };

    public bool CanStartHarvest =>
        Info is { Produces: true } && Dto is { } dto && !StateEngine.IsBuilding(dto) && dto.HarvestMode < 0 && dto.HarvestLeft <= 0;

    /// <summary>The point above the picture where badges and drones gather.</summary>
    public Vector3 OverlayAnchorWorld
    {
        get
        {
            if (_renderer?.Sprite is null)
                return Transform.Position + new Vector3(0f, 1f, 0f);
            var bounds = _renderer.LocalBounds;
            return Transform.Position + new Vector3(0f, bounds.Center.Y + bounds.Extents.Y, 0f);
        }
    }

    public bool IsDamaged(DateTime nowUtc) => Dto is { } dto && StateEngine.IsDamaged(dto, nowUtc);

    /// <summary>
    /// Sets the view up once. <paramref name="sprites"/> gives the picture of a definition at a level (null when there
    /// is none), so the view stays free of where pictures come from.
    /// </summary>
    public void Initialize(GameStore store, BuildingDefinition definition, CellCoord cell, Vector3 world,
        Func<BuildingDefinition, int, Sprite?>? sprites = null)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(definition);
        _store = store;
        _sprites = sprites ?? NoPicture;
        Definition = definition;
        Info = store.Catalog.Building(definition.Id);
        _renderer = SceneObject.GetComponent<SpriteRenderer>() ?? SceneObject.AddComponent<SpriteRenderer>();
        _renderer.SortingOrder = 0;
        _collider = SceneObject.GetComponent<BoxCollider>() ?? SceneObject.AddComponent<BoxCollider>();
        _collider.Enabled = _renderer.Sprite is not null;
        ApplySprite(_sprites(definition, 1));
        SetCell(cell, world);
        VisualState = BuildingVisualState.Normal;
        ApplyColor();
    }

    /// <summary>Binds the view to its record of the current state; every reconcile calls it.</summary>
    public void Bind(BuildingDto record, Vector3 world)
    {
        ArgumentNullException.ThrowIfNull(record);
        Dto = record;
        Uid = record.Uid;
        WasUnderConstructionWhenBound = StateEngine.IsBuilding(record);
        SetCell(new CellCoord(record.X, record.Y), world);
        Construction = TimerOf(StateEngine.Parse(record.ConstructionStartUtc), record.BuildSeconds, "build");
        Harvest = Construction is null ? _store!.Engine.HarvestOf(record) : null;
        Training = Construction is null ? TrainingOf(record) : null;
        Job = StateEngine.HasJob(record) ? TimerOf(StateEngine.Parse(record.JobStartUtc), record.JobSeconds, "job") : null;
        ApplySprite(_sprites(Definition, Math.Max(1, WorkingLevel)));
        ApplyColor();
    }

    public void SetCell(CellCoord cell, Vector3 world)
    {
        Cell = cell;
        Transform.Position = world;
    }

    public void SetVisualState(BuildingVisualState state)
    {
        VisualState = state;
        ApplyColor();
    }

    public void ApplyColor()
    {
        if (_renderer is null)
            return;
        var tint = VisualState switch
        {
            BuildingVisualState.PreviewInvalid => PreviewInvalidTint,
            BuildingVisualState.PreviewValid => PreviewValidTint,
            BuildingVisualState.Selected => SelectedTint,
            _ => Color.White,
        };
        bool firstBuild = Dto is not null && IsUnderConstruction && !IsUpgrading;
        if (firstBuild && VisualState is BuildingVisualState.Normal or BuildingVisualState.Selected)
            tint = tint with { A = tint.A * UnderConstructionAlpha };
        _renderer.Color = tint;
    }

    /// <summary>Shows a picture and fits the collider to it; a view without a picture has no hit area.</summary>
    public void ApplySprite(Sprite? sprite)
    {
        if (sprite is null || _renderer is null || ReferenceEquals(_renderer.Sprite, sprite))
            return;
        _renderer.Sprite = sprite;
        var bounds = _renderer.LocalBounds;
        _collider!.Size = bounds.Size;
        _collider.Offset = bounds.Center;
        _collider.Enabled = true;
    }

    public bool Contains(float x, float y)
    {
        if (_renderer?.Sprite is null)
            return false;
        var bounds = _renderer.Bounds;
        return x >= bounds.Min.X && x <= bounds.Max.X && y >= bounds.Min.Y && y <= bounds.Max.Y;
    }

    /// <summary>
    /// Whether the picture is drawn at the world point, not just its box: the transparent corners of a tall building's
    /// box must not hide a smaller building behind it from a tap.
    /// </summary>
    public bool ShowsAt(float x, float y)
    {
        if (_renderer?.Sprite is not { } sprite || !Contains(x, y))
            return false;
        var bounds = _renderer.Bounds;
        var u = (x - bounds.Min.X) / Math.Max(1e-6f, bounds.Max.X - bounds.Min.X);
        var v = (y - bounds.Min.Y) / Math.Max(1e-6f, bounds.Max.Y - bounds.Min.Y);
        if (_renderer.FlipX)
            u = 1f - u;
        var texture = sprite.Texture;
        var px = Math.Clamp((int)(sprite.Rect.X + u * sprite.Rect.Width), 0, texture.Width - 1);
        var py = Math.Clamp((int)(sprite.Rect.Y + v * sprite.Rect.Height), 0, texture.Height - 1);
        return texture.GetPixel(px, py).A >= OpaqueAlpha;
    }

    private static Sprite? NoPicture(BuildingDefinition definition, int level) => null;

    // A stored state can hold a negative duration (migration keeps it); such a record shows no timer rather than
    // failing the whole reconcile.
    private ConstructionTimer? TimerOf(DateTime? start, int seconds, string what)
    {
        if (start is not { } started)
            return null;
        if (seconds < 0)
        {
            Runtime.Logger.Warning($"Building uid {Uid} has a negative {what} duration ({seconds} s); no timer shown.");
            return null;
        }
        return new ConstructionTimer(started, TimeSpan.FromSeconds(seconds));
    }

    /// <summary>The units in training of a record, or null when no trainer is in force at its working level.</summary>
    public TrainingQueue? TrainingOf(BuildingDto record)
    {
        ArgumentNullException.ThrowIfNull(record);
        if (Info?.TrainerAt(Math.Max(1, StateEngine.WorkingLevel(record))) is not { } trainer)
            return null;
        var queue = new TrainingQueue(Math.Max(1, trainer.QueueCapacity));
        foreach (var batch in record.Training)
        {
            if (batch is null)
                continue;
            var start = StateEngine.Parse(batch.StartedUtc) ?? _store!.Now;
            queue.Restore(batch.UnitId ?? "", batch.Remaining, batch.SecondsPerUnit, start);
        }
        return queue;
    }
}
