namespace Kelvaris.Rules;

/// <summary>Narrowing that clamps to the 32-bit range instead of wrapping, so a huge sum or price never turns negative.</summary>
internal static class Saturating
{
    public static int ToInt(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

    /// <summary>A whole-valued double (already floored, ceiled or rounded) as a 32-bit integer; NaN counts as 0.</summary>
    public static int ToInt(double value)
    {
        if (double.IsNaN(value))
        {
            return 0;
        }

        return value >= int.MaxValue ? int.MaxValue : value <= int.MinValue ? int.MinValue : (int)value;
    }

    public static long ToLong(Int128 value)
        => value > long.MaxValue ? long.MaxValue : value < long.MinValue ? long.MinValue : (long)value;

    public static int Add(int a, int b) => ToInt((long)a + b);

    public static long Add(long a, long b) => ToLong((Int128)a + b);
}
