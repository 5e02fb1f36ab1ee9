/*
 * Carries one happening of a battle as an immutable value compared field by field, so the events
 * of two runs can be matched one to one. What UnitId means depends on the type: in UnitAttacked
 * and UnitHitUnit it is the unit that strikes, in BuildingFired and UnitDied the unit that is
 * struck.
 */
using System.Globalization;

namespace Kelvaris.Battle;

/// <summary>Something that happened in a tick; −1 marks an id that does not apply.</summary>
public readonly struct BattleEvent : IEquatable<BattleEvent>
{
    public readonly BattleEventType Type;
    public readonly int UnitId;
    public readonly int BuildingId;
    /// <summary>
    /// Damage really dealt, already capped at the hit points the target had left; 0 for events that
    /// are not hits.
    /// </summary>
    public readonly int Amount;
    public readonly int OtherUnitId;

    public BattleEvent(BattleEventType type, int unitId, int buildingId, int amount, int otherUnitId)
    {
        Type = type;
        UnitId = unitId;
        BuildingId = buildingId;
        Amount = amount;
        OtherUnitId = otherUnitId;
    }

    public bool Equals(BattleEvent other) =>
        Type == other.Type && UnitId == other.UnitId && BuildingId == other.BuildingId
        && Amount == other.Amount && OtherUnitId == other.OtherUnitId;

    public override bool Equals(object? obj) => obj is BattleEvent other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Type, UnitId, BuildingId, Amount, OtherUnitId);

    public override string ToString() => string.Format(
        CultureInfo.InvariantCulture, "{0} u={1} b={2} n={3} o={4}", Type, UnitId, BuildingId, Amount, OtherUnitId);
}
