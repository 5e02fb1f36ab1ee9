/*
 * Mirrors a BattleSimulator in the scene, with a visual for each building and unit kept by
 * simulator id. Initialize must run first: it sets the grid and root object, builds the ground and
 * adds the buildings, so planet, images and buildingSprites need to be set before it.
 * OnUnitSpawned then adds units, and ApplyEvents turns a tick's events into shots and collapses.
 * OnLateUpdate reads health and positions from the live models each frame, and that is where unit
 * deaths are noticed. Dead units and ruins keep their entries, so later events still find them.
 */
using System.Numerics;
using Kelvaris.Army;
using Kelvaris.Art;
using Kelvaris.Buildings;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Runtime;
using Kelvaris.Map;

namespace Kelvaris.Battle;

/// <summary>
/// The battle scene's drawing: the ground and its surroundings, a sprite with a health bar for every building and
/// unit, the shots, hits and destruction from each tick's events, and every frame the units eased toward their
/// simulated positions and re-sorted. It only reads the simulator.
/// </summary>
public sealed partial class BattleView : Component
{
    /// <summary>
    /// Shots and most effects lie above the health bars at 4990, and the bars above what YSort
    /// orders, which would reach 4990 only at world y -49.9.
    /// </summary>
    public const int FxOrder = 5000;
    public const float BuildingBodyHeight = 0.45f;
    public const int HealthBarOrder = 4990;
    public const float UnitBarWidth = 0.42f;
    public const float UnitBarGap = 0.1f;

    public static readonly Color SoilA = new(0.784f, 0.271f, 0.118f, 1f);
    public static readonly Color SoilB = new(0.541f, 0.243f, 0.169f, 1f);
    public static readonly Color Outline = new(0.169f, 0.184f, 0.227f, 1f);
    /// <summary>
    /// Used only when there is no rubble sprite to swap in.
    /// </summary>
    public static readonly Color DestroyedTint = new(0.45f, 0.42f, 0.40f, 0.9f);
    public static readonly Color HitTint = new(1f, 0.6f, 0.6f, 1f);
    public static readonly Color DefenceShotTint = new(1f, 0.45f, 0.35f, 1f);
    public static readonly Color DefenderTint = new(1f, 0.72f, 0.62f, 1f);

    private readonly Dictionary<int, BuildingVisual> _buildings = [];
    private readonly Dictionary<int, UnitVisual> _units = [];
    /// <summary>
    /// Null until Initialize, like _root, so spawning units or converting cells has to wait for it.
    /// </summary>
    private IsoGrid _grid = null!;
    private Tilemap? _ground;
    private SceneObject _root = null!;
    private BattleSimulator? _sim;
    private BuildingCatalog? _catalog;

    // Scene settings.
    public float unitHeightUnits = 0.6f;
    public Sprite? rubbleSprite;
    public Sprite? explosionSprite;
    /// <summary>
    /// Null or empty means that ruins do not smoke.
    /// </summary>
    public List<Sprite?>? smokePuffs;
    public Sprite? emberSprite;
    public int maxSmokeColumns = 12;
    public Sprite? impactSprite;
    /// <summary>
    /// Serves weapons whose own picture is missing. When this is null too, their shots do not fly
    /// and the hits show at once.
    /// </summary>
    public Sprite? defaultProjectileSprite;
    public PlanetLook? planet;

    /// <summary>Loads a picture named by a definition; the packaged images by default.</summary>
    public Func<string, Sprite?>? images;

    /// <summary>
    /// Failed lookups are kept as null, so a missing picture is asked for once per source and not
    /// at every shot.
    /// </summary>
    private readonly Dictionary<string, Sprite?> _pictures = new(StringComparer.Ordinal);
    private Func<string, Sprite?>? _picturesFrom;
    private Func<string?, Sprite?>? _load;

    /// <summary>The picture of a building at a level; by default the sprite its definition names.</summary>
    public Func<BuildingDefinition, int, Sprite?>? buildingSprites;

