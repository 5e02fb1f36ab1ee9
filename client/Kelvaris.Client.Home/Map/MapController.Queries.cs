using System.Numerics;
using Kelvaris.Buildings;
using Kelvaris.Economy;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Physics;
using Kelvaris.Rules;

namespace Kelvaris.Map;

public sealed partial class MapController
{
    private readonly List<BoxCollider> _hits = [];

    public DateTime UtcNow => Store.Now;

    public int PlayerLevel => Store.Level();

    public int UnlockedZoneCount => Store.State?.UnlockedZones.Count ?? 0;

    public IReadOnlyList<CostItem> NextZoneCost => Store.State is { } state ? Store.Engine.NextZoneCost(state) : [];

    public int NextZoneRequiredLevel => Store.State is { } state ? Store.Engine.NextZoneRequiredLevel(state) : 1;

    /// <summary>The occupancy of the current state, made on first request after each reconcile.</summary>
    public OccupancyGrid Occupancy => _occupancy ??= Store.Engine.Occupancy(Store.State ?? new Persistence.GameStateDto(), 0);

    public Building? ViewOf(int uid) => _byUid.TryGetValue(uid, out var view) && view.IsAlive ? view : null;

    /// <summary>The definition of a content id, through one alias step of the catalog.</summary>
    public BuildingDefinition? Definition(string? id)
    {
        if (catalog is null)
            return null;
        var resolved = Store.Catalog.Resolve(id);
        foreach (var definition in catalog.Buildings)
        {
            if (definition is not null && string.Equals(definition.Id, resolved, StringComparison.Ordinal))
                return definition;
        }
        return null;
    }

    public string? BuildBlocker(BuildingDefinition? definition)
    {
        if (definition is null)
            return RuleError.UnknownBuilding;
        if (Store.State is not { } state)
            return RuleError.EmptyCommand;
        return Store.Engine.BuildBlocker(state, Store.Catalog.Building(definition.Id));
    }

    public string? ZoneBlocker(TerritoryZone? zone)
    {
        if (zone is null || Store.State is not { } state)
            return RuleError.UnknownZone;
        return Store.Engine.ZoneBlocker(state, zone.Id);
    }

    public bool CanPlace(CellCoord cell, int footprint, int ignoreUid)
    {
        if (Store.State is not { } state || !Territory.IsFootprintUnlocked(cell, footprint))
            return false;
        var grid = ignoreUid == 0 ? Occupancy : Store.Engine.Occupancy(state, ignoreUid);
        return grid.CanPlace(cell, footprint, 0);
    }

    public string? CellBlocker(CellCoord cell, int footprint, int ignoreUid)
    {
        if (Store.State is null)
            return RuleError.EmptyCommand;
        if (!Territory.IsFootprintUnlocked(cell, footprint))
            return RuleError.LockedTerritory;
        return CanPlace(cell, footprint, ignoreUid) ? null : RuleError.CellOccupied;
    }

    /// <summary>The free cell nearest to <paramref name="from"/>, searched ring by ring out to <paramref name="maxRadius"/>.</summary>
    public CellCoord? NearestFreeCell(CellCoord from, int footprint, int maxRadius)
    {
        for (int r = 0; r <= maxRadius; r++)
        {
            CellCoord? best = null;
            int bestDistance = int.MaxValue;
            for (int dy = -r; dy <= r; dy++)
            {
                for (int dx = -r; dx <= r; dx++)
                {
                    if (Math.Max(Math.Abs(dx), Math.Abs(dy)) != r)
                        continue;
                    int distance = (dx * dx) + (dy * dy);
                    var cell = new CellCoord(from.X + dx, from.Y + dy);
                    if (distance < bestDistance && CanPlace(cell, footprint, 0))
                        (best, bestDistance) = (cell, distance);
                }
            }
            if (best is not null)
                return best;
        }
        return null;
    }

    /// <summary>The world point at the middle of an n × n footprint whose lowest cell is <paramref name="cell"/>.</summary>
    public Vector3 CellToWorld(CellCoord cell, int footprint)
    {
        int n = Math.Max(1, footprint);
        var sum = Vector3.Zero;
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
                sum += Grid.CellCenterWorld(new GridCell(cell.X + x, cell.Y + y));
        }
        return sum / (n * n);
    }

    public CellCoord WorldToCell(Vector3 world)
    {
        var cell = Grid.WorldToCell(new Vector2(world.X, world.Y));
        return new CellCoord(cell.X, cell.Y);
    }

    public CellCoord FootprintMinUnder(Vector3 world, int footprint)
    {
        var cell = WorldToCell(world);
        return new CellCoord(cell.X - (footprint / 2), cell.Y - (footprint / 2));
    }

    public Vector3 FootprintAnchorWorld(CellCoord cell, int footprint) =>
        Grid.CellCenterWorld(new GridCell(cell.X + (footprint / 2), cell.Y + (footprint / 2)));

    public Vector3 CoreCenterWorld => GroundRenderer.Corner(Grid, Territory.Core.CenterX, Territory.Core.CenterY);

    /// <summary>
    /// The building under a world point, so a tap picks what the player sees: one whose picture is drawn there beats
    /// one whose box only covers it with transparent pixels; then the lowest on screen wins, and of two at the same
    /// height the one drawn in front (the later one).
    /// </summary>
    public Building? HitTest(float x, float y)
    {
        Physics2D.OverlapPointAll(Runtime, new Vector2(x, y), _hits);
        Building? best = null;
        var bestShows = false;
        foreach (var hit in _hits)
        {
            if (hit.SceneObject.GetComponent<Building>() is not { } view)
                continue;
            var shows = view.ShowsAt(x, y);
            if (best is null || (shows && !bestShows) || (shows == bestShows && IsInFront(view, best)))
                (best, bestShows) = (view, shows);
        }
        _hits.Clear();
        return best;
    }

    private static bool IsInFront(Building view, Building other)
    {
        float y = view.Transform.Position.Y, otherY = other.Transform.Position.Y;
        return y < otherY || (y == otherY && DrawSequence(view) > DrawSequence(other));
    }

    // The draw list breaks ties of order and height by the creation of the renderer, or of the sorting group that
    // stands for the whole building.
    private static int DrawSequence(Building view) =>
        view.SceneObject.GetComponent<SortingGroup>()?.InstanceId ?? view.SceneObject.GetComponent<SpriteRenderer>()?.InstanceId ?? 0;
}
