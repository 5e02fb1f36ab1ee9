/*
 * Builds the scenery around a rectangular plateau as a tree of scene objects. Build lays the lava,
 * rocks and fog over the plateau's rectangle grown by a margin, then BuildEdges walks the four
 * edges and adds cliffs where an edge faces down the screen, glows on the others and crystals
 * along all four. The moving quads are registered with the SurfaceFx component on the surface,
 * which animates them. Placement comes from seeded Random objects, so the order of the draws is
 * part of the layout. BuildOutsideVeil and RimCrystals are separate calls for the caller to make.
 */
using System.Numerics;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Runtime;

namespace Kelvaris.Map;

/// <summary>
/// Surrounds a plateau of ground cells with the planet: scrolling lava, rocks, drifting fog, cliffs on the edges that
/// face the viewer, a glowing rim with crystals on the far edges, and a dark veil beyond.
/// </summary>
public static class PlanetSurface
{
    /// <summary>
    /// Orders rise from the lava upward: overlay, rocks, fog, rim glow, cliffs, veil. BaseLife's
    /// building glow at -29996 fits between the rim glow and the cliffs, so keep that gap when
    /// changing them.
    /// </summary>
    public const int LavaOrder = -30020;
    public const int LavaOverlayOrder = -30019;
    public const int RockOrder = -30015;
    public const int FogOrder = -30010;
    public const int RimGlowOrder = -30009;
    public const int CliffOrder = -29980;
    public const int OutsideVeilOrder = -29975;

    private static readonly Color LavaTint = new(0.86f, 0.8f, 0.82f, 1f);