    /// <summary>
    /// Carries the building id, or -1 for a hit on a unit, then the damage and the point.
    /// </summary>
    public event Action<int, int, Vector3>? Impact;
    public event Action<BattleSound, Vector3>? Sound;
    public event Action<Vector3>? BuildingCollapsed;
    public event Action<int>? BurningChanged;
    /// <summary>
    /// The flag is true when a building fired and false when a unit did.
    /// </summary>
    public event Action<WeaponDefinition?, bool, Vector3>? WeaponFired;
    /// <summary>
    /// Not raised for defenders, whereas UnitDied is raised for both sides.
    /// </summary>
    public event Action<UnitDefinition?, Vector3>? UnitDeployed;
    public event Action<UnitDefinition?, Vector3>? UnitDied;

    /// <summary>One battle building as drawn.</summary>
    public sealed class BuildingVisual
    {
        public required BattleBuilding Model { get; init; }
        public required SpriteRenderer Renderer { get; init; }
        /// <summary>
        /// Clock time at which the hit tint ends; 0 when no flash is running.
        /// </summary>
        public float FlashUntil { get; set; }
        /// <summary>
        /// Shots launched at this building that have not landed yet: FireAt raises it,
        /// OnProjectileHit lowers it.
        /// </summary>
        public int PendingHits { get; set; }
        public bool DestroyShown { get; set; }
        public WeaponDefinition? Weapon { get; init; }
        public required HealthBar Bar { get; init; }
        /// <summary>
        /// Worked out once in AddBuilding, since buildings do not move.
        /// </summary>
        public Vector3 BarAnchor { get; init; }
    }

    /// <summary>One unit as drawn.</summary>
    public sealed class UnitVisual
    {
        public required BattleUnit Model { get; init; }
        public required SceneObject Root { get; init; }
        public required SpriteRenderer Renderer { get; init; }
        public required UnitAnimator Animator { get; init; }
        public UnitAnimationSet? Set { get; init; }
        public WeaponDefinition? Weapon { get; init; }
        /// <summary>
        /// Where the unit was last drawn; the difference from its new place tells the animator how
        /// far it moved.
        /// </summary>
        public Vector3 LastWorld { get; set; }
        public bool DeadShown { get; set; }
        public float Height { get; init; }
        public UnitDefinition? Def { get; init; }
        public required HealthBar Bar { get; init; }
    }

    public BattleSimulator? Sim => _sim;

    public Bounds WorldBounds { get; private set; }

    public IReadOnlyDictionary<int, BuildingVisual> Buildings => _buildings;

    public IReadOnlyDictionary<int, UnitVisual> Units => _units;

    public void Initialize(BattleSimulator simulator, BuildingCatalog? catalog)
    {
        ArgumentNullException.ThrowIfNull(simulator);
        _sim = simulator;
        _catalog = catalog;
        _grid = SceneObject.GetComponent<IsoGrid>() ?? SceneObject.AddComponent<IsoGrid>();
        _grid.CellSize = new Vector2(1f, 0.5f);
        _root = SceneObject.CreateChild("BattleObjects");
        BuildGround(simulator.Config.MapWidth, simulator.Config.MapHeight);
        foreach (var building in simulator.Buildings)
            AddBuilding(building);
    }

