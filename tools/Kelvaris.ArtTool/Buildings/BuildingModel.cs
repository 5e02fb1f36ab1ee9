using System.Numerics;
using Kelvaris.ArtTool.Drawing;

namespace Kelvaris.ArtTool.Buildings;

/// <summary>
/// How one kind of building is drawn: its body for a level (of the kind's levels) on a footprint of n cells, and the
/// working lights of its glow mask, which sit where every level has them (the foundation's trim, ground features).
/// </summary>
public abstract class BuildingModel
{
    /// <summary>Accent colour of the kind's lights, so each role reads from its glow.</summary>
    public abstract Rgb Accent { get; }

    public abstract void Body(Drawing3D d, int n, int level, int maxLevel);

    public virtual void Lights(Drawing3D d, int n)
    {
        foreach (var strip in TrimStrips(n))
            d.Add(new Glow(strip, 0.03f, Accent) { Layer = 0, DepthBias = 50f });
    }

    /// <summary>The foundation every building stands on: it fills the footprint diamond to its edge.</summary>
    public void Foundation(Drawing3D d, int n, Rgb rim)
    {
        d.Add(Solid.Frustum(new Vector3(0f, 0f, 0f), new Vector3(n, n, 0.1f), 0.06f, Palette.Basalt, Palette.Concrete.Mix(Palette.Basalt, 0.35f), layer: 0));
        d.ShadowFloor([V(0.06f, 0.06f, 0.1f), V(n - 0.06f, 0.06f, 0.1f), V(n - 0.06f, n - 0.06f, 0.1f), V(0.06f, n - 0.06f, 0.1f)]);
        d.Add(new Decal([V(0.06f, 0.06f, 0.1f), V(n - 0.06f, 0.06f, 0.1f), V(n - 0.06f, n - 0.06f, 0.1f), V(0.06f, n - 0.06f, 0.1f)], Vector3.UnitZ, rim) { Stroke = 1.6f, Layer = 0, DepthBias = 35f });
        foreach (var strip in TrimStrips(n))
            d.Add(new Glow(strip, 0.012f, Accent.Scale(0.55f)) { Layer = 0, DepthBias = 40f, Halo = 1.2f });
    }

    /// <summary>The two front edges of the foundation's top, where the trim lights run.</summary>
    protected static Vector3[][] TrimStrips(int n)
    {
        const float z = 0.1f, e = 0.16f;
        return
        [
            [new Vector3(e, n - e - 0.25f, z), new Vector3(e, e + 0.1f, z)],
            [new Vector3(e + 0.1f, e, z), new Vector3(n - e - 0.25f, e, z)],
        ];
    }

    /// <summary>0 at the first level, 1 at the last.</summary>
    protected static float Progress(int level, int maxLevel) => maxLevel <= 1 ? 1f : (level - 1) / (float)(maxLevel - 1);

    /// <summary>Trim colour by level band: steel, then brass, then gold at the top levels.</summary>
    public static Rgb Trim(int level, int maxLevel)
    {
        float t = Progress(level, maxLevel);
        return t < 0.34f ? Palette.HullLight : t < 0.75f ? Palette.Brass : Palette.Gold;
    }

    /// <summary>Small lamps along the front, one more per level, so even neighbouring levels differ at a glance.</summary>
    protected void LevelLamps(Drawing3D d, int n, int level)
    {
        float step = (n - 0.5f) / 10f;
        for (var i = 0; i < level; i++)
            d.Add(new Glow(new Vector3(0.25f + (i * step), 0.07f, 0.12f), 0.018f, Accent) { Layer = 0, DepthBias = 60f, Halo = 2f });
    }

    protected static Vector3 V(float x, float y, float z) => new(x, y, z);
}
