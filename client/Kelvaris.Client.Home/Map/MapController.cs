/*
 * Mirrors the game store's state as scene objects. OnWake builds the grid overlay, ground and
 * territory and subscribes to the store; OnStart does the first Reconcile and then begins syncing.
 * From then on each store change runs Reconcile, which rebuilds the territory if the unlocked
 * zones differ, creates, rebinds or drops building views, and finally raises StateChanged. The
 * views only follow the records, so lasting changes have to go through the store.
 */
using Kelvaris.Art;
using Kelvaris.Buildings;
using Kelvaris.CameraControl;
using Kelvaris.Core;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Runtime;
using Kelvaris.Persistence;
using Kelvaris.Rules;

namespace Kelvaris.Map;

/// <summary>
/// The root of the home scene's base view: the ground, the grid overlay and the locked zones, one building view per
/// record of the store's state kept up to date on every change, the cell and world conversions, the placement
/// questions, the map's own commands and the construction drones.
/// </summary>
public sealed partial class MapController : Component, IMapBounds
{
    /// <summary>
    /// The slowest approach speed, in world units per second; MoveDrone goes faster over longer
    /// distances.
    /// </summary>
    public const float DroneFlySpeed = 3.5f;
    public const int GridOrder = -28999;

    /// <summary>The ground colour where the map has no planet look.</summary>
    public static readonly Color SoilA = new(0.784f, 0.271f, 0.118f, 1f);

    /// <summary>The outline of the grid tile shown while placing.</summary>
    public static readonly Color GridLine = new(1f, 1f, 1f, 0.28f);

    /// <summary>
    /// Views of records in the order they were created; ghosts are not listed.
    /// </summary>
    private readonly List<Building> _buildings = [];
    /// <summary>
    /// May still hold a destroyed view, so lookups must check IsAlive as ViewOf does.
    /// </summary>
    private readonly Dictionary<int, Building> _byUid = [];
    /// <summary>
    /// Scratch set of the uids met during one Reconcile, kept as a field to reuse its memory.
    /// </summary>
    private readonly HashSet<int> _seen = [];
    private GameStore? _store;
    private IsoGrid? _grid;
    private SceneObject? _buildingsRoot;
    private SceneObject? _territoryObject;
    private TilemapRenderer? _gridRenderer;
    private Sprite? _gridTile;
    /// <summary>
    /// The unlocked zones that Territory and its visuals were last built for.
    /// </summary>
    private string _zonesKey = "";
    /// <summary>
    /// Cleared by each Reconcile and filled again by the Occupancy property on demand.
    /// </summary>
    private OccupancyGrid? _occupancy;
    private WorkFxSettings? _constructionPreset;

    /// <summary>
    /// Each rim crystal with the map cell it stands beside, whose lock state decides its tint.
    /// </summary>
    private readonly List<(SpriteRenderer Renderer, CellCoord Cell)> _rimCrystals = [];
    private SceneObject? _surface;
    private BaseLife? _baseLife;

    // Scene settings.
    public PlanetLook? planet;
    public Sprite? lockSprite;
    public int propSeed = 7;
    public int surroundMargin = 60;
    public string? constructionSparks;
    public string? constructionDust;
    public Sprite? constructionDrone;
    public float droneWidth = 0.55f;
    public Tilemap? groundTilemap;
    public BuildingCatalog? catalog;

    /// <summary>The picture of a building at a level; null where a building has none.</summary>
    public Func<BuildingDefinition, int, Sprite?>? sprites;

    public event Action? StateChanged;
    public event Action<Building>? BuildingCompleted;
    public event Action<Building, int>? ResourcesCollected;
    public event Action<string?>? StorageFull;
    public event Action<TerritoryZone>? LockedZoneTapped;
    public event Action<TerritoryZone>? ZoneUnlocked;
    public event Action<Building>? HarvestStarted;

    /// <summary>A refused collect with its rule error code, so the screens can say why.</summary>
    public event Action<Building, string>? CollectRefused;

