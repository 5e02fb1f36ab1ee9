/*
 * Turns typed calls into CommandDraft values, which carry no time until ToCommand stamps one on.
 * Nothing is checked here: ids pass through as given, null included, and zero or negative numbers
 * are written out unchanged. Commands whose only argument is a building's uid share OnBuilding,
 * and every number goes through Text.
 */
using System.Globalization;

namespace Kelvaris.Rules;

/// <summary>
/// The player's commands built from typed values: the type string of <see cref="CommandType"/>, the keys of
/// <see cref="CommandArgs"/> and every number as invariant decimal text, exactly as the engine reads them back.
/// </summary>
public static class GameCommands
{
    /// <summary>
    /// A null definition id still adds its key with a null value; GameCommand.Arg returns null for
    /// that just as for a missing key.
    /// </summary>
    public static CommandDraft PlaceBuilding(string? definitionId, int x, int y) =>
        new(CommandType.PlaceBuilding, [(CommandArgs.Def, definitionId), (CommandArgs.X, Text(x)), (CommandArgs.Y, Text(y))]);

    public static CommandDraft MoveBuilding(int uid, int x, int y) =>
        new(CommandType.MoveBuilding, [(CommandArgs.Uid, Text(uid)), (CommandArgs.X, Text(x)), (CommandArgs.Y, Text(y))]);

    public static CommandDraft UpgradeBuilding(int uid) => OnBuilding(CommandType.UpgradeBuilding, uid);

    public static CommandDraft CancelBuild(int uid) => OnBuilding(CommandType.CancelBuild, uid);

    public static CommandDraft SpeedUp(int uid) => OnBuilding(CommandType.SpeedUp, uid);

    public static CommandDraft SellBuilding(int uid) => OnBuilding(CommandType.SellBuilding, uid);

    public static CommandDraft StartHarvest(int uid, int mode) =>
        new(CommandType.StartHarvest, [(CommandArgs.Uid, Text(uid)), (CommandArgs.Mode, Text(mode))]);

    public static CommandDraft Collect(int uid) => OnBuilding(CommandType.Collect, uid);

    public static CommandDraft Train(int uid, string? unitId, int count) =>
        new(CommandType.Train, [(CommandArgs.Uid, Text(uid)), (CommandArgs.Unit, unitId), (CommandArgs.Count, Text(count))]);

    public static CommandDraft UnlockZone(string? zoneId) => new(CommandType.UnlockZone, [(CommandArgs.Zone, zoneId)]);

    public static CommandDraft ProduceDrone(int hubUid) => OnBuilding(CommandType.ProduceDrone, hubUid);

    public static CommandDraft Exchange(int amount) => new(CommandType.Exchange, [(CommandArgs.Amount, Text(amount))]);

    public static CommandDraft AckLevelUps(int upTo) => new(CommandType.AckLevelUps, [(CommandArgs.UpTo, Text(upTo))]);

    private static CommandDraft OnBuilding(string type, int uid) => new(type, [(CommandArgs.Uid, Text(uid))]);

    /// <summary>
    /// The invariant culture fixes the minus sign as "-", so -3 becomes "-3". Some cultures write
    /// another minus character, which GameCommand.Int would reject, making the argument read as
    /// absent.
    /// </summary>
    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
