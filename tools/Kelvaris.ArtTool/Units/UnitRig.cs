using System.Numerics;
using Kelvaris.ArtTool.Drawing;

namespace Kelvaris.ArtTool.Units;

/// <summary>
/// Builds a unit in its own frame (x forward, y to its left, z up, feet at the origin) and turns it to a facing,
/// so one model gives all five drawn facings with the same sun.
/// </summary>
public sealed class UnitRig(Drawing3D drawing, float yawDegrees)
{
    private readonly Matrix4x4 _turn = Matrix4x4.CreateRotationZ(yawDegrees * MathF.PI / 180f);

    public Vector3 At(Vector3 local) => Vector3.Transform(local, _turn);

    /// <summary>A box of the given size centred at a point, pitched about its own y axis (legs, raised guns).</summary>
    public void Box(Vector3 centre, Vector3 size, Rgb colour, float pitch = 0f, Rgb? top = null, Vector3? pivot = null)
    {
        var p = pivot ?? centre;
        var m = Matrix4x4.CreateScale(size)
            * Matrix4x4.CreateTranslation(centre - p)
            * Matrix4x4.CreateRotationY(pitch)
            * Matrix4x4.CreateTranslation(p)
            * _turn;
        drawing.Add(Solid.Oriented(m, colour, top));
    }

    public void Ball(Vector3 centre, float radius, Rgb colour, bool emissive = false, float bias = 0f) =>
        drawing.Add(new Sphere(At(centre), radius, colour) { Emissive = emissive, DepthBias = bias });

    public void Light(Vector3 at, float radius, Rgb colour, float bias = 0.2f) =>
        drawing.Add(new Glow(At(at), radius, colour) { DepthBias = bias });

    public void Shadow(float radius) =>
        drawing.Add(new Decal(Enumerable.Range(0, 32).Select(i => new Vector3(MathF.Cos(i * MathF.Tau / 32f) * radius, MathF.Sin(i * MathF.Tau / 32f) * radius * 0.8f, 0f)).Select(At).ToArray(),
            Vector3.UnitZ, new Rgb(0f, 0f, 0f, 0.35f))
        { Layer = 0, Emissive = true });
}
