/*
 * Names the sides, commands, events and end reasons of a battle; commands are written to JSON as
 * their numbers, so renumbering BattleCommandType would change what a recorded battle does.
 */
namespace Kelvaris.Battle;

public enum BattleSide
{
    Attacker = 0,
    Defender = 1,
}

public enum BattleCommandType
{
    Deploy = 0,
    Focus = 1,
    AllAttack = 2,
    FocusDefenses = 3,
    End = 4,
}

public enum BattleEventType
{
    UnitSpawned = 0,
    UnitAttacked = 1,
    BuildingDestroyed = 2,
    BuildingFired = 3,
    UnitDied = 4,
    UnitHitUnit = 5,
    BattleEnded = 6,
}

public enum BattleEndReason
{
    None = 0,
    AllBuildingsDestroyed = 1,
    NoUnitsLeft = 2,
    TimeUp = 3,
    Ended = 4,
}
