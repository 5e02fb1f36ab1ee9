namespace Kelvaris.Rules;

public sealed class WeaponInfo
{
    public int Damage;

    /// <summary>In cells.</summary>
    public float Range;

    /// <summary>Seconds between shots.</summary>
    public float Interval = 1f;
}
