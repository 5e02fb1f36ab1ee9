namespace Kelvaris.Engine.Randomness;

/// <summary>
/// Random numbers a test chooses: <see cref="Value"/> gives the listed values in turn (each from 0 to below 1) and
/// starts again after the last; the ranges scale them.
/// </summary>
public sealed class SequenceRandomSource : IRandomSource
{
    private readonly float[] _values;
    private int _next;

    public SequenceRandomSource(params float[] values)
    {
        if (values.Length == 0 || values.Any(v => v is < 0f or >= 1f || float.IsNaN(v)))
            throw new ArgumentException("Give at least one value, each from 0 to below 1.", nameof(values));
        _values = values;
    }

    public float Value()
    {
        var value = _values[_next];
        _next = (_next + 1) % _values.Length;
        return value;
    }

    public float Range(float min, float max) => min + (max - min) * Value();

    public int Range(int min, int maxExclusive) =>
        maxExclusive <= min ? min : Math.Min(maxExclusive - 1, min + (int)(Value() * (maxExclusive - min)));
}