    /// <summary>
    /// The surface and its SurfaceFx are made even when there is no look or no lava, so the caller
    /// gets an object in either case.
    /// </summary>
    public static SceneObject Build(SceneObject parent, IsoGrid grid, CellRect plateau, PlanetLook? look, int margin, int seed)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(grid);
        var surface = parent.CreateChild("Surface");
        var fx = surface.AddComponent<SurfaceFx>();
        if (look?.Lava is not { } lava)
            return surface;
        // A 20 by 20 plateau at (0, 0) with margin 12 gives a 44 by 44 area starting at (-12,
        // -12).
        var area = Grow(plateau, margin);
        var lavaQuad = GroundRenderer.CreateGround(surface, "Lava", grid, area, lava, look.LavaCellsPerTexture, LavaTint, LavaOrder);
        fx.AddLayer(lavaQuad, look.LavaFlowA, 0.06f, 0.9f);
        // The same texture again, 1.7 times larger and with its own flow and pulse, so that the
        // repeats of the two layers do not line up.
        var overlay = GroundRenderer.CreateGround(surface, "LavaOverlay", grid, area, lava, look.LavaCellsPerTexture * 1.7f,
            new Color(1f, 0.85f, 0.7f, look.LavaOverlayAlpha), LavaOverlayOrder);
        fx.AddLayer(overlay, look.LavaFlowB, 0.12f, 0.6f);
        var rocks = surface.CreateChild("LavaRocks");
        // Rocks keep 4 cells away from the plateau, so a margin of 4 or less leaves no room for
        // them.
        ScatterFlat(rocks, grid, look.LavaRocks, area, Grow(plateau, 4), unchecked(seed + 5), look.LavaRockDensity, 1f, 1.6f, RockOrder);
        if (look.FogColor.A > 0.01f)
        {
            var fog = SurfaceFx.FogTexture(128, seed);
            fx.Own(fog);
            // Two sheets of one texture, at 9 and 14 cells per repeat, drift in different
            // directions. A pulse of 0 makes SurfaceFx scroll them without touching their colours.
            fx.AddLayer(GroundRenderer.CreateGround(surface, "Fog", grid, area, fog, 9f, look.FogColor, FogOrder), new Vector2(0.012f, 0.004f), 0f, 0f);
            fx.AddLayer(GroundRenderer.CreateGround(surface, "Fog2", grid, area, fog, 14f, look.FogColor with { A = look.FogColor.A * 0.7f }, FogOrder),
                new Vector2(-0.007f, 0.009f), 0f, 0f);
        }
        BuildEdges(surface, grid, plateau, look, seed);
        return surface;
    }

    /// <summary>
    /// Reaches 10 cells further than the lava does for the same margin. Returns null when the veil
    /// is too faint to see.
    /// </summary>
    public static SceneObject? BuildOutsideVeil(SceneObject parent, IsoGrid grid, CellRect plateau, int margin, Color veil)
    {
        if (veil.A <= 0.01f)
            return null;
        return GroundRenderer.CreateFrame(parent, "OutsideVeil", grid, plateau, Grow(plateau, margin + 10), veil, OutsideVeilOrder);
    }

    /// <summary>The crystal renderers under the surface's rim, inactive ones included.</summary>
    public static List<SpriteRenderer> RimCrystals(SceneObject? surface)
    {
        var crystals = new List<SpriteRenderer>();
        // Relies on the name and order that BuildEdges and Crystals use: the holder is called
        // "Rim", and order 0 tells crystals from the glows beside them. Change either there and
        // this list comes back empty.
        var rim = surface?.Children.FirstOrDefault(c => c.Name == "Rim");
        if (rim is null)
            return crystals;
        foreach (var child in rim.Children)
        {
            if (child.GetComponent<SpriteRenderer>() is { SortingOrder: 0 } crystal)
                crystals.Add(crystal);
        }
        return crystals;
    }

    /// <summary>Upright sprites flat-scattered over an area outside a keep-out rectangle, from a seed.</summary>
    public static void ScatterFlat(SceneObject parent, IsoGrid grid, IReadOnlyList<Sprite?>? sprites, CellRect area, CellRect keepOut,
        int seed, float density, float minHeight, float maxHeight, int order)
    {
        if (sprites is null || sprites.Count == 0 || density <= 0f)
            return;
        var random = new Random(seed);
        for (int y = area.Y; y < area.YMax; y++)
        {
            for (int x = area.X; x < area.XMax; x++)
            {
                if (random.NextDouble() > density)
                    continue;
                var sprite = sprites[random.Next(sprites.Count)];
                // Both values are drawn before the null and keep-out checks, so a chosen cell uses
                // up the same draws whether or not it gets a rock. Moving the checks up would
                // shift every later rock whenever the plateau changes.
                float flip = (float)random.NextDouble(), h = (float)random.NextDouble();
                if (sprite is null || keepOut.Contains(new CellCoord(x, y)))
                    continue;
                float height = minHeight + ((maxHeight - minHeight) * h);
                var rock = Upright(parent, "rock", sprite, flip < 0.5f, height, order);
                rock.Transform.Position = GroundRenderer.Corner(grid, x + 0.5f, y + 0.5f) + new Vector3(0f, 0.3f * height, 0f);
            }
        }
    }

    private static void BuildEdges(SceneObject surface, IsoGrid grid, CellRect p, PlanetLook look, int seed)
    {
        // One Random serves cliffs and crystals on all edges, so an extra draw on one edge changes
        // everything placed after it.
        var random = new Random(unchecked((seed * 13) + 1));
        var cliffs = surface.CreateChild("Cliffs");
        var rim = surface.CreateChild("Rim");
        var c00 = GroundRenderer.Corner(grid, p.X, p.Y);
        var c10 = GroundRenderer.Corner(grid, p.XMax, p.Y);
        var c11 = GroundRenderer.Corner(grid, p.XMax, p.YMax);
        var c01 = GroundRenderer.Corner(grid, p.X, p.YMax);
        (Vector3 Start, Vector3 End, int Length, Vector2 Out)[] edges =
        [
            (c00, c10, p.Width, new Vector2(0, -1)),
            (c10, c11, p.Height, new Vector2(1, 0)),
            (c11, c01, p.Width, new Vector2(0, 1)),
            (c01, c00, p.Height, new Vector2(-1, 0)),
        ];
        var origin = GroundRenderer.Corner(grid, 0f, 0f);
        foreach (var (start, end, length, step) in edges)
        {
            // Subtracting the projected origin leaves the pure screen direction of a grid step,
            // without the grid's own offset. A negative Y means the edge faces the viewer.
            var outward = GroundRenderer.Corner(grid, step.X, step.Y) - origin;
            // A direction of almost no length becomes zero, as normalising it would give NaN
            // positions.
            var n = outward.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(outward);
            if (outward.Y < 0f)
                Cliffs(cliffs, look, random, start, end - start, length, mirror: outward.X > 0f);
            else if (look.RimGlow.A > 0.01f)
                RimGlow(rim, look, start, end - start, length, n);
            Crystals(rim, look, random, start, end - start, length, n);
        }
    }

    private static void Cliffs(SceneObject parent, PlanetLook look, Random random, Vector3 start, Vector3 d, int length, bool mirror)
    {
        if (look.Cliffs.Count == 0 || length <= 0)
            return;
        float perCell = MathF.Abs(d.X) / length;
        // Starts and ends 0.6 cells past the edge, while the position is clamped to it, so the
        // first cliff sits right on the corner.
        for (float a = -0.6f; a < length + 0.6f;)
        {
            var sprite = look.Cliffs[random.Next(look.Cliffs.Count)];
            if (sprite is not null)
            {
                var cliff = parent.CreateChild("cliff");
                var renderer = cliff.AddComponent<SpriteRenderer>();
                renderer.Sprite = sprite;
                renderer.FlipX = mirror;
                renderer.SortingOrder = CliffOrder;
                // Fits the sprite to 1.2 times the cliff width, measured across the screen: 3.84
                // cells at the default 3.2.
                float scale = perCell * look.CliffWidthCells * 1.2f / MathF.Max(sprite.Size.X, 0.01f);
                cliff.Transform.LocalScale = new Vector2(scale, scale);
                var edgePoint = start + (d * Math.Clamp(a / length, 0f, 1f));
                var bounds = renderer.LocalBounds;
                float height = bounds.Size.Y * scale;
                float top = edgePoint.Y + (look.CliffTopOverlap * height);
                // Works back from the sprite's bounds, so whatever its pivot, it is centred on the
                // edge point and rises above it by the overlap share of its height.
                cliff.Transform.Position = new Vector3(edgePoint.X - (bounds.Center.X * scale), top - (bounds.Max.Y * scale), 0f);
            }
            float u = (float)random.NextDouble();
            // At the default width a step is 1.69 to 2.28 cells, well under the 3.84 a cliff
            // covers, so neighbours overlap. The step lies outside the null check so that an empty
            // entry still moves along.
            a += look.CliffWidthCells * 0.62f * (0.85f + (0.3f * u));
        }
    }

    private static void RimGlow(SceneObject rim, PlanetLook look, Vector3 start, Vector3 d, int length, Vector3 n)
    {
        // Counts in cells and includes the far end when a step lands on it: 20 cells get 13 glows,
        // the last at 19.2.
        for (float e = 0f; e <= length; e += 1.6f)
        {
            var glow = rim.CreateChild("rimglow");
            var renderer = glow.AddComponent<SpriteRenderer>();
            renderer.Sprite = SurfaceFx.GlowSprite;
            renderer.Color = look.RimGlow;
            renderer.SortingOrder = RimGlowOrder;
            glow.Transform.LocalScale = new Vector2(1.8f, 0.9f);
            glow.Transform.Position = start + (d * (e / length)) + (n * 0.45f);
        }
    }

    private static void Crystals(SceneObject rim, PlanetLook look, Random random, Vector3 start, Vector3 d, int length, Vector3 n)
    {
        if (look.RimCrystals.Count == 0)
            return;
        for (int i = 0; i < length; i++)
        {
            if (random.NextDouble() > look.RimCrystalChance)
                continue;
            var sprite = look.RimCrystals[random.Next(look.RimCrystals.Count)];
            if (sprite is null)
                continue;
            float flip = (float)random.NextDouble(), z = (float)random.NextDouble(), t = (float)random.NextDouble(), k = (float)random.NextDouble();
            float height = 0.7f + (0.6f * z);
            var crystal = Upright(rim, "crystal", sprite, flip < 0.5f, height, 0);
            // The crystal stands at a random point within its own cell of the edge, then moves
            // 0.25 to 0.6 units inward, onto the plateau. Cell 3 of 20 with t = 0.5 lies 0.175 of
            // the way along.
            crystal.Transform.Position = start + (d * ((i + t) / length)) - (n * (0.25f + (0.35f * k))) + new Vector3(0f, 0.4f * height, 0f);
        }
    }

    /// <summary>
    /// Scales both axes alike to reach the wanted height: a sprite 0.75 units high asked for 1.5
    /// gets scale 2. The position is left to the caller.
    /// </summary>
    private static SceneObject Upright(SceneObject parent, string name, Sprite sprite, bool mirror, float height, int order)
    {
        var holder = parent.CreateChild(name);
        var renderer = holder.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.FlipX = mirror;
        renderer.SortingOrder = order;
        float scale = height / MathF.Max(sprite.Size.Y, 0.01f);
        holder.Transform.LocalScale = new Vector2(scale, scale);
        return holder;
    }

    /// <summary>
    /// Moves the corner back by the amount and adds it twice to each size, so the rectangle keeps
    /// its centre.
    /// </summary>
    private static CellRect Grow(CellRect r, int by) => new(r.X - by, r.Y - by, r.Width + (2 * by), r.Height + (2 * by));
}
