namespace Kelvaris.Battle;

/// <summary>The fixed settings of one battle, handed out by the server inside the setup.</summary>
public class BattleConfig
{
    public float TickSeconds = 0.1f;
    public float MaxDurationSeconds = 180f;
    public int MapWidth = 20;
    public int MapHeight = 20;
    public float DeployClearance = 1f;
    public float GuardRadius = 7f;
    public float UnitEngageFactor = 1.5f;

    /// <summary>Carried along with the setup; the simulation draws no random numbers and never reads it.</summary>
    public int Seed = 1;
}