    public GameStore Store => _store ??= GameServices.Instance.Store;

    public BuildingCatalog? Catalog => catalog;

    public PlanetLook? Planet => planet;

    public TerritoryState Territory { get; private set; } = null!;

    public Bounds WorldBounds { get; private set; }

    public IReadOnlyList<Building> Buildings => _buildings;

    /// <summary>
    /// Set in OnWake; any use before that throws.
    /// </summary>
    public IsoGrid Grid => _grid ?? throw new InvalidOperationException("MapController is not initialised (Play mode only).");

    /// <summary>
    /// The order matters: the overlay needs the grid, ground and tiles need Territory, and the
    /// territory view tints the rim crystals that BuildGround collects. Subscribing last means no
    /// change can reach Reconcile before the buildings root exists.
    /// </summary>
    protected override void OnWake()
    {
        _ = Store;
        _grid = SceneObject.GetComponent<IsoGrid>() ?? SceneObject.AddComponent<IsoGrid>();
        EnsureGridOverlay();
        Territory = Store.Engine.Territory(Store.State ?? new GameStateDto());
        _zonesKey = ZonesKey(Store.State);
        BuildGround();
        BuildGridTiles();
        BuildTerritoryView();
        _buildingsRoot = SceneObject.CreateChild("Buildings");
        Store.Changed += Reconcile;
    }

    /// <summary>
    /// Views are made from the state at hand before syncing begins.
    /// </summary>
    protected override void OnStart()
    {
        ApplyAtmosphere();
        CentreCamera();
        Reconcile();
        GameServices.Instance.Sync.Begin();
    }

    protected override void OnLateUpdate() => AnimateDrones();

    protected override void OnDestroy()
    {
        // Tests the field, not the Store property, which would fetch the store from the services
        // if it had not been read yet.
        if (_store is not null)
            _store.Changed -= Reconcile;
    }

    /// <summary>Brings the views in line with the store's state: one live view per record, in the state's order.</summary>
    public void Reconcile()
    {
        if (Store.State is not { } state)
            return;
        if (ZonesKey(state) != _zonesKey)
            RebuildTerritory(state);
        // Dropped before any view is touched, so listeners called from here on get occupancy
        // computed from the new state.
        _occupancy = null;
        _seen.Clear();
        foreach (var record in state.Buildings)
        {
            if (record is null)
                continue;
            _seen.Add(record.Uid);
            var cell = new CellCoord(record.X, record.Y);
            // A record whose view was destroyed elsewhere gets a new one.
            if (!_byUid.TryGetValue(record.Uid, out var view) || !view.IsAlive)
            {
                AddViewFor(record, cell);
                continue;
            }
            // Read before Bind so that the old and new condition can be compared. Only a view
            // already bound as under construction can raise BuildingCompleted; a building first
            // seen finished goes through AddViewFor and raises nothing.
            bool wasBuilding = view.WasUnderConstructionWhenBound;
            view.Bind(record, CellToWorld(cell, view.Footprint));
            if (wasBuilding && !view.IsUnderConstruction)
                BuildingCompleted?.Invoke(view);
        }
        // Runs before StateChanged, so its listeners find no leftover views.
        DropUnseenViews();
        StateChanged?.Invoke();
    }

    private void AddViewFor(BuildingDto record, CellCoord cell)
    {
        // Without a definition the record stays without a view, and is tried and logged again at
        // the next Reconcile.
        if (Definition(record.DefinitionId) is not { } definition)
        {
            Runtime.Logger.Warning($"No definition for '{record.DefinitionId}' (uid {record.Uid}); not shown.");
            return;
        }
        var view = NewView(definition, cell);
        _byUid[record.Uid] = view;
        _buildings.Add(view);
        view.Bind(record, CellToWorld(cell, definition.Footprint));
    }

