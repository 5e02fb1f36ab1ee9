using System.Numerics;
using SkiaSharp;

namespace Kelvaris.ArtTool.Drawing;

/// <summary>
/// The game's isometric view as an orthographic camera 30° above the ground, looking along the cells' diagonal.
/// Art space is in cells: x and y along the two cell axes, z up, one unit a cell's edge. Cell (x, y) lands where the
/// home grid puts it, ((x − y) / 2, (x + y) / 4) world units from the origin, and a height of one cell edge rises
/// √(3/8) world units. <see cref="Origin"/> is the canvas pixel of art point (0, 0, 0).
/// </summary>
public sealed class IsoCamera(SKPoint origin, float pixelsPerUnit = ArtScale.PixelsPerUnit)
{
    public static readonly float HeightFactor = MathF.Sqrt(3f / 8f);

    /// <summary>Unit vector from the scene toward the viewer.</summary>
    public static readonly Vector3 ToViewer = Vector3.Normalize(new Vector3(-0.5f * 1.7320508f / 1.4142135f, -0.5f * 1.7320508f / 1.4142135f, 0.5f));

    public SKPoint Origin { get; } = origin;

    public float PixelsPerUnit { get; } = pixelsPerUnit;

    /// <summary>Pixels per art unit across the screen for a horizontal circle (its half-width per unit radius).</summary>
    public float RadiusPixels => PixelsPerUnit * 0.70710677f;

    public SKPoint Project(Vector3 p) => new(
        Origin.X + ((p.X - p.Y) * 0.5f * PixelsPerUnit),
        Origin.Y - ((((p.X + p.Y) * 0.25f) + (p.Z * HeightFactor)) * PixelsPerUnit));

    /// <summary>Distance from the viewer: larger is farther, drawn first.</summary>
    public static float Depth(Vector3 p) => -Vector3.Dot(p, ToViewer);

    public static bool Faces(Vector3 normal) => Vector3.Dot(normal, ToViewer) > 0.0001f;
}
