using System.Numerics;
using Kelvaris.ArtTool.Drawing;
using Kelvaris.ArtTool.Output;
using SkiaSharp;

namespace Kelvaris.ArtTool.World;

/// <summary>
/// The world map's markers: small bases on the planet seen through the same camera and sun as the home base. A
/// neighbour's outpost, a fortress behind walls and towers, and the player's own base in the team's blue. Each
/// picture is cropped to its base: the lowest painted pixel is on the bottom row, which the map stands on its
/// marker's foot, and the pivot is the centre of the base's ground, where the map aims its reticle.
/// </summary>
public static class WorldMarkerArt
{
    /// <summary>Clear rows kept round a marker, for its glows.</summary>
    private const int Margin = 4;

    public static readonly IReadOnlyDictionary<string, (int Footprint, Action<Drawing3D> Draw)> Markers =
        new Dictionary<string, (int, Action<Drawing3D>)>(StringComparer.Ordinal)
        {
            ["outpost"] = (2, Outpost),
            ["fortress"] = (3, Fortress),
            ["home_base"] = (3, HomeBase),
        };

    public static void Write(ArtWriter writer)
    {
        foreach (var (name, (n, draw)) in Markers)
        {
            var (bitmap, pivot) = Paint(n, draw);
            using (bitmap)
                writer.Write(ArtPaths.WorldMarker(name), bitmap, pivot);
        }
    }

    /// <summary>The base drawn on a canvas cropped to its painted rows; the pivot is its ground's centre.</summary>
    public static (SKBitmap Bitmap, Vector2 Pivot) Paint(int n, Action<Drawing3D> draw)
    {
        int width = ArtScale.BuildingWidth(n) + (2 * Margin);
        int probe = (n * 64) + 900;
        using var tall = Render(width, probe, probe - 200, draw);
        int top = Canvas.TopRow(tall), bottom = BottomRow(tall);
        int height = bottom - top + 1 + (2 * Margin);
        float originY = probe - 200 - top + Margin;
        var bitmap = Render(width, height, originY, draw);
        float centreY = originY - (n * ArtScale.PixelsPerUnit / 4f);
        return (bitmap, new Vector2(0.5f, (height - centreY) / height));
    }

    private static SKBitmap Render(int width, int height, float originY, Action<Drawing3D> draw)
    {
        var drawing = new Drawing3D();
        draw(drawing);
        return Canvas.Paint(width, height, c => drawing.Paint(c, new IsoCamera(new SKPoint(width / 2f, originY))));
    }

    private static int BottomRow(SKBitmap bitmap)
    {
        for (var y = bitmap.Height - 1; y >= 0; y--)
        {
            for (var x = 0; x < bitmap.Width; x++)
            {
                if (bitmap.GetPixel(x, y).Alpha > 6)
                    return y;
            }
        }

        return 0;
    }

    /// <summary>A round rock shelf levelled for a base: dark sides, a paved top that takes the shadows.</summary>
    private static void Ground(Drawing3D d, float c, float radius, float height, Rgb rim)
    {
        d.Add(new Cylinder(V(c, c, 0f), height, radius + 0.05f, radius, Palette.Basalt.Mix(Palette.Rust, 0.25f)) { TopColour = Palette.Concrete.Mix(Palette.Basalt, 0.4f), Layer = 0 });
        var floor = Enumerable.Range(0, 24).Select(i => V(c + (MathF.Cos(i * MathF.Tau / 24f) * radius * 0.97f), c + (MathF.Sin(i * MathF.Tau / 24f) * radius * 0.97f), height)).ToArray();
        d.ShadowFloor(floor);
        d.Add(Decal.Circle(V(c, c, height), radius * 0.88f, rim, stroke: 1.6f, layer: 0, bias: 30f));
    }

