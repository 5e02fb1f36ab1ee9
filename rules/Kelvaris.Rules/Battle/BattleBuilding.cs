using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;

namespace Kelvaris.Battle;

/// <summary>One building of the defending base; the simulator changes its hit points and cooldown in place.</summary>
public class BattleBuilding
{
    public int Id;
    public string? DefinitionId;
    public int CellX;
    public int CellY;
    public int Footprint;
    public int MaxHp;
    public int Hp;
    public bool IsCommandCenter;
    public int Attack;
    public float Range;
    public float AttackInterval = 1f;
    public float AttackCooldown;

    [JsonIgnore]
    public bool IsAlive => Hp > 0;

    [JsonIgnore]
    public bool CanShoot => Hp > 0 && Attack > 0 && Range > 0f;

    [JsonIgnore]
    public Vec2 Center
    {
        get
        {
            float half = (float)(Footprint * 0.5f);
            return new Vec2((float)CellX + half, (float)CellY + half);
        }
    }

    /// <summary>The point of the footprint square nearest to <paramref name="p"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vec2 NearestPoint(Vec2 p) => new(
        Clamp(p.X, (float)CellX, (float)(CellX + Footprint)),
        Clamp(p.Y, (float)CellY, (float)(CellY + Footprint)));

    /// <summary>Distance from <paramref name="p"/> to the footprint's edge; 0 inside it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float DistanceTo(Vec2 p) => Vec2.Distance(p, NearestPoint(p));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;
}
