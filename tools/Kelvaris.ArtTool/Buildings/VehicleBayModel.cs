/*
 * Lays out a gabled hangar with its gate and lights on the two walls turned to the viewer, then
 * adds a crane, tanks and a tower by level. The wall height h drives the gate, the side light and
 * the crane's clearance. Markings repeat the hangar's wall coordinates, so moving a wall means
 * moving them too.
 */
using Kelvaris.ArtTool.Drawing;

namespace Kelvaris.ArtTool.Buildings;

/// <summary>The vehicle bay: a broad hangar with a striped gate and a gantry crane over its roof.</summary>
public sealed class VehicleBayModel : BuildingModel
{
    public override Rgb Accent => Palette.MilitaryGreen;

    public override void Body(Drawing3D d, int n, int level, int maxLevel)
    {
        float t = Progress(level, maxLevel);
        var trim = Trim(level, maxLevel);
        var wall = Palette.MilitaryGreen.Mix(Palette.Gunmetal, 0.78f);
        float h = 0.7f + (0.35f * t);
        d.Add(Solid.Gable(V(0.45f, 0.5f, 0.1f), V(3.3f, 3.1f, 0.1f + h + 0.3f), 0.1f + h, wall, Palette.Gunmetal.Mix(Palette.Hull, 0.3f)));
        d.Add(Decal.Panel(V(0.8f, 0.5f, 0.1f), V(1.9f, 0, 0), V(0, 0, h * 0.8f), V(0, -1, 0), Palette.Dark));
        // Stripes 0.16 wide at a pitch of 0.32 leave equal gaps; the last ends at x = 2.56, inside
        // the gate's edge at 2.7. They start at the gate's top, 0.1 + 0.8h.
        for (var i = 0; i < 6; i++)
            d.Add(Decal.Panel(V(0.8f + (i * 0.32f), 0.5f, 0.1f + (h * 0.8f)), V(0.16f, 0, 0), V(0, 0, 0.08f), V(0, -1, 0), Palette.Hazard));
        // At y = 0.48 the strip hangs 0.02 in front of the wall at 0.5.
        d.Add(new Glow([V(0.85f, 0.48f, 0.14f), V(2.65f, 0.48f, 0.14f)], 0.02f, Accent));
        d.Add(Decal.Panel(V(0.45f, 1.2f, 0.1f + (h * 0.5f)), V(0, 1.4f, 0), V(0, 0, 0.1f), V(-1, 0, 0), Accent, emissive: true));
        if (level >= 3)
        {
            // The hangar's upper corner is at 0.1 + h + 0.3, so the crane beam clears it by 0.25 +
            // 0.2t.
            float g = 0.1f + h + 0.55f + (0.2f * t);
            d.Strut(V(1.0f, 3.35f, 0.1f), V(1.0f, 3.35f, g), 0.09f, Palette.Hazard);
            d.Strut(V(3.45f, 1.0f, 0.1f), V(3.45f, 1.0f, g), 0.09f, Palette.Hazard);
            d.Strut(V(1.0f, 3.35f, g), V(3.45f, 1.0f, g), 0.1f, Palette.Hazard);
            d.Add(new Glow(V(2.2f, 2.2f, g), 0.04f, Accent));
        }

        if (level >= 5)
        {
            d.Add(new Cylinder(V(3.55f, 2.6f, 0.1f), 0.55f + (0.2f * t), 0.25f, 0.25f, Palette.Sand) { TopColour = trim });
            d.Add(new Cylinder(V(3.55f, 3.3f, 0.1f), 0.5f + (0.2f * t), 0.22f, 0.22f, Palette.Sand) { TopColour = trim });
        }

        if (level >= 7)
            d.Add(Solid.Frustum(V(0.3f, 3.2f, 0.1f), V(0.9f, 3.8f, 1.2f + (0.4f * t)), 0.06f, Palette.Gunmetal, trim));
        LevelLamps(d, n, level);
    }
}