    /// <summary>A neighbour's outpost: a domed shelter, a small tank, crates and a lit mast on a rock shelf.</summary>
    private static void Outpost(Drawing3D d)
    {
        const float z = 0.12f;
        var accent = Palette.EconomyAmber;
        Ground(d, 1f, 0.9f, z, Palette.Brass);
        d.Add(new Cylinder(V(1.1f, 1.15f, z), 0.26f, 0.46f, 0.46f, Palette.Sand.Mix(Palette.Gunmetal, 0.45f)) { Bands = [(0.12f, accent)] });
        d.Add(new Sphere(V(1.1f, 1.15f, z + 0.26f), 0.45f, Palette.Sand.Mix(Palette.Hull, 0.4f)) { Dome = true });
        d.Add(new Glow(V(0.76f, 0.8f, z + 0.16f), 0.04f, accent) { DepthBias = 0.5f });
        d.Add(new Cylinder(V(1.55f, 0.6f, z), 0.36f, 0.2f, 0.2f, Palette.StorageSand.Mix(Palette.Hull, 0.35f)) { Bands = [(0.18f, Palette.Rust)] });
        d.Add(new Sphere(V(1.55f, 0.6f, z + 0.36f), 0.2f, Palette.StorageSand.Mix(Palette.White, 0.2f)) { Dome = true });
        d.Add(Solid.Box(V(0.35f, 0.75f, z), V(0.6f, 1.0f, z + 0.22f), Palette.Sand.Mix(Palette.Rust, 0.35f)));
        d.Add(Solid.Box(V(0.5f, 0.45f, z), V(0.7f, 0.65f, z + 0.16f), Palette.Sand.Mix(Palette.Gunmetal, 0.3f)));
        d.Add(new Cylinder(V(1.45f, 1.55f, z), 0.9f, 0.035f, 0.02f, Palette.HullLight));
        d.Add(new Glow(V(1.45f, 1.55f, z + 0.92f), 0.05f, accent));
        d.Add(new Glow(V(0.3f, 0.3f, z + 0.02f), 0.025f, accent) { Layer = 0, DepthBias = 60f });
        d.Add(new Glow(V(1.7f, 1.7f, z + 0.02f), 0.025f, accent) { Layer = 0, DepthBias = 60f });
    }

    /// <summary>A fortress: a red-lit keep with a turret behind a ring of walls and four towers.</summary>
    private static void Fortress(Drawing3D d)
    {
        const float z = 0.14f, wall = 0.34f, low = 0.55f, high = 2.45f;
        var accent = Palette.DefenceRed;
        var stone = Palette.Concrete.Mix(Palette.Sand, 0.25f);
        Ground(d, 1.5f, 1.45f, z, Palette.Rust);
        d.Add(Solid.Frustum(V(1.0f, 1.0f, z), V(2.0f, 2.0f, z + 0.95f), 0.08f, Palette.Hull.Mix(accent, 0.2f), Palette.HullLight));
        d.Add(Decal.Panel(V(1.0f, 1.25f, z + 0.45f), V(0, 0.5f, 0), V(0, 0, 0.14f), V(-1, 0, 0), accent, emissive: true));
        d.Add(Decal.Panel(V(1.25f, 1.0f, z + 0.45f), V(0.5f, 0, 0), V(0, 0, 0.14f), V(0, -1, 0), accent.Scale(0.7f), emissive: true));
        d.Add(new Sphere(V(1.55f, 1.55f, z + 0.95f), 0.3f, accent.Mix(Palette.Gunmetal, 0.45f)) { Dome = true });
        d.Strut(V(1.5f, 1.5f, z + 1.1f), V(0.95f, 1.2f, z + 1.2f), 0.07f, Palette.HullLight);
        d.Add(new Glow(V(0.95f, 1.2f, z + 1.2f), 0.035f, Palette.Helion) { DepthBias = 0.5f });
        Wall(d, V(low, low - 0.08f, z), V(high, low + 0.08f, z + wall), stone);
        Wall(d, V(low - 0.08f, low, z), V(low + 0.08f, high, z + wall), stone);
        Wall(d, V(low, high - 0.08f, z), V(high, high + 0.08f, z + wall), stone);
        Wall(d, V(high - 0.08f, low, z), V(high + 0.08f, high, z + wall), stone);
        d.Add(Decal.Panel(V(low - 0.09f, 1.3f, z), V(0, 0.4f, 0), V(0, 0, 0.24f), V(-1, 0, 0), Palette.Dark));
        d.Add(new Glow([V(low - 0.1f, 1.3f, z + 0.27f), V(low - 0.1f, 1.7f, z + 0.27f)], 0.018f, accent) { DepthBias = 0.3f });
        foreach (var (x, y) in new[] { (low, low), (high, low), (low, high), (high, high) })
            Tower(d, x, y, z, accent);
    }

