namespace Kelvaris.Rules;

/// <summary>The avatar ids and the player level that unlocks each.</summary>
public static class Avatars
{
    /// <summary>No avatar chosen; always allowed.</summary>
    public const int None = 0;

    /// <summary>Avatars are numbered 1 to <see cref="Count"/>.</summary>
    public const int Count = 12;

    /// <summary>The player level needed for avatars 1 to 12, in order.</summary>
    public static IReadOnlyList<int> UnlockLevels { get; } = Array.AsReadOnly([1, 1, 3, 3, 5, 5, 8, 8, 12, 12, 16, 16]);

    public static bool IsValid(int id) => id is >= None and <= Count;

    /// <summary>The unlock level of avatars 1 to 12; 1 for any other id.</summary>
    public static int UnlockLevelOf(int id) => id is >= 1 and <= Count ? UnlockLevels[id - 1] : 1;

    /// <summary>True for no avatar; for avatars 1 to 12 once the player has the level; false for other ids.</summary>
    public static bool IsUnlocked(int id, int playerLevel)
    {
        if (id == None)
            return true;
        return id is >= 1 and <= Count && playerLevel >= UnlockLevels[id - 1];
    }
}
