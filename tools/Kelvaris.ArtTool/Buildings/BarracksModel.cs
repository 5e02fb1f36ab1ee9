/*
 * Assembles the barracks from solids, panels and glows, standing on the foundation's top at z =
 * 0.1. Sizes grow smoothly with progress through the levels, while the flag, watchtower, side wing
 * and extra crates appear at set levels. Positions are fixed and reach 2.8 units, so the layout
 * needs a footprint of about three cells; only the lamps use n.
 */
using Kelvaris.ArtTool.Drawing;

namespace Kelvaris.ArtTool.Buildings;

/// <summary>The barracks: a long gabled hall with a lit door and the team's banner; watchtower and wings come with levels.</summary>
public sealed class BarracksModel : BuildingModel
{
    public override Rgb Accent => Palette.MilitaryGreen;

    public override void Body(Drawing3D d, int n, int level, int maxLevel)
    {
        float t = Progress(level, maxLevel);
        var trim = Trim(level, maxLevel);
        var wall = Palette.MilitaryGreen.Mix(Palette.Gunmetal, 0.72f);
        // Walls rise from 0.45 at the first level to 0.65 at the last; the door, windows and roof
        // follow this height.
        float h = 0.45f + (0.2f * t);
        d.Add(Solid.Gable(V(0.35f, 0.6f, 0.1f), V(2.55f, 1.9f, 0.1f + h + 0.45f), 0.1f + h, wall, Palette.Gunmetal.Mix(Palette.MilitaryGreen, 0.2f)));
        d.Add(Decal.Panel(V(0.35f, 1.0f, 0.1f), V(0, 0.5f, 0), V(0, 0, h * 0.7f), V(-1, 0, 0), Palette.Dark));
        // The light strip lies at x = 0.33, just in front of the wall at 0.35, above the door's
        // top edge.
        d.Add(new Glow([V(0.33f, 1.0f, 0.12f + (h * 0.72f)), V(0.33f, 1.5f, 0.12f + (h * 0.72f))], 0.02f, Accent));
        for (var i = 0; i < 3; i++)
            d.Add(Decal.Panel(V(0.7f + (i * 0.6f), 0.6f, 0.1f + (h * 0.45f)), V(0.3f, 0, 0), V(0, 0, 0.12f), V(0, -1, 0), Accent, emissive: true));
        if (level >= 2)
            Flag(d, 0.35f, 2.3f, 1.0f + (0.6f * t), trim);
        if (level >= 4)
        {
            d.Add(Solid.Frustum(V(2.1f, 2.1f, 0.1f), V(2.7f, 2.7f, 0.9f + (0.5f * t)), 0.06f, Palette.Gunmetal, trim));
            d.Add(new Glow(V(2.4f, 2.4f, 0.98f + (0.5f * t)), 0.05f, Accent));
        }

        if (level >= 6)
            d.Add(Solid.Gable(V(1.3f, 2.05f, 0.1f), V(2.0f, 2.8f, 0.75f + (0.2f * t)), 0.45f + (0.2f * t), wall, Palette.Gunmetal));
        // Crates are 0.3 wide at a pitch of 0.35, which leaves gaps of 0.05.
        for (var i = 0; i < (level >= 3 ? 4 : 2); i++)
            d.Add(Solid.Frustum(V(0.9f + (i * 0.35f), 0.15f, 0.1f), V(1.2f + (i * 0.35f), 0.4f, 0.25f), 0.04f, Palette.Sand.Mix(Palette.Gunmetal, 0.3f)));
        LevelLamps(d, n, level);
    }

    private static void Flag(Drawing3D d, float x, float y, float h, Rgb trim)
    {
        // The pole starts at z = 0.1, so its tip is at h + 0.1, above the cloth's top edge at h -
        // 0.05.
        d.Add(new Cylinder(V(x, y, 0.1f), h, 0.03f, 0.025f, trim));
        d.Add(new Decal([V(x, y + 0.03f, h - 0.05f), V(x, y + 0.48f, h - 0.1f), V(x, y + 0.48f, h - 0.34f), V(x, y + 0.03f, h - 0.3f)], V(-1, 0, 0), Palette.Team) { DepthBias = 0.1f });
    }
}
