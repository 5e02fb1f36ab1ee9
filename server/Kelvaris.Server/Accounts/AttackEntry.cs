namespace Kelvaris.Server.Accounts;

/// <summary>One attack a player made: whom, when, and whether it was a revenge.</summary>
internal sealed class AttackEntry
{
    public string BattleId = "";
    public string TargetId = "";
    public DateTime AtUtc;
    public bool Revenge;
}
