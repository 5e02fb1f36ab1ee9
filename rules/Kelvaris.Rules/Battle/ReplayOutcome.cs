namespace Kelvaris.Battle;

/// <summary>What a replay of a recorded battle found.</summary>
public class ReplayOutcome
{
    public BattleResult? Result;
    public int CommandsApplied;
    public int CommandsRejected;

    /// <summary>One text per refusal in the order met, plus the overflow note.</summary>
    public List<string> Rejections = new();
}
