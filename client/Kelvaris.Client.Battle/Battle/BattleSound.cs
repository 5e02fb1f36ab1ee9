namespace Kelvaris.Battle;

/// <summary>What the battle view asks the sound hooks to play.</summary>
public enum BattleSound
{
    Impact = 0,
    Explosion = 1,
}
