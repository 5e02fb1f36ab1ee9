/*
 * Assembles the hovering skimmer from boxes, a canopy ball and lights. It never calls Shadow and
 * reports itself as not grounded, which makes UnitArt leave room below it by Reach instead of by
 * shadow radius. Recoil is added to the hull parts alike, so the craft kicks back as one piece on
 * attack frame 2.
 */
using Kelvaris.ArtTool.Drawing;

namespace Kelvaris.ArtTool.Units;

/// <summary>The skimmer: a fast hover raider with swept fins, a canopy and twin guns; its thrusters flicker.</summary>
public sealed class SkimmerModel : UnitModel
{
    public override float Aspect => 1.3f;

    public override float Top => 0.62f;

    public override float Reach => 0.6f;

    public override int WalkFrames => 2;

    public override bool Grounded => false;

    public override void Build(UnitRig rig, UnitPose pose)
    {
        float recoil = pose.AttackFrame == 2 ? -0.04f : 0f;
        // Walk phases 0 and 0.5 give dim and bright thrusters in turn; attack frames keep them
        // dim.
        bool bright = !pose.Attacking && pose.WalkPhase >= 0.5f;
        rig.Box(V(recoil, 0, 0.2f), V(0.9f, 0.34f, 0.16f), Palette.Team, top: Palette.TeamLight);
        rig.Box(V(0.42f + recoil, 0, 0.2f), V(0.2f, 0.22f, 0.1f), Palette.HullLight);
        foreach (float side in new[] { -0.32f, 0.32f })
        {
            rig.Box(V(-0.18f + recoil, side, 0.17f), V(0.5f, 0.28f, 0.05f), Palette.Gunmetal, top: Palette.Hull);
            rig.Box(V(0.25f + recoil, side * 0.6f, 0.14f), V(0.35f, 0.05f, 0.05f), Palette.Dark);
            // Recoil is zero on this frame, so the flash needs no offset. It sits at 0.48, just
            // ahead of the barrel's front end at 0.425.
            if (pose.AttackFrame == 1)
                rig.Light(V(0.48f, side * 0.6f, 0.14f), 0.06f, Palette.Helion, 0.5f);
        }

        rig.Ball(V(0.08f + recoil, 0, 0.29f), 0.1f, Palette.Visor.Mix(Palette.Team, 0.4f));
        rig.Box(V(-0.45f + recoil, 0, 0.2f), V(0.12f, 0.26f, 0.14f), Palette.Dark);
        // The depth bias is negative, unlike the rig's default of 0.2, so these lights sort
        // differently from the muzzle flashes.
        rig.Light(V(-0.54f + recoil, -0.07f, 0.2f), bright ? 0.06f : 0.045f, Palette.Helion, -0.3f);
        rig.Light(V(-0.54f + recoil, 0.07f, 0.2f), bright ? 0.06f : 0.045f, Palette.Helion, -0.3f);
        rig.Box(V(-0.38f + recoil, 0, 0.36f), V(0.18f, 0.03f, 0.2f), Palette.Team.Scale(0.8f));
    }
}
