namespace Kelvaris.Rules;

/// <summary>Harvest modes: mode i lasts <see cref="Minutes"/>[i] minutes and yields <see cref="Multipliers"/>[i] times the base yield.</summary>
public sealed class HarvestRules
{
    public List<int>? Minutes = [5, 60, 240, 480];
    public List<float>? Multipliers = [0.25f, 1f, 2f, 3f];

    /// <summary>The number of usable modes: the shorter of the two lists.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public int Count => Math.Min(Minutes?.Count ?? 0, Multipliers?.Count ?? 0);

    public bool IsValid(int mode) => mode >= 0 && mode < Count;

    public TimeSpan Duration(int mode)
    {
        RequireValid(mode);
        return TimeSpan.FromMinutes(Minutes![mode]);
    }

    /// <summary>The single-precision product of multiplier and base yield, rounded half to even.</summary>
    public int Yield(int mode, int baseYield)
    {
        RequireValid(mode);
        var product = (float)(Multipliers![mode] * baseYield);
        return Saturating.ToInt(Math.Round((double)product, MidpointRounding.ToEven));
    }

    private void RequireValid(int mode)
    {
        if (!IsValid(mode))
        {
            throw new ArgumentOutOfRangeException(nameof(mode), mode, "not a harvest mode of these rules");
        }
    }
}
