namespace Kelvaris.Rules;

/// <summary>
/// The consequences of a battle and who may attack whom. Pure functions in single precision, every product
/// and sum rounded on its own so that every host settles a battle alike; whole numbers round half to even.
/// A battle counts as won with 2 or 3 stars.
/// </summary>
public static class WarRules
{
    /// <summary>War points of a won attack before factors.</summary>
    public const int AttackWin = 20;

    /// <summary>War points lost by a failed attack before factors.</summary>
    public const int AttackLoss = 15;

    /// <summary>War points of a successful defence.</summary>
    public const int DefenseWin = 25;

    /// <summary>War points lost by a failed defence.</summary>
    public const int DefenseLoss = 8;

    public const float MinRatio = 0.5f;
    public const float MaxRatio = 1.5f;

    /// <summary>Factor on a three-star win.</summary>
    public const float ThreeStarBonus = 1.5f;

    /// <summary>War points needed for planet promotion.</summary>
    public const int PlanetPromotionPoints = 2000;

    public const int MaxAttacksPerDay = 20;

    /// <summary>Shield after the base was defeated.</summary>
    public static readonly TimeSpan ShieldAfterDefeat = TimeSpan.FromHours(12);

    /// <summary>Wait before attacking the same target again.</summary>
    public static readonly TimeSpan SameTargetCooldown = TimeSpan.FromHours(24);

    /// <summary>Time in which a revenge attack is offered.</summary>
    public static readonly TimeSpan RevengeWindow = TimeSpan.FromHours(24);

    /// <summary>Army return time in minutes after 0, 1, and 2 or more attacks in the last hour.</summary>
    public static IReadOnlyList<int> ReturnMinutes { get; } = Array.AsReadOnly([15, 30, 60]);

    private const int WonStars = 2;
    private const int ThreeStars = 3;

    // The power ratio a target may have at most; the least is MinRatio.
    private const float MaxTargetRatio = 2f;

    private const float LowerLevelFactor = 0.5f;
    private const float HigherLevelFactor = 1.5f;

    private const float MaxLootablePercent = 0.35f;
    private const float LootablePerSilo = 0.05f;
    private const float BaseLootablePercent = 0.15f;
    private const int LootPerDefenderLevel = 500;
    private const int BaseLootCap = 1000;
    private const float LowerLevelLootFactor = 0.5f;
    private const float HigherLevelLootFactor = 1.25f;

    private static readonly TimeSpan RepairAfterFailedAttack = TimeSpan.FromMinutes(60);
    private static readonly TimeSpan RepairAfterWonAttack = TimeSpan.FromMinutes(120);

    /// <summary>Defender power over attacker power, each at least 1, clamped to 0.5 … 1.5: above 1 the defender is the stronger.</summary>
    public static float Ratio(int attackerPower, int defenderPower) =>
        Math.Clamp(PowerQuotient(attackerPower, defenderPower), MinRatio, MaxRatio);

    /// <summary>0.5 against a lower defender, 1 at equal levels, 1.5 against a higher one.</summary>
    public static float LevelFactor(int attackerLevel, int defenderLevel) =>
        defenderLevel < attackerLevel ? LowerLevelFactor : defenderLevel == attackerLevel ? 1f : HigherLevelFactor;

    public static int AttackerDelta(int stars, int attackerPower, int defenderPower, int attackerLevel, int defenderLevel)
    {
        var r = Ratio(attackerPower, defenderPower);
        if (stars < WonStars)
        {
            var inverse = Math.Clamp((float)(1f / r), MinRatio, MaxRatio);
            return -RoundHalfEven((float)(inverse * AttackLoss));
        }

        var x = (float)(LevelFactor(attackerLevel, defenderLevel) * (float)(r * AttackWin));
        if (stars >= ThreeStars)
            x = (float)(x * ThreeStarBonus);
        return RoundHalfEven(x);
    }

    public static int DefenderDelta(int stars) => stars < WonStars ? DefenseWin : -DefenseLoss;

    /// <summary>The share of the defender's ore at stake: 15 % plus 5 % per silo, at most 35 %.</summary>
    public static float LootablePercent(int siloCount) =>
        Math.Min(MaxLootablePercent, (float)((float)(Math.Max(0, siloCount) * LootablePerSilo) + BaseLootablePercent));

    public static int LootCap(int defenderLevel) =>
        Saturating.ToInt((long)Math.Max(1, defenderLevel) * LootPerDefenderLevel + BaseLootCap);

    /// <summary>The ore taken: the lootable share up to the cap, times destruction (0 … 1) and the level factor; never below 0.</summary>
    public static int Loot(int defenderOre, int siloCount, int defenderLevel, float destruction, int attackerLevel)
    {
        var atStake = (int)MathF.Truncate((float)(LootablePercent(siloCount) * (float)defenderOre));
        var baseLoot = Math.Min(LootCap(defenderLevel), atStake);
        var factor = defenderLevel < attackerLevel ? LowerLevelLootFactor
            : defenderLevel > attackerLevel ? HigherLevelLootFactor : 1f;
        var x = (float)(factor * (float)(Math.Clamp(destruction, 0f, 1f) * (float)baseLoot));
        return Math.Max(0, RoundHalfEven(x));
    }

    public static TimeSpan ReturnTime(int attacksInLastHour) =>
        TimeSpan.FromMinutes(ReturnMinutes[Math.Clamp(attacksInLastHour, 0, ReturnMinutes.Count - 1)]);

    /// <summary>
    /// A revenge is always allowed; otherwise the levels differ by at most 1 and the defender has 0.5 to 2
    /// times the attacker's power, both ends included.
    /// </summary>
    public static bool CanTarget(int attackerLevel, int defenderLevel, int attackerPower, int defenderPower, bool revenge)
    {
        if (revenge)
            return true;
        if (Math.Abs((long)attackerLevel - defenderLevel) > 1)
            return false;
        var quotient = PowerQuotient(attackerPower, defenderPower);
        return quotient is >= MinRatio and <= MaxTargetRatio;
    }

    public static TimeSpan RepairTime(int stars) => stars < WonStars ? RepairAfterFailedAttack : RepairAfterWonAttack;

    private static float PowerQuotient(int attackerPower, int defenderPower) =>
        (float)((float)Math.Max(1, defenderPower) / (float)Math.Max(1, attackerPower));

    // Whole numbers of the war rules are the nearest, halves to the even neighbour; the range is far
    // inside 32 bits for any input, and a float-to-int conversion saturates anyway.
    private static int RoundHalfEven(float x) => (int)MathF.Round(x, MidpointRounding.ToEven);
}
