/*
 * Supplies the texts for LedgerEntry.Reason, on which the meaning of an entry's Ref depends. They
 * are plain constants with no lookup or check behind them, so a C# name can change freely, while a
 * changed text would no longer match the one the server shares.
 */
namespace Kelvaris.Rules;

/// <summary>Reasons of ledger entries; they are wire values shared with the server.</summary>
public static class LedgerReason
{
    public const string Start = "start";
    public const string Build = "build";
    public const string Upgrade = "upgrade";
    public const string Train = "train";
    public const string Zone = "zone";
    public const string SellRefund = "sell_refund";
    public const string CancelRefund = "cancel_refund";
    public const string Harvest = "harvest";
    public const string LootIn = "loot_in";
    public const string LootOut = "loot_out";
    public const string LevelReward = "level_reward";
    public const string SpeedUp = "speedup";
    public const string ExchangeIn = "exchange_in";
    public const string ExchangeOut = "exchange_out";
    public const string Drone = "drone";
    /// <summary>
    /// The text differs from the name, so look for the text in recorded entries.
    /// </summary>
    public const string Purchase = "iap";
    public const string Ad = "ad";
    public const string Admin = "admin";
    public const string XpBuild = "xp_build";
    public const string XpHarvest = "xp_harvest";
    public const string XpTrain = "xp_train";
    public const string XpBattle = "xp_battle";
}
