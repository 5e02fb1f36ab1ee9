using System.Globalization;

namespace Kelvaris.Engine.UI;

public enum LengthUnit
{
    Pixel,
    Percent,
    Auto,
    /// <summary>No limit: the value of an unset max-width or max-height.</summary>
    None,
}

/// <summary>A style length: panel pixels, a percentage of a reference size, auto or none.</summary>
public readonly record struct Length(float Value, LengthUnit Unit)
{
    public static readonly Length Auto = new(0, LengthUnit.Auto);
    public static readonly Length None = new(0, LengthUnit.None);
    public static readonly Length Zero = new(0, LengthUnit.Pixel);

    public static Length Px(float value) => new(value, LengthUnit.Pixel);
    public static Length Percent(float value) => new(value, LengthUnit.Percent);

    public static implicit operator Length(float pixels) => Px(pixels);

    public bool IsAuto => Unit == LengthUnit.Auto;
    public bool IsFixed => Unit is LengthUnit.Pixel or LengthUnit.Percent;

    /// <summary>Pixels for a fixed length, percentages against the reference; NaN for auto, none or an unknown reference.</summary>
    public float Resolve(float reference) => Unit switch
    {
        LengthUnit.Pixel => Value,
        LengthUnit.Percent => reference * Value / 100f,
        _ => float.NaN,
    };

    /// <summary>Like <see cref="Resolve"/>, with <paramref name="fallback"/> where that gives no number.</summary>
    public float ResolveOr(float reference, float fallback)
    {
        var v = Resolve(reference);
        return float.IsNaN(v) ? fallback : v;
    }

    public override string ToString() => Unit switch
    {
        LengthUnit.Pixel => Value.ToString(CultureInfo.InvariantCulture) + "px",
        LengthUnit.Percent => Value.ToString(CultureInfo.InvariantCulture) + "%",
        LengthUnit.Auto => "auto",
        _ => "none",
    };
}