    private void DropUnseenViews()
    {
        // Runs backwards so that RemoveAt does not shift entries still to be checked.
        for (int i = _buildings.Count - 1; i >= 0; i--)
        {
            var view = _buildings[i];
            if (view.IsAlive && _seen.Contains(view.Uid))
                continue;
            _buildings.RemoveAt(i);
            // For a dead view the dictionary is left alone, because its uid may already point to
            // the replacement made earlier in this Reconcile.
            if (!view.IsAlive)
                continue;
            _byUid.Remove(view.Uid);
            view.SceneObject.Destroy();
        }
    }

    /// <summary>
    /// Shared by records and ghosts. The view is not registered here: AddViewFor lists and binds
    /// it, while a ghost stays outside both collections, so Reconcile never drops it.
    /// </summary>
    private Building NewView(BuildingDefinition definition, CellCoord cell)
    {
        if (_buildingsRoot is null)
            throw new InvalidOperationException("MapController is not initialised (Play mode only).");
        var holder = _buildingsRoot.CreateChild(definition.Id ?? "building");
        holder.AddComponent<SpriteRenderer>();
        var view = holder.AddComponent<Building>();
        view.Initialize(Store, definition, cell, CellToWorld(cell, definition.Footprint), sprites);
        // Made once from the scene settings and shared by all views, so later changes to those
        // settings have no effect.
        _constructionPreset ??= WorkFxSettings.ConstructionPreset(constructionSparks, constructionDust);
        BuildingWorkFx.Attach(view, () => UtcNow, _constructionPreset);
        return view;
    }

    /// <summary>
    /// Replaces what depends on locks: the overlay tiles, the territory object and, through it, the
    /// crystal tints. The ground and planet surface stay as OnWake built them.
    /// </summary>
    private void RebuildTerritory(GameStateDto state)
    {
        Territory = Store.Engine.Territory(state);
        _zonesKey = ZonesKey(state);
        BuildGridTiles();
        BuildTerritoryView();
    }

    /// <summary>
    /// Joins the ids with commas, so zones a and b give "a,b". A different order also counts as a
    /// change; a null state gives the same key as no zones.
    /// </summary>
    private static string ZonesKey(GameStateDto? state) => state is null ? "" : string.Join(",", state.UnlockedZones);

    private CellRect Area => new(0, 0, Territory.Width, Territory.Height);

    /// <summary>
    /// Uses the planet's texture when there is one, else plain SoilA. The surface, veil and rim
    /// crystals exist only with a planet.
    /// </summary>
    private void BuildGround()
    {
        if (planet?.Ground is { } texture)
            GroundRenderer.CreateGround(SceneObject, "Ground", Grid, Area, texture, planet.CellsPerTexture, planet.GroundTint, GroundRenderer.GroundOrder);
        else
            GroundRenderer.CreateGround(SceneObject, Grid, Area, null, 1f, SoilA);
        if (planet is not null)
        {
            _surface = PlanetSurface.Build(SceneObject, Grid, Area, planet, surroundMargin, propSeed);
            PlanetSurface.BuildOutsideVeil(_surface, Grid, Area, surroundMargin, planet.OutsideVeil);
            CollectRimDecoration();
            ApplyOutsideDim();
        }
        WorldBounds = GroundRenderer.AreaBounds(Grid, Area);
    }

    private void CollectRimDecoration()
    {
        _rimCrystals.Clear();
        foreach (var crystal in PlanetSurface.RimCrystals(_surface))
        {
            // Samples a point 0.4 of the crystal's height below its position, nearer its foot, to
            // choose the cell.
            var p = crystal.Transform.Position - new System.Numerics.Vector3(0f, 0.4f * crystal.Bounds.Size.Y, 0f);
            var fractional = Grid.WorldToCellFractional(new System.Numerics.Vector2(p.X, p.Y));
            // Clamping gives a crystal outside the map the nearest edge cell: (-0.3, 5.2) becomes
            // cell (0, 5).
            var cell = new CellCoord(
                Math.Clamp((int)MathF.Floor(fractional.X), 0, Territory.Width - 1),
                Math.Clamp((int)MathF.Floor(fractional.Y), 0, Territory.Height - 1));
            _rimCrystals.Add((crystal, cell));
        }
    }

