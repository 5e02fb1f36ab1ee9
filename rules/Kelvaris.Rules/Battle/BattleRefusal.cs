/*
 * Fixes the text of each refusal of a player command; the simulator returns them as values instead
 * of throwing, and a replay copies them into its list of rejections.
 */
namespace Kelvaris.Battle;

/// <summary>The texts with which <see cref="BattleSimulator.Apply"/> refuses a command.</summary>
public static class BattleRefusal
{
    public const string Null = "null";
    public const string BattleOver = "battle over";
    public const string UnknownUnit = "unknown unit";
    public const string CannotDeploy = "cannot deploy";
    public const string NoSuchBuilding = "no such building";
    public const string NoUnitsOfThatType = "no units of that type";
    public const string NoDefencesLeft = "no defences left";
    public const string UnknownCommand = "unknown command";
}
