/*
 * Puts visuals on the locked zones of a map and takes them down zone by zone. Build subscribes to
 * the territory state, then makes one root object per locked zone and files it by zone id. When
 * the state raises ZoneUnlocked, the handler finds the root by that id and destroys it.
 * ScatterDecals works apart from this: its decals belong to no zone and stay when a zone unlocks.
 */
using System.Numerics;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Runtime;

namespace Kelvaris.Map;

/// <summary>
/// The locked-zone overlay of the home map: every locked zone gets a dark overlay, a breathing padlock and props;
/// a zone's visuals go away when the territory reports it unlocked.
/// </summary>
public sealed class TerritoryView : Component
{
    public const int LockOrder = 1000;

    /// <summary>The shade of locked ground when the map has no planet look.</summary>
    public static readonly Color DefaultLockedTint = new(0.2f, 0.18f, 0.3f, 0.3f);

    private readonly Dictionary<string, ZoneVisual> _zones = new(StringComparer.Ordinal);
    private TerritoryState? _state;

    /// <summary>The visuals of one locked zone.</summary>
    public sealed class ZoneVisual
    {
        public ZoneVisual(SceneObject root) => Root = root;

        public SceneObject Root { get; }
    }

    /// <summary>The zones that still have visuals, by id.</summary>
    public IReadOnlyDictionary<string, ZoneVisual> Zones => _zones;

    public void Build(IsoGrid grid, TerritoryState state, Sprite? lockSprite, IReadOnlyList<Sprite?>? props, int seed, Color lockedTint,
        float propDensity, Color? decorTint, float lockHeight, float lockAlpha)
    {
        ArgumentNullException.ThrowIfNull(grid);
        ArgumentNullException.ThrowIfNull(state);
        Listen(state);
        for (int i = 0; i < state.Zones.Count; i++)
        {
            var zone = state.Zones[i];
            if (state.IsZoneUnlocked(zone.Id))
                continue;
            var root = SceneObject.CreateChild("zone_" + zone.Id);
            GroundRenderer.CreateOverlay(root, "overlay", grid, zone.Rect, lockedTint);
            if (lockSprite is not null)
                AddLock(root, grid, zone.Rect, lockSprite, lockHeight, lockAlpha);
            // The zone's index goes into its seed, so zones get different layouts: seed 7 and
            // index 2 give 7 * 31 + 2 + 1 = 220. The index also counts unlocked zones, so a zone
            // keeps its layout when an earlier one is unlocked. A large seed wraps round instead
            // of throwing.
            if (props is not null)
                ScatterZoneProps(root, grid, zone.Rect, props, propDensity, unchecked((seed * 31) + i + 1), decorTint);
            _zones[zone.Id] = new ZoneVisual(root);
        }
    }

    /// <summary>Decals over the whole area, under a "decals" child of the view.</summary>
    public void ScatterDecals(IsoGrid grid, CellRect rect, IReadOnlyList<Sprite?>? decals, int seed, float density)
    {
        if (decals is null || decals.Count == 0)
            return;
        GroundDecor.ScatterDecals(SceneObject.CreateChild("decals"), grid, rect, decals, density, seed);
    }

    protected override void OnDestroy() => Listen(null);

    /// <summary>
    /// Drops the old subscription before taking the new one, so the view follows one state at a
    /// time. Null just unsubscribes, which ends the state's hold on a destroyed view.
    /// </summary>
    private void Listen(TerritoryState? state)
    {
        if (_state is not null)
            _state.ZoneUnlocked -= OnZoneUnlocked;
        _state = state;
        if (_state is not null)
            _state.ZoneUnlocked += OnZoneUnlocked;
    }

    private void OnZoneUnlocked(TerritoryZone zone)
    {
        // A zone that was already unlocked during Build has no entry, so its event ends here.
        if (!_zones.Remove(zone.Id, out var visual))
            return;
        visual.Root.Destroy();
    }

    private static void AddLock(SceneObject root, IsoGrid grid, CellRect rect, Sprite sprite, float lockHeight, float lockAlpha)
    {
        var holder = root.CreateChild("lock");
        var renderer = holder.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingOrder = LockOrder;
        renderer.Color = new Color(1f, 1f, 1f, lockAlpha);
        // Scales the sprite to lockHeight: a sprite 4 high with lockHeight 2 gets 0.5. A sprite
        // without height keeps scale 1, which avoids dividing by zero.
        float scale = sprite.Size.Y > 0f ? lockHeight / sprite.Size.Y : 1f;
        holder.Transform.LocalScale = new Vector2(scale, scale);
        var centre = GroundRenderer.Corner(grid, rect.CenterX, rect.CenterY);
        holder.Transform.Position = centre + new Vector3(0f, 0.27f * lockHeight, 0f);
        holder.AddComponent<LockPulse>();
    }

    private static void ScatterZoneProps(SceneObject root, IsoGrid grid, CellRect rect, IReadOnlyList<Sprite?> props, float density, int seed, Color? tint)
    {
        GroundDecor.ScatterProps(root, grid, rect, props, density, seed, null, 0.75f, 1.05f);
        if (tint is not { } decor)
            return;
        // The overlay and the lock hang under the same root, so the name check keeps the tint off
        // them.
        foreach (var child in root.Children)
        {
            if (child.Name == "prop" && child.GetComponent<SpriteRenderer>() is { } prop)
                prop.Color = decor;
        }
    }
}