    /// <summary>Rim crystals beside locked ground take the planet's outside tint; beside open ground they are lit.</summary>
    private void ApplyOutsideDim()
    {
        if (planet is null)
            return;
        foreach (var (renderer, cell) in _rimCrystals)
        {
            if (renderer.IsAlive)
                renderer.Color = Territory.IsUnlocked(cell) ? Color.White : planet.OutsideDecorTint;
        }
    }

    private void ApplyAtmosphere()
    {
        if (planet is null)
            return;
        // BaseLife is created only once, while the camera colour and motes are applied on each
        // call.
        if (_baseLife is null)
        {
            _baseLife = SceneObject.CreateChild("BaseLife").AddComponent<BaseLife>();
            _baseLife.Init(this, planet);
        }
        if (Camera.MainOf(Runtime) is not { } camera)
            return;
        camera.BackgroundColor = planet.CameraBackground;
        AmbientMotes.Ensure(camera)?.Apply(planet);
    }

    /// <summary>
    /// Uses the tilemap from the scene settings or makes one. The overlay starts hidden until
    /// SetGridVisible turns it on.
    /// </summary>
    private void EnsureGridOverlay()
    {
        if (groundTilemap is null)
        {
            var overlay = SceneObject.CreateChild("GridOverlay");
            groundTilemap = overlay.AddComponent<Tilemap>();
            groundTilemap.Grid = _grid;
            overlay.AddComponent<TilemapRenderer>();
        }
        _gridRenderer = groundTilemap.SceneObject.GetComponent<TilemapRenderer>() ?? groundTilemap.SceneObject.AddComponent<TilemapRenderer>();
        _gridRenderer.SortingOrder = GridOrder;
        _gridRenderer.Enabled = false;
        _gridTile ??= GridTile();
    }

    private void BuildGridTiles()
    {
        var map = groundTilemap!;
        map.ClearAllTiles();
        for (int y = 0; y < Territory.Height; y++)
        {
            for (int x = 0; x < Territory.Width; x++)
            {
                // Locked cells get no tile, so the overlay outlines only ground that is open.
                if (Territory.IsUnlocked(new CellCoord(x, y)))
                    map.SetTile(new GridCell(x, y), _gridTile);
            }
        }
    }

    private void BuildTerritoryView()
    {
        // The old object takes its locks, props and decals with it, so a rebuild does not stack
        // them.
        _territoryObject?.Destroy();
        _territoryObject = SceneObject.CreateChild("Territory");
        var view = _territoryObject.AddComponent<TerritoryView>();
        if (planet is null)
        {
            view.Build(Grid, Territory, lockSprite, null, propSeed, TerritoryView.DefaultLockedTint, 0f, null, 1.1f, 1f);
            return;
        }
        view.Build(Grid, Territory, lockSprite, planet.Props, propSeed, planet.LockedTint, planet.PropDensity, planet.OutsideDecorTint,
            planet.LockIconHeight, planet.LockIconAlpha);
        // The neighbouring seed gives decals a sequence of their own; unchecked lets the largest
        // int wrap instead of throwing.
        view.ScatterDecals(Grid, Area, planet.Decals, unchecked(propSeed + 1), planet.DecalDensity);
        ApplyOutsideDim();
    }

    private void CentreCamera()
    {
        if (Camera.MainOf(Runtime) is not { } camera || Territory is null)
            return;
        var core = CoreCenterWorld;
        var position = camera.Transform.Position;
        // Keeps the camera's own depth and moves it only in the plane.
        camera.Transform.Position = new System.Numerics.Vector3(core.X, core.Y, position.Z);
    }

    /// <summary>
    /// A clear diamond with only its outline drawn, twice as wide as tall like the home grid's
    /// cells.
    /// </summary>
    private static Sprite GridTile() => PlaceholderArt.CreateIsoDiamond(256, 128, Color.Clear, GridLine, 2f);
}
