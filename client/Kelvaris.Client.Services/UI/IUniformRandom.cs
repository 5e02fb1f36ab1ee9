namespace Kelvaris.UI;

/// <summary>Uniform random whole numbers from an unseeded source; tests hand in a scripted one.</summary>
public interface IUniformRandom
{
    /// <summary>A number from 0 up to, not including, <paramref name="maxExclusive"/>.</summary>
    int Next(int maxExclusive);
}

/// <summary>The process's shared unseeded generator.</summary>
public sealed class SharedUniformRandom : IUniformRandom
{
    public static readonly SharedUniformRandom Instance = new();

    private SharedUniformRandom()
    {
    }

    public int Next(int maxExclusive) => Random.Shared.Next(maxExclusive);
}
