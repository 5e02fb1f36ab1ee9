/*
 * Pins the avatar rules as tables of ids: the level that unlocks each, whether a player of a given
 * level may use it, and which ids exist at all.
 */
namespace Kelvaris.Rules.Tests.Players;

public class AvatarsTests
{
    /// <summary>
    /// Ids outside 1 to 12 report level 1 instead of throwing, so this result alone does not prove
    /// that an id exists.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(3, 3)]
    [InlineData(4, 3)]
    [InlineData(5, 5)]
    [InlineData(6, 5)]
    [InlineData(7, 8)]
    [InlineData(8, 8)]
    [InlineData(9, 12)]
    [InlineData(10, 12)]
    [InlineData(11, 16)]
    [InlineData(12, 16)]
    [InlineData(0, 1)]
    [InlineData(13, 1)]
    [InlineData(-1, 1)]
    public void Unlock_levels(int id, int level)
    {
        Assert.Equal(level, Avatars.UnlockLevelOf(id));
    }

    /// <summary>
    /// Id 0 is open even at player level 0, while the unknown ids 13 and -1 stay locked at level 99
    /// although their unlock level reads as 1.
    /// </summary>
    [Theory]
    [InlineData(0, 1, true)]
    [InlineData(0, 0, true)]
    [InlineData(1, 1, true)]
    [InlineData(3, 2, false)]
    [InlineData(11, 15, false)]
    [InlineData(11, 16, true)]
    [InlineData(12, 99, true)]
    [InlineData(13, 99, false)]
    [InlineData(-1, 99, false)]
    public void Unlocked_at_a_player_level(int id, int playerLevel, bool unlocked)
    {
        Assert.Equal(unlocked, Avatars.IsUnlocked(id, playerLevel));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(12, true)]
    [InlineData(13, false)]
    [InlineData(-1, false)]
    public void Valid_ids_are_none_and_one_to_twelve(int id, bool valid)
    {
        Assert.Equal(valid, Avatars.IsValid(id));
    }
}
