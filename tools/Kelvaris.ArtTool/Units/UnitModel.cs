using Kelvaris.ArtTool.Drawing;

namespace Kelvaris.ArtTool.Units;

/// <summary>One pose of a unit: walking at a phase of its cycle, or an attack frame.</summary>
public readonly record struct UnitPose(float WalkPhase, int AttackFrame)
{
    public bool Attacking => AttackFrame >= 0;

    public static UnitPose Walk(int frame, int frames) => new(frame / (float)frames, -1);

    public static UnitPose Attack(int frame) => new(0f, frame);
}

/// <summary>How one kind of unit is drawn: its parts for a pose, its frame's proportions and clip lengths.</summary>
public abstract class UnitModel
{
    /// <summary>Frame width over frame height.</summary>
    public abstract float Aspect { get; }

    /// <summary>Height of the model's top in its own units (the frame is scaled to it).</summary>
    public abstract float Top { get; }

    /// <summary>Farthest reach of the model from its feet across the ground (gun muzzle, hull corner).</summary>
    public virtual float Reach => 0.5f;

    /// <summary>Radius of the contact shadow; the frame's bottom row touches it, so the unit stands on its root.</summary>
    public virtual float ShadowRadius => Grounded ? 0.24f : 0f;

    public virtual int WalkFrames => 4;

    public virtual int AttackFrames => 3;

    /// <summary>Hovering units get their shadow from the animator, not from the frame.</summary>
    public virtual bool Grounded => true;

    public abstract void Build(UnitRig rig, UnitPose pose);

    protected static System.Numerics.Vector3 V(float x, float y, float z) => new(x, y, z);

    protected static float Swing(UnitPose pose, float amplitude) => pose.Attacking ? 0f : MathF.Sin(pose.WalkPhase * MathF.Tau) * amplitude;
}
