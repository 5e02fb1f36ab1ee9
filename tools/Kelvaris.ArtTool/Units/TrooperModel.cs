/*
 * Draws the trooper and serves as the body for variants, which override Head, Gun, Armour or
 * GunLength. Build works out swing, bob and recoil once and passes them into every part, so the
 * figure moves together. Walking uses swing and bob, attacking only recoil, and the two never mix.
 */
using Kelvaris.ArtTool.Drawing;

namespace Kelvaris.ArtTool.Units;

/// <summary>The trooper: a stocky armoured rifleman in team blue with a glowing visor.</summary>
public class TrooperModel : UnitModel
{
    public override float Aspect => 1.15f;

    public override float Top => 1.08f;

    protected virtual Rgb Armour => Palette.Team;

    protected virtual float GunLength => 0.42f;

    public override void Build(UnitRig rig, UnitPose pose)
    {
        float swing = Swing(pose, 0.55f);
        // The absolute value lifts the body twice per cycle: phases 0, 0.25, 0.5 and 0.75 give
        // about 0, 0.03, 0 and 0.03, highest when the legs are spread widest.
        float bob = pose.Attacking ? 0f : MathF.Abs(MathF.Sin(pose.WalkPhase * MathF.Tau)) * 0.03f;
        float recoil = pose.AttackFrame == 2 ? -0.05f : 0f;
        // Takes neither bob nor recoil, so the shadow stays put while the body moves.
        rig.Shadow(ShadowRadius);
        var hip = V(recoil, 0, 0.46f + bob);
        // Turning about the hip rather than the box's centre swings the foot and keeps the top
        // attached; the other leg takes the opposite angle.
        rig.Box(V(recoil, 0.1f, 0.24f + bob), V(0.15f, 0.13f, 0.46f), Palette.Gunmetal, swing, pivot: hip + V(0, 0.1f, 0));
        rig.Box(V(recoil, -0.1f, 0.24f + bob), V(0.15f, 0.13f, 0.46f), Palette.Gunmetal, -swing, pivot: hip + V(0, -0.1f, 0));
        rig.Box(V(recoil - 0.19f, 0, 0.68f + bob), V(0.14f, 0.28f, 0.3f), Palette.Gunmetal.Mix(Palette.Sand, 0.2f));
        rig.Box(V(recoil, 0, 0.66f + bob), V(0.26f, 0.36f, 0.38f), Armour, top: Palette.TeamLight);
        rig.Box(V(recoil + 0.1f, 0, 0.7f + bob), V(0.08f, 0.26f, 0.22f), Palette.HullLight);
        Head(rig, V(recoil + 0.01f, 0, 0.96f + bob));
        Gun(rig, pose, recoil, bob);
    }

    protected virtual void Head(UnitRig rig, System.Numerics.Vector3 at)
    {
        rig.Ball(at, 0.15f, Armour.Mix(Palette.HullLight, 0.25f));
        rig.Ball(at + V(0.1f, 0, -0.01f), 0.07f, Palette.Visor, emissive: true);
    }

    protected virtual void Gun(UnitRig rig, UnitPose pose, float recoil, float bob)
    {
        // Attacking raises the gun from 0.66 to 0.78 and levels it; bob is zero then, so it is
        // left out.
        float z = pose.Attacking ? 0.78f : 0.66f + bob;
        float arm = pose.Attacking ? 0f : Swing(pose, 0.15f);
        rig.Box(V(recoil + 0.14f, -0.19f, z - 0.03f), V(0.26f, 0.09f, 0.09f), Armour.Scale(0.8f), arm);
        // The pivot is the gun's rear end, so the positive pitch while walking lowers only the
        // muzzle.
        rig.Box(V(recoil + 0.12f + (GunLength / 2f), -0.12f, z), V(GunLength, 0.07f, 0.09f), Palette.Dark, pose.Attacking ? 0f : 0.2f, pivot: V(recoil + 0.12f, -0.12f, z));
        // The flash sits 0.04 beyond the muzzle, at 0.58 for the standard length, which holds
        // because the gun is level in attack frames.
        if (pose.AttackFrame == 1)
            rig.Light(V(recoil + 0.16f + GunLength, -0.12f, z), 0.07f, Palette.Gold, 0.4f);
    }
}
