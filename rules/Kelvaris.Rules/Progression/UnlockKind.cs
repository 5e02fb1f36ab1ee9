namespace Kelvaris.Rules;

/// <summary>Kinds of <see cref="UnlockInfo"/>.</summary>
public static class UnlockKind
{
    /// <summary>A building becomes available; the value is how many may stand.</summary>
    public const string Building = "building";

    /// <summary>More of an available building may stand; the value is the new limit.</summary>
    public const string BuildingCount = "building_count";

    /// <summary>A building level becomes buildable; the value is that level.</summary>
    public const string BuildingLevel = "building_level";

    /// <summary>A feature reaches its required level; the value is 0.</summary>
    public const string Feature = "feature";
}