    /// <summary>
    /// The root marks the unit's ground point and the sprite hangs below it as a child. The health
    /// bar belongs to the battle root instead, so StepUnit has to move it along each frame.
    /// </summary>
    public void OnUnitSpawned(BattleUnit unit, UnitDefinition? definition)
    {
        ArgumentNullException.ThrowIfNull(unit);
        var root = _root.CreateChild($"unit_{unit.DefinitionId}_{unit.Id}");
        var animator = root.AddComponent<UnitAnimator>();
        var renderer = root.CreateChild("sprite").AddComponent<SpriteRenderer>();
        var set = definition?.AnimationSet;
        float height = set?.WorldHeight ?? unitHeightUnits;
        // A unit without a definition or a loadable picture is drawn as a plain circle, so it can
        // still be seen.
        var still = (definition is null ? null : Load(definition.Sprite)) ?? UnitFallback;
        animator.Frames = images;
        animator.Setup(renderer, set, still, height);
        animator.DustPuff += SpawnDust;
        if (unit.IsDefender)
            renderer.Color = DefenderTint;
        var at = CellToWorld(unit.Position.X, unit.Position.Y);
        root.Transform.Position = at;
        renderer.SortingOrder = YSort(at.Y);
        var bar = HealthBar.Create(_root, $"hp_unit_{unit.Id}", UnitBarWidth, unit.IsDefender ? HealthBar.EnemyFill : HealthBar.FriendlyFill, HealthBarOrder);
        // Puts the bar in place, full, without waiting for the next late update.
        bar.Tick(1f, at + new Vector3(0f, height + UnitBarGap, 0f), 0f);
        _units[unit.Id] = new UnitVisual
        {
            Model = unit,
            Root = root,
            Renderer = renderer,
            Animator = animator,
            Set = set,
            Weapon = definition?.Weapon,
            LastWorld = at,
            Height = height,
            Def = definition,
            Bar = bar,
        };
        if (!unit.IsDefender)
            UnitDeployed?.Invoke(definition, at);
    }

