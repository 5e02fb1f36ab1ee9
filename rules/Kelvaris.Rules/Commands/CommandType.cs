/*
 * Fixes the strings that name a base action in GameCommand.Type and tests whether a given string
 * is one of them. IsKnown searches All, not the constants, so a new command must be added in both
 * places or it is reported as unknown.
 */
using System.Collections.ObjectModel;

namespace Kelvaris.Rules;

/// <summary>The command type strings; they are wire values.</summary>
public static class CommandType
{
    public const string PlaceBuilding = "place_building";
    public const string MoveBuilding = "move_building";
    public const string UpgradeBuilding = "upgrade_building";
    public const string CancelBuild = "cancel_build";
    public const string SpeedUp = "speed_up";
    public const string SellBuilding = "sell_building";
    public const string StartHarvest = "start_harvest";
    public const string Collect = "collect";
    public const string Train = "train";
    public const string UnlockZone = "unlock_zone";
    public const string ProduceDrone = "produce_drone";
    public const string Exchange = "exchange";
    public const string AckLevelUps = "ack_levelups";

    /// <summary>
    /// The wrapper keeps callers from changing the shared list, even through a cast.
    /// </summary>
    public static IReadOnlyList<string> All { get; } = new ReadOnlyCollection<string>(
    [
        PlaceBuilding,
        MoveBuilding,
        UpgradeBuilding,
        CancelBuild,
        SpeedUp,
        SellBuilding,
        StartHarvest,
        Collect,
        Train,
        UnlockZone,
        ProduceDrone,
        Exchange,
        AckLevelUps,
    ]);

    public static bool IsKnown(string? type)
    {
        if (type is null)
            return false;
        foreach (var known in All)
        {
            // Ordinal comparison is exact: "train" matches, while "Train" or "train " does not.
            if (string.Equals(known, type, StringComparison.Ordinal))
                return true;
        }
        return false;
    }
}
