using System.Numerics;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Runtime;

namespace Kelvaris.Map;

/// <summary>
/// Decals laid flat on the ground and upright props, scattered over a cell rectangle from a seed: the same seed and
/// rectangle give the same picture on every run.
/// </summary>
public static class GroundDecor
{
    public const int DecalOrder = -29998;
    public const int PropsOrderBase = 0;

    /// <summary>One decal per cell with the chance <paramref name="density"/>, mirrored at random, lying flat in the iso plane.</summary>
    public static void ScatterDecals(SceneObject parent, IsoGrid grid, CellRect rect, IReadOnlyList<Sprite?>? decals, float density, int seed)
    {
        if (decals is null || decals.Count == 0 || density <= 0f)
            return;
        var random = new Random(seed);
        for (int y = rect.Y; y < rect.YMax; y++)
        {
            for (int x = rect.X; x < rect.XMax; x++)
            {
                if (random.NextDouble() > density)
                    continue;
                var sprite = decals[random.Next(decals.Count)];
                if (sprite is null)
                    continue;
                bool mirror = random.NextDouble() < 0.5;
                float width = 1.6f + (1.2f * (float)random.NextDouble());
                float scale = sprite.Size.X > 0f ? width / sprite.Size.X : 1f;
                var position = GroundRenderer.Corner(grid, x + (float)random.NextDouble(), y + (float)random.NextDouble());
                var decal = AddSprite(parent, "decal", sprite, mirror, DecalOrder);
                decal.Transform.LocalScale = new Vector2(scale, scale * 0.5f);
                decal.Transform.Position = position;
            }
        }
    }

    /// <summary>
    /// Upright props, one per cell with the chance <paramref name="density"/>, between the two heights in world units,
    /// sorted by their height on screen so that nearer props draw in front.
    /// </summary>
    public static void ScatterProps(SceneObject parent, IsoGrid grid, CellRect rect, IReadOnlyList<Sprite?>? props, float density, int seed,
        Func<int, int, bool>? allowCell, float minHeight, float maxHeight)
    {
        if (props is null || props.Count == 0 || density <= 0f)
            return;
        var random = new Random(seed);
        for (int y = rect.Y; y < rect.YMax; y++)
        {
            for (int x = rect.X; x < rect.XMax; x++)
            {
                if (random.NextDouble() > density)
                    continue;
                var sprite = props[random.Next(props.Count)];
                bool mirror = random.NextDouble() < 0.5;
                float heightDraw = (float)random.NextDouble();
                if (sprite is null || (allowCell is not null && !allowCell(x, y)))
                    continue;
                float height = minHeight + ((maxHeight - minHeight) * heightDraw);
                float scale = sprite.Size.Y > 0f ? height / sprite.Size.Y : 1f;
                var centre = GroundRenderer.Corner(grid, x + 0.5f, y + 0.5f);
                var prop = AddSprite(parent, "prop", sprite, mirror, OrderForY(centre.Y));
                prop.Transform.LocalScale = new Vector2(scale, scale);
                prop.Transform.Position = new Vector3(centre.X, centre.Y + (0.35f * height), 0f);
            }
        }
    }

    /// <summary>The sorting order of something standing at world y: −100 × y to the nearest integer, halves to even.</summary>
    public static int OrderForY(float worldY) => PropsOrderBase + (int)MathF.Round(-100f * worldY, MidpointRounding.ToEven);

    private static SceneObject AddSprite(SceneObject parent, string name, Sprite sprite, bool mirror, int order)
    {
        var holder = parent.CreateChild(name);
        var renderer = holder.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.FlipX = mirror;
        renderer.SortingOrder = order;
        return holder;
    }
}
