using System.Numerics;
using SkiaSharp;

namespace Kelvaris.ArtTool.Drawing;

/// <summary>A convex polyhedron with flat faces, each lit by the sun for its normal; hidden faces are skipped.</summary>
public sealed class Solid : Shape
{
    private readonly Vector3[] _points;
    private readonly int[][] _faces;
    private readonly Vector3 _centre;

    public Solid(Vector3[] points, int[][] faces, Rgb colour)
    {
        _points = points;
        _faces = faces;
        Colour = colour;
        _centre = points.Aggregate(Vector3.Zero, (a, p) => a + p) / points.Length;
    }

    public Rgb Colour { get; }

    /// <summary>Colour of the top faces when it differs from the sides (roof plating, ore).</summary>
    public Rgb? TopColour { get; init; }

    /// <summary>Drawn unlit at full brightness: screens and light panels.</summary>
    public bool Emissive { get; init; }

    public float EdgeAlpha { get; init; } = 0.55f;

    public override float Depth => IsoCamera.Depth(_centre) - DepthBias;

    public override IEnumerable<Vector3> ShadowPoints => Layer == 0 || Emissive ? [] : _points;

    public static Solid Box(Vector3 min, Vector3 max, Rgb colour, Rgb? top = null, int layer = 1) =>
        Frustum(min, max, 0f, colour, top, layer);

    /// <summary>A box whose top is inset by the given amount on every side (a plinth, a hopper, a pyramid's stump).</summary>
    public static Solid Frustum(Vector3 min, Vector3 max, float inset, Rgb colour, Rgb? top = null, int layer = 1)
    {
        var points = new[]
        {
            new Vector3(min.X, min.Y, min.Z), new Vector3(max.X, min.Y, min.Z), new Vector3(max.X, max.Y, min.Z), new Vector3(min.X, max.Y, min.Z),
            new Vector3(min.X + inset, min.Y + inset, max.Z), new Vector3(max.X - inset, min.Y + inset, max.Z),
            new Vector3(max.X - inset, max.Y - inset, max.Z), new Vector3(min.X + inset, max.Y - inset, max.Z),
        };
        return new Solid(points, BoxFaces, colour) { TopColour = top, Layer = layer };
    }

    /// <summary>A box turned and placed by a transform of the unit cube centred on the origin.</summary>
    public static Solid Oriented(Matrix4x4 transform, Rgb colour, Rgb? top = null)
    {
        var points = new Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3(i is 1 or 2 or 5 or 6 ? 0.5f : -0.5f, i is 2 or 3 or 6 or 7 ? 0.5f : -0.5f, i >= 4 ? 0.5f : -0.5f);
            points[i] = Vector3.Transform(corner, transform);
        }

        return new Solid(points, BoxFaces, colour) { TopColour = top };
    }

    /// <summary>A gabled roof along x over the box from min to max, its ridge at max.Z.</summary>
    public static Solid Gable(Vector3 min, Vector3 max, float eaves, Rgb colour, Rgb? top = null)
    {
        float midY = (min.Y + max.Y) / 2f;
        var points = new[]
        {
            new Vector3(min.X, min.Y, eaves), new Vector3(max.X, min.Y, eaves), new Vector3(max.X, max.Y, eaves), new Vector3(min.X, max.Y, eaves),
            new Vector3(min.X, midY, max.Z), new Vector3(max.X, midY, max.Z),
            new Vector3(min.X, min.Y, min.Z), new Vector3(max.X, min.Y, min.Z), new Vector3(max.X, max.Y, min.Z), new Vector3(min.X, max.Y, min.Z),
        };
        int[][] faces =
        [
            [6, 7, 8, 9], [6, 7, 1, 0], [7, 8, 2, 1], [8, 9, 3, 2], [9, 6, 0, 3],
            [0, 1, 5, 4], [2, 3, 4, 5], [0, 4, 3], [1, 2, 5],
        ];
        return new Solid(points, faces, colour) { TopColour = top };
    }

    public override void Draw(SKCanvas canvas, IsoCamera camera)
    {
        var visible = new List<(SKPath Path, Rgb Colour)>();
        foreach (var face in _faces)
        {
            var normal = NormalOf(face);
            if (!IsoCamera.Faces(normal))
                continue;
            var albedo = normal.Z > 0.6f && TopColour is { } top ? top : Colour;
            var colour = Emissive ? albedo : Light.Shade(albedo, normal);
            var path = Paths.Polygon(face.Select(i => camera.Project(_points[i])), close: true);
            visible.Add((path, colour));
        }

        foreach (var (path, colour) in visible)
        {
            using var fill = Fill(colour);
            using var seam = Seam(colour);
            canvas.DrawPath(path, fill);
            canvas.DrawPath(path, seam);
        }

        using var edge = Edge(Palette.Outline.WithAlpha(EdgeAlpha), 1f);
        foreach (var (path, _) in visible)
        {
            canvas.DrawPath(path, edge);
            path.Dispose();
        }
    }

    /// <summary>The face's normal, turned to point away from the solid's centre whatever the winding.</summary>
    private Vector3 NormalOf(int[] face)
    {
        var a = _points[face[0]];
        var n = Vector3.Zero;
        for (var i = 1; i + 1 < face.Length; i++)
            n += Vector3.Cross(_points[face[i]] - a, _points[face[i + 1]] - a);
        var faceCentre = face.Aggregate(Vector3.Zero, (s, i) => s + _points[i]) / face.Length;
        if (Vector3.Dot(n, faceCentre - _centre) < 0f)
            n = -n;
        return n.LengthSquared() > 0f ? Vector3.Normalize(n) : Vector3.UnitZ;
    }

    private static readonly int[][] BoxFaces =
    [
        [0, 1, 2, 3], [4, 5, 6, 7], [0, 1, 5, 4], [1, 2, 6, 5], [2, 3, 7, 6], [3, 0, 4, 7],
    ];
}
