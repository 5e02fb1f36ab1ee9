using System.Numerics;

namespace Kelvaris.ArtTool.Drawing;

/// <summary>
/// One sun for every picture, high and to the upper left of the screen: tops are brightest, faces turned to the
/// left are lit, faces turned to the right are in shade.
/// </summary>
public static class Light
{
    public static readonly Vector3 Direction = Vector3.Normalize(new Vector3(-0.6f, 0.22f, 0.8f));

    private static readonly Rgb Sun = new(1f, 0.96f, 0.9f);
    private static readonly Rgb Ambient = new(0.34f, 0.31f, 0.4f);

    /// <summary>Ember glow from the volcanic ground on faces that look down or sideways.</summary>
    private static readonly Rgb Bounce = new(0.16f, 0.06f, 0.02f);

    public static Rgb Shade(Rgb albedo, Vector3 normal)
    {
        var n = Vector3.Normalize(normal);
        float diffuse = MathF.Max(0f, Vector3.Dot(n, Direction));
        float bounce = MathF.Max(0f, 0.35f - n.Z) * 0.8f;
        var light = Ambient.Plus(Sun.Scale(diffuse * 0.78f)).Plus(Bounce.Scale(bounce));
        return albedo.Times(light);
    }
}
