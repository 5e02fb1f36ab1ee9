namespace Kelvaris.Engine.Drawing;

/// <summary>A value drawn uniformly between two constants for each particle (equal constants give a constant).</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static FloatRange Constant(float value) => new(value, value);

    public float Pick(Random random) => Min + (Max - Min) * (float)random.NextDouble();
}

/// <summary>A point of an alpha curve over a particle's life: at <see cref="Time"/> (0 born, 1 dead) the alpha factor.</summary>
public readonly record struct AlphaKey(float Time, float Alpha);

/// <summary>Whether particles move with their emitter (local) or stay where they were emitted (world).</summary>
public enum ParticleSpace
{
    Local,
    World,
}

/// <summary>One living particle: position in the simulation space, velocities, age and look.</summary>
public readonly record struct Particle(
    System.Numerics.Vector3 Position,
    System.Numerics.Vector3 StartVelocity,
    System.Numerics.Vector3 LifetimeVelocity,
    float Age,
    float Lifetime,
    float Size,
    Color Color);