    /// <summary>Shows one tick's fire and destruction; spawns and deaths come through their own paths.</summary>
    public void ApplyEvents(IReadOnlyList<BattleEvent>? events)
    {
        if (events is null)
            return;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            // Each case looks up those it needs in its when clause, so an event naming an id
            // without a visual is passed over, as are event types without a case.
            switch (e.Type)
            {
                case BattleEventType.UnitAttacked when _units.TryGetValue(e.UnitId, out var shooter) && _buildings.TryGetValue(e.BuildingId, out var target):
                    FireAt(shooter, target, e.Amount);
                    break;
                case BattleEventType.BuildingDestroyed when _buildings.TryGetValue(e.BuildingId, out var ruin):
                    // If shots are still on their way, the last one to land shows the collapse, so
                    // the building does not fall before it is seen to be hit.
                    if (ruin.PendingHits == 0)
                        ShowDestroyed(ruin);
                    break;
                case BattleEventType.BuildingFired when _buildings.TryGetValue(e.BuildingId, out var defence) && _units.TryGetValue(e.UnitId, out var victim):
                    FireAtUnit(defence, victim, e.Amount);
                    break;
                case BattleEventType.UnitHitUnit when _units.TryGetValue(e.UnitId, out var attacker) && _units.TryGetValue(e.OtherUnitId, out var struck):
                    UnitFiresAtUnit(attacker, struck, e.Amount);
                    break;
            }
        }
    }

    protected override void OnLateUpdate()
    {
        if (_sim is null)
            return;
        float dt = Clock.DeltaTime;
        // The share of the gap closed depends on elapsed time, which keeps the pace equal at
        // different frame rates: at 60 frames a second k is about 0.26, and two such steps close
        // about 0.45, the same as one step at 30.
        float k = Math.Clamp(1f - MathF.Exp(-18f * dt), 0f, 1f);
        foreach (var unit in _units.Values)
            StepUnit(unit, k, dt);
        foreach (var building in _buildings.Values)
            StepBuilding(building, dt);
    }

    /// <summary>
    /// Finds the building nearest to a point, ignoring z and measuring from 0.3 above its position;
    /// null when none is closer than radius. Only distance is tested, so a ruin can be returned.
    /// </summary>
    public BattleBuilding? BuildingAt(Vector3 world, float radius)
    {
        BattleBuilding? best = null;
        float bestDistance = float.MaxValue;
        foreach (var visual in _buildings.Values)
        {
            var p = visual.Renderer.Transform.Position + new Vector3(0f, 0.3f, 0f);
            float distance = Vector2.Distance(new Vector2(world.X, world.Y), new Vector2(p.X, p.Y));
            if (distance < radius && distance < bestDistance)
                (best, bestDistance) = (visual.Model, distance);
        }
        return best;
    }

    public Vec2 WorldToCell(Vector3 world)
    {
        var cell = _grid.WorldToCellFractional(new Vector2(world.X, world.Y));
        return new Vec2(cell.X, cell.Y);
    }

    public Vector3 CellToWorld(float x, float y) => _grid.CellToWorld(new Vector2(x, y));

    /// <summary>
    /// Half the footprint is added to the building's cell: cell (4, 6) with footprint 3 gives (5.5,
    /// 7.5).
    /// </summary>
    public Vector3 FootprintCenterWorld(BattleBuilding building)
    {
        ArgumentNullException.ThrowIfNull(building);
        return CellToWorld(building.CellX + (building.Footprint * 0.5f), building.CellY + (building.Footprint * 0.5f));
    }

    /// <summary>The sorting order of something standing at world y: nearer (lower) draws on top.</summary>
    public static int YSort(float worldY) => (int)MathF.Round(-100f * worldY, MidpointRounding.ToEven);

    private void AddBuilding(BattleBuilding building)
    {
        // Without a catalog or a known definition the building has no sprite and no weapon, but
        // still gets a visual and a health bar.
        var definition = _catalog?.Find(building.DefinitionId);
        var holder = _root.CreateChild($"enemy_{building.DefinitionId}_{building.Id}");
        var renderer = holder.AddComponent<SpriteRenderer>();
        // A buildingSprites delegate wins over the definition's own sprite; both are asked for
        // level 1.
        renderer.Sprite = definition is null ? null : buildingSprites is { } pictures ? pictures(definition, 1) : Load(definition.SpriteAt(1));
        var at = FootprintCenterWorld(building);
        holder.Transform.Position = at;
        renderer.SortingOrder = YSort(at.Y);
        // Read after the sprite and position are set, as both decide where the top lies. A
        // building without a picture counts as 1 unit high.
        float top = renderer.Sprite is not null ? renderer.Bounds.Max.Y : at.Y + 1f;
        var anchor = new Vector3(at.X, top + 0.08f, 0f);
        // The bar widens with the footprint within limits: 1 gives 0.55 instead of 0.32, 2 gives
        // 0.64, and 4 gives 1.2 instead of 1.28.
        var bar = HealthBar.Create(_root, $"hp_building_{building.Id}", Math.Clamp(building.Footprint * 0.32f, 0.55f, 1.2f), HealthBar.EnemyFill, HealthBarOrder);
        bar.Tick(1f, anchor, 0f);
        _buildings[building.Id] = new BuildingVisual
        {
            Model = building,
            Renderer = renderer,
            Weapon = definition?.Weapon,
            Bar = bar,
            BarAnchor = anchor,
        };
    }

    private void StepUnit(UnitVisual unit, float k, float dt)
    {
        // The first frame after death hides the bar and raises UnitDied, and DeadShown keeps that
        // from repeating. Later frames only tick the animator without movement, and the body stays
        // where it was drawn.
        if (!unit.Model.IsAlive)
        {
            if (!unit.DeadShown)
            {
                unit.DeadShown = true;
                unit.Animator.SetDead();
                if (unit.Bar.Visible)
                    unit.Bar.SetVisible(false);
                UnitDied?.Invoke(unit.Def, unit.Root.Transform.Position);
            }
            unit.Animator.Tick(Vector2.Zero, dt);
            return;
        }
        var target = CellToWorld(unit.Model.Position.X, unit.Model.Position.Y);
        var position = unit.Root.Transform.Position;
        position += (target - position) * k;
        unit.Root.Transform.Position = position;
        // The animator gets the movement as drawn, not the simulator's step, so the animation
        // matches what is on screen.
        unit.Animator.Tick(new Vector2(position.X - unit.LastWorld.X, position.Y - unit.LastWorld.Y), dt);
        unit.LastWorld = position;
        unit.Renderer.SortingOrder = YSort(position.Y);
        unit.Bar.Tick(Fraction(unit.Model.Hp, unit.Model.MaxHp), position + new Vector3(0f, unit.Height + UnitBarGap, 0f), dt);
    }

    private void StepBuilding(BuildingVisual building, float dt)
    {
        // The bar follows the model and not the shots, so it can be hidden while the collapse
        // still waits for a shot to land.
        if (building.Model.IsAlive)
            building.Bar.Tick(Fraction(building.Model.Hp, building.Model.MaxHp), building.BarAnchor, dt);
        else if (building.Bar.Visible)
            building.Bar.SetVisible(false);
        if (building.FlashUntil > 0f && Clock.Time >= building.FlashUntil)
        {
            building.FlashUntil = 0f;
            // Only a ruin without a rubble sprite goes back to the dark tint; everything else is
            // drawn untinted.
            building.Renderer.Color = building.DestroyShown && rubbleSprite is null ? DestroyedTint : Color.White;
        }
    }

    /// <summary>
    /// A maximum of zero or less counts as full health, which avoids dividing by zero. The cast
    /// keeps the fraction: 30 of 40 gives 0.75, where integer division would give 0.
    /// </summary>
    private static float Fraction(int hp, int max) => max <= 0 ? 1f : (float)hp / max;

    /// <summary>
    /// A planet with a ground texture gets painted ground with surface and decals; otherwise a
    /// two-colour board of tiles is laid. Both ways end by setting WorldBounds.
    /// </summary>
    private void BuildGround(int width, int height)
    {
        var rect = new CellRect(0, 0, width, height);
        if (planet?.Ground is { } texture)
        {
            GroundRenderer.CreateGround(SceneObject, "Ground", _grid, rect, texture, planet.CellsPerTexture, planet.GroundTint, GroundRenderer.GroundOrder);
            PlanetSurface.Build(SceneObject, _grid, rect, planet, 60, 21);
            GroundDecor.ScatterDecals(SceneObject.CreateChild("Decor"), _grid, rect, planet.Decals, planet.DecalDensity, 11);
            if (Camera.MainOf(Runtime) is { } camera)
            {
                camera.BackgroundColor = planet.CameraBackground;
                AmbientMotes.Ensure(camera)?.Apply(planet);
            }
            WorldBounds = GroundRenderer.AreaBounds(_grid, rect);
            return;
        }
        var holder = SceneObject.CreateChild("Ground");
        _ground = holder.AddComponent<Tilemap>();
        _ground.Grid = _grid;
        holder.AddComponent<TilemapRenderer>().SortingOrder = GroundRenderer.GroundOrder;
        var even = PlaceholderArt.CreateIsoDiamond(256, 128, SoilA, Outline, 2f);
        var odd = PlaceholderArt.CreateIsoDiamond(256, 128, SoilB, Outline, 2f);
        for (int y = 0; y < height; y++)
        {
            // The lowest bit of x ^ y is set when exactly one of the two is odd, which makes a
            // checkerboard: (2, 3) takes the odd tile, (2, 2) and (3, 3) the even one.
            for (int x = 0; x < width; x++)
                _ground.SetTile(new GridCell(x, y), ((x ^ y) & 1) == 1 ? odd : even);
        }
        // The bounds are read only after the last tile is set, and their centre is then turned
        // from the holder's space into world space.
        _ground.CompressBounds();
        var local = _ground.LocalBounds;
        var centre = holder.Transform.TransformPoint(local.Center);
        WorldBounds = new Bounds(centre, local.Size);
    }

    // Each picture by its path, looked up once: shots ask for their weapon's pictures many times a second.
    private Sprite? Load(string? path)
    {
        if (path is null)
            return null;
        // Compares the delegate itself, so after a new one is assigned the next call drops the
        // pictures that came from the old one.
        if (!ReferenceEquals(_picturesFrom, images))
        {
            _pictures.Clear();
            _picturesFrom = images;
        }
        if (!_pictures.TryGetValue(path, out var sprite))
            _pictures[path] = sprite = images is { } source ? source(path) : Runtime.Images.LoadSprite(path);
        return sprite;
    }
}
