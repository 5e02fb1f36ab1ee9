namespace Kelvaris.Engine.Randomness;

/// <summary>Random numbers from a <see cref="System.Random"/>: the shared unseeded one by default, or one a test hands in.</summary>
public sealed class SystemRandomSource(Random? random = null) : IRandomSource
{
    private readonly Random _random = random ?? Random.Shared;

    public float Value() => _random.NextSingle();

    public float Range(float min, float max) => min + (max - min) * _random.NextSingle();

    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : _random.Next(min, maxExclusive);
}
