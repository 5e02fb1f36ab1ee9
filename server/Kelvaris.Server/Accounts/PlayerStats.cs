namespace Kelvaris.Server.Accounts;

/// <summary>Battles won and lost, as attacker and as defender.</summary>
internal sealed class PlayerStats
{
    public int AttacksWon;
    public int AttacksLost;
    public int DefencesWon;
    public int DefencesLost;
}
