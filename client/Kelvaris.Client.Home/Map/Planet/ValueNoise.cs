namespace Kelvaris.Map;

/// <summary>
/// Tileable value noise: octaves of random lattices, each wrapped at its own size and smoothly interpolated, summed
/// with weights. Sampled at (v, u) in 0..1, it repeats seamlessly across the unit square.
/// </summary>
public sealed class ValueNoise
{
    private readonly int[] _sizes;
    private readonly float[] _weights;
    private readonly float[][] _lattices;

    public ValueNoise(int seed, int[] sizes, float[] weights)
    {
        _sizes = sizes;
        _weights = weights;
        var random = new Random(seed);
        _lattices = new float[sizes.Length][];
        for (int o = 0; o < sizes.Length; o++)
        {
            int n = sizes[o];
            _lattices[o] = new float[n * n];
            for (int row = 0; row < n; row++)
            {
                for (int column = 0; column < n; column++)
                    _lattices[o][(row * n) + column] = (float)random.NextDouble();
            }
        }
    }

    /// <summary>The weighted sum of the octaves at row fraction <paramref name="v"/> and column fraction <paramref name="u"/>.</summary>
    public float Sample(float v, float u)
    {
        float q = 0f;
        for (int o = 0; o < _sizes.Length; o++)
            q += _weights[o] * Octave(o, v * _sizes[o], u * _sizes[o]);
        return q;
    }

    private float Octave(int octave, float v, float u)
    {
        int n = _sizes[octave];
        var lattice = _lattices[octave];
        int r0 = (int)MathF.Floor(v), c0 = (int)MathF.Floor(u);
        float fv = Smooth(v - r0), fu = Smooth(u - c0);
        int r = Wrap(r0, n), c = Wrap(c0, n), r1 = Wrap(r0 + 1, n), c1 = Wrap(c0 + 1, n);
        float top = Lerp(lattice[(r * n) + c], lattice[(r * n) + c1], fu);
        float bottom = Lerp(lattice[(r1 * n) + c], lattice[(r1 * n) + c1], fu);
        return Lerp(top, bottom, fv);
    }

    private static float Smooth(float t) => t * t * (3f - (2f * t));

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);

    private static int Wrap(int i, int n) => ((i % n) + n) % n;
}
