/*
 * Extends the trooper with a cloak, antenna and different head, while legs, torso, arm and gun
 * still come from the base Build. That method calls back into the Head, Armour and GunLength
 * overrides here, so changing them alters the shared body as well.
 */
using Kelvaris.ArtTool.Drawing;

namespace Kelvaris.ArtTool.Units;

/// <summary>The ranger: a lean marksman with a sand cloak, a brimmed helmet, an antenna pack and a long rifle.</summary>
public sealed class RangerModel : TrooperModel
{
    protected override Rgb Armour => Palette.Team.Mix(Palette.Dark, 0.2f);

    /// <summary>
    /// The base gun grows forward from a fixed rear end and places its muzzle flash from this
    /// length, so both follow a change here.
    /// </summary>
    protected override float GunLength => 0.62f;

    public override float Top => 1.12f;

    public override void Build(UnitRig rig, UnitPose pose)
    {
        base.Build(rig, pose);
        // Must stay equal to the bob and recoil in the base Build, or the cloak and antenna drift
        // away from the torso.
        float bob = pose.Attacking ? 0f : MathF.Abs(MathF.Sin(pose.WalkPhase * MathF.Tau)) * 0.03f;
        float recoil = pose.AttackFrame == 2 ? -0.05f : 0f;
        rig.Box(V(recoil - 0.16f, 0, 0.6f + bob), V(0.06f, 0.4f, 0.46f), Palette.Sand.Mix(Palette.Rust, 0.2f));
        rig.Box(V(recoil - 0.24f, 0.08f, 1.0f + bob), V(0.025f, 0.025f, 0.36f), Palette.HullLight);
        rig.Light(V(recoil - 0.24f, 0.08f, 1.19f + bob), 0.03f, Palette.MilitaryGreen);
    }

    /// <summary>
    /// The given centre already includes recoil and bob, so parts are only offset from it.
    /// </summary>
    protected override void Head(UnitRig rig, System.Numerics.Vector3 at)
    {
        rig.Ball(at, 0.135f, Palette.Sand.Mix(Palette.Gunmetal, 0.35f));
        rig.Box(at + V(0.03f, 0, 0.06f), V(0.34f, 0.32f, 0.04f), Palette.Sand.Mix(Palette.Gunmetal, 0.5f));
        rig.Ball(at + V(0.1f, 0, -0.02f), 0.06f, Palette.MilitaryGreen.Mix(Palette.White, 0.4f), emissive: true);
    }
}
