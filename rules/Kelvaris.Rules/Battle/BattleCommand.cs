using System.Text.Json.Serialization;

namespace Kelvaris.Battle;

/// <summary>A command of the attacker, applied once <see cref="Tick"/> ticks have run.</summary>
public class BattleCommand
{
    public int Tick;

    /// <summary>Written and read as its number, whatever the options say about enumerations.</summary>
    [JsonConverter(typeof(JsonNumberEnumConverter<BattleCommandType>))]
    public BattleCommandType Type = BattleCommandType.Deploy;

    public string? UnitId;
    public float X;
    public float Y;
    public int TargetBuildingId = -1;

    public static BattleCommand DeployAt(int tick, string? unitId, float x, float y) =>
        new() { Tick = tick, Type = BattleCommandType.Deploy, UnitId = unitId, X = x, Y = y };

    public static BattleCommand FocusOn(int tick, string? unitId, int buildingId) =>
        new() { Tick = tick, Type = BattleCommandType.Focus, UnitId = unitId, TargetBuildingId = buildingId };

    public static BattleCommand All(int tick) => new() { Tick = tick, Type = BattleCommandType.AllAttack };

    public static BattleCommand Defenses(int tick) => new() { Tick = tick, Type = BattleCommandType.FocusDefenses };

    public static BattleCommand EndAt(int tick) => new() { Tick = tick, Type = BattleCommandType.End };
}