    private static void Wall(Drawing3D d, Vector3 min, Vector3 max, Rgb stone) => d.Add(Solid.Box(min, max, stone, stone.Mix(Palette.White, 0.25f)));

    private static void Tower(Drawing3D d, float x, float y, float z, Rgb accent)
    {
        d.Add(new Cylinder(V(x, y, z), 0.62f, 0.22f, 0.19f, Palette.Hull.Mix(Palette.Sand, 0.2f)) { TopColour = Palette.Concrete, Bands = [(0.3f, accent)] });
        d.Add(new Cylinder(V(x, y, z + 0.62f), 0.1f, 0.24f, 0.24f, accent.Mix(Palette.Gunmetal, 0.45f)) { TopColour = Palette.Dark });
        d.Add(new Glow(V(x, y, z + 0.76f), 0.04f, accent));
    }

    /// <summary>The player's base: a blue-domed command tower with a hall, a tank and the team's banner.</summary>
    private static void HomeBase(Drawing3D d)
    {
        const float z = 0.12f;
        var accent = Palette.Team;
        Ground(d, 1.5f, 1.42f, z, accent);
        d.Add(Solid.Frustum(V(0.45f, 1.75f, z), V(1.15f, 2.6f, z + 0.42f), 0.04f, Palette.Gunmetal.Mix(accent, 0.15f), Palette.Team.Mix(Palette.Gunmetal, 0.4f)));
        d.Add(Decal.Panel(V(0.45f, 1.95f, z + 0.2f), V(0, 0.45f, 0), V(0, 0, 0.1f), V(-1, 0, 0), Palette.Visor, emissive: true));
        d.Add(new Cylinder(V(2.35f, 0.75f, z), 0.45f, 0.26f, 0.26f, Palette.Hull.Mix(accent, 0.2f)) { Bands = [(0.22f, accent)] });
        d.Add(new Sphere(V(2.35f, 0.75f, z + 0.45f), 0.25f, Palette.HullLight) { Dome = true });
        d.Add(new Cylinder(V(1.55f, 1.55f, z), 0.24f, 0.78f, 0.72f, Palette.Gunmetal) { TopColour = Palette.Concrete, Bands = [(0.1f, accent)] });
        d.Add(new Cylinder(V(1.55f, 1.55f, z + 0.24f), 0.5f, 0.5f, 0.44f, Palette.Hull.Mix(accent, 0.25f)) { TopColour = Palette.HullLight, Bands = [(0.22f, accent), (0.46f, Palette.Gold)] });
        d.Add(new Sphere(V(1.55f, 1.55f, z + 0.74f), 0.4f, accent.Mix(Palette.HullLight, 0.35f)) { Dome = true });
        d.Add(new Glow(V(1.55f, 1.55f, z + 1.1f), 0.07f, Palette.Helion) { DepthBias = 5f });
        d.Add(new Cylinder(V(1.55f, 1.55f, z + 1.08f), 0.4f, 0.04f, 0.015f, Palette.HullLight));
        d.Add(new Glow(V(1.55f, 1.55f, z + 1.5f), 0.045f, Palette.Helion) { DepthBias = 5f });
        d.Add(new Cylinder(V(0.42f, 1.45f, z), 0.85f, 0.03f, 0.025f, Palette.Gold));
        d.Add(new Decal([V(0.42f, 1.42f, z + 0.8f), V(0.42f, 1.0f, z + 0.75f), V(0.42f, 1.0f, z + 0.52f), V(0.42f, 1.42f, z + 0.56f)], V(-1, 0, 0), accent) { DepthBias = 0.1f });
        foreach (var (x, y) in new[] { (0.42f, 1.4f), (1.4f, 0.42f), (2.5f, 1.9f), (1.9f, 2.5f) })
            d.Add(new Glow(V(x, y, z + 0.02f), 0.025f, accent) { Layer = 0, DepthBias = 60f });
    }

    private static Vector3 V(float x, float y, float z) => new(x, y, z);
}
