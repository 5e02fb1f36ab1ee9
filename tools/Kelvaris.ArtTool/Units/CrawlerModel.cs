/*
 * Assembles the crawler from boxes and lights, in local units with x forward and z up. UnitArt
 * reads the proportions to size the frame, then calls Build once per pose. Attack frame 0 is the
 * rest pose, frame 1 shows the flash and frame 2 the recoil.
 */
using Kelvaris.ArtTool.Drawing;

namespace Kelvaris.ArtTool.Units;

/// <summary>The crawler: a tracked siege vehicle with a stubby mortar turret; its treads roll over two frames.</summary>
public sealed class CrawlerModel : UnitModel
{
    public override float Aspect => 1.3f;

    public override float Top => 0.95f;

    public override float Reach => 0.64f;

    public override float ShadowRadius => 0.62f;

    public override int WalkFrames => 2;

    public override void Build(UnitRig rig, UnitPose pose)
    {
        float recoil = pose.AttackFrame == 2 ? -0.05f : 0f;
        // The two walk phases, 0 and 0.5, give tread 0 and 1. Each step moves the cleats 0.1, half
        // their 0.2 spacing, so the two frames loop as a steady roll.
        int tread = pose.Attacking ? 0 : (int)(pose.WalkPhase * 2f);
        rig.Shadow(ShadowRadius);
        foreach (float side in new[] { -0.3f, 0.3f })
        {
            rig.Box(V(0, side, 0.14f), V(0.95f, 0.2f, 0.26f), Palette.Dark);
            // The 1.04 pushes the cleats slightly outward, to 0.412 against the belt's 0.4, so
            // they show on its side.
            for (var i = 0; i < 5; i++)
                rig.Box(V(-0.4f + (i * 0.2f) + (tread * 0.1f), side * 1.04f, 0.14f), V(0.05f, 0.2f, 0.22f), Palette.Gunmetal);
        }

        rig.Box(V(recoil * 0.3f, 0, 0.36f), V(0.9f, 0.5f, 0.26f), Palette.Team.Mix(Palette.Gunmetal, 0.35f), top: Palette.TeamLight.Mix(Palette.Gunmetal, 0.3f));
        rig.Box(V(0.36f + (recoil * 0.3f), 0, 0.34f), V(0.16f, 0.52f, 0.16f), Palette.Hazard);
        rig.Box(V(-0.12f + recoil, 0, 0.6f), V(0.42f, 0.38f, 0.22f), Palette.Hull, top: Palette.HullLight);
        float pitch = -0.6f;
        // A negative pitch raises the nose, here by about 34 degrees. The pivot lies near the
        // barrel's rear and includes the recoil, so the barrel slides back with the turret without
        // changing its angle.
        rig.Box(V(0.18f + recoil, 0, 0.7f), V(0.46f, 0.14f, 0.14f), Palette.Dark, pitch, pivot: V(-0.05f + recoil, 0, 0.66f));
        rig.Light(V(-0.3f + recoil, 0.12f, 0.72f), 0.03f, Palette.Team);
        if (pose.AttackFrame == 1)
            rig.Light(V(0.22f, 0, 0.94f), 0.11f, Palette.Gold, 0.5f);
    }
}
