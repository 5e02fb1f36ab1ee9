namespace Kelvaris.Engine.Randomness;

/// <summary>
/// Uniform random numbers for code that needs no reproducible sequence (effects, pulses, jitter): the runtime's
/// <see cref="Runtime.EngineRuntime.Random"/>, unseeded by default and replaceable in tests. Code that must repeat
/// its sequence keeps a seeded <see cref="System.Random"/> of its own.
/// </summary>
public interface IRandomSource
{
    /// <summary>A number from 0 (included) to 1 (excluded).</summary>
    float Value();

    /// <summary>A number from <paramref name="min"/> (included) to <paramref name="max"/> (excluded; equal gives min).</summary>
    float Range(float min, float max);

    /// <summary>A whole number from <paramref name="min"/> (included) to <paramref name="maxExclusive"/> (excluded; min when the range is empty).</summary>
    int Range(int min, int maxExclusive);
}
