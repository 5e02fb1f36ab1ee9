/*
 * Decides which units join the battle and where they start. The garrison is laid out on rings
 * around the command centre; attackers come one at a time, each only if the point is clear and the
 * strike force still holds one of its kind. Both ways build the unit through CreateUnit, then add
 * it to the full unit list, which the tick walks, and to its side's roster, which the searches
 * scan. A refused deployment changes no state.
 */
namespace Kelvaris.Battle;

// The strike force, the garrison and the attackers' deployment.
public sealed partial class BattleSimulator
{
    /// <summary>
    /// In radians, about 137.5 degrees, so successive defenders spread around the centre instead of
    /// bunching on one side.
    /// </summary>
    private const double GoldenAngleWide = 2.399963;
    private const float RingStep = 0.6f;
    private const float CommandCenterRingGap = 1.2f;
    private const float OpenRingRadius = 1.5f;
    private const float MapEdgeMargin = 0.5f;

    /// <summary>Sets how many units of each kind may be deployed; null means unlimited (code only).</summary>
    public void SetStrikeForce(IReadOnlyDictionary<string, int>? force)
    {
        _strikeLeft.Clear();
        _strikeLimited = force is not null;
        if (force is null)
        {
            return;
        }
        foreach (KeyValuePair<string, int> entry in force)
        {
            // A negative count is stored as 0, so that kind is refused like one used up.
            _strikeLeft[entry.Key] = Math.Max(0, entry.Value);
        }
    }

    /// <summary>
    /// Under a limit, a null id or a kind the force does not list has 0 left; int.MaxValue stands
    /// for no limit.
    /// </summary>
    public int StrikeLeft(string? unitId)
    {
        if (!_strikeLimited)
        {
            return int.MaxValue;
        }
        return unitId is not null && _strikeLeft.TryGetValue(unitId, out int left) ? left : 0;
    }

    /// <summary>Places a garrison of one kind on a ring around the command centre.</summary>
    public void AddDefenders(UnitStats? stats, int count)
    {
        if (stats is null)
        {
            return;
        }
        AddDefenders(stats.DefinitionId ?? string.Empty, stats, count);
    }

    internal void AddDefenders(string kind, UnitStats stats, int count)
    {
        if (count <= 0)
        {
            return;
        }
        (Vec2 centre, float baseRadius) = GarrisonRing();
        float maxX = (float)_config.MapWidth - MapEdgeMargin;
        float maxY = (float)_config.MapHeight - MapEdgeMargin;
        for (int i = 0; i < count; i++)
        {
            float angle = (float)(i * GoldenAngleWide);
            // Cycles through three rings: a base radius of 2.7 gives 2.7, 3.3, 3.9, then 2.7
            // again.
            float radius = baseRadius + (float)((i % 3) * RingStep);
            float x = centre.X + (float)(radius * (float)Math.Cos(angle));
            float y = centre.Y + (float)(radius * (float)Math.Sin(angle));
            var point = new Vec2(ClampLowFirst(x, MapEdgeMargin, maxX), ClampLowFirst(y, MapEdgeMargin, maxY));
            BattleUnit defender = CreateUnit(kind, stats, BattleSide.Defender, point);
            _units.Add(defender);
            _defenders.Add(defender);
        }
    }

    public bool CanDeploy(Vec2 p)
    {
        if (IsOver || _deploymentEnded)
        {
            return false;
        }
        // NaN must be refused here: it makes each comparison below false and would otherwise pass
        // as a clear point.
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
        {
            return false;
        }
        if (p.X < 0f || p.Y < 0f || p.X > (float)_config.MapWidth || p.Y > (float)_config.MapHeight)
        {
            return false;
        }
        foreach (BattleBuilding building in _buildings)
        {
            // Rubble does not block. With a clearance of 2, a point exactly 2 away is accepted and
            // one 1.9 away is refused.
            if (building.Hp > 0 && building.DistanceTo(p) < _config.DeployClearance)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Deploys one attacker; returns its id, or −1 when the point or the strike force refuses it.</summary>
    public int Deploy(UnitStats stats, Vec2 p)
    {
        ArgumentNullException.ThrowIfNull(stats);
        return Deploy(stats.DefinitionId ?? string.Empty, stats, p);
    }

    private int Deploy(string kind, UnitStats stats, Vec2 p)
    {
        if (!CanDeploy(p))
        {
            return -1;
        }
        if (_strikeLimited)
        {
            // The point has been checked already, so a bad point costs nothing from the strike
            // force.
            if (!_strikeLeft.TryGetValue(kind, out int left) || left <= 0)
            {
                return -1;
            }
            _strikeLeft[kind] = left - 1;
        }
        BattleUnit unit = CreateUnit(kind, stats, BattleSide.Attacker, p);
        _units.Add(unit);
        _attackers.Add(unit);
        // Tick clears the event list when it starts, so this event can be read only until the next
        // tick.
        _events.Add(new BattleEvent(BattleEventType.UnitSpawned, unit.Id, -1, 0, -1));
        return unit.Id;
    }

    /// <summary>
    /// Takes the first command centre in building order; a footprint of 3 gives 1.5 + 1.2 = 2.7.
    /// With none, the ring lies around the middle of the map.
    /// </summary>
    private (Vec2 Centre, float BaseRadius) GarrisonRing()
    {
        foreach (BattleBuilding building in _buildings)
        {
            if (building.IsCommandCenter)
            {
                float half = (float)(building.Footprint * 0.5f);
                return (building.Center, half + CommandCenterRingGap);
            }
        }
        return (new Vec2((float)(_config.MapWidth * 0.5f), (float)(_config.MapHeight * 0.5f)), OpenRingRadius);
    }

    private BattleUnit CreateUnit(string kind, UnitStats stats, BattleSide side, Vec2 point)
    {
        // Must run before the caller adds the unit, because the room reserved counts the newcomer
        // separately.
        MakeRoomFor(kind, side);
        return new BattleUnit
        {
            Id = _nextUnitId++,
            DefinitionId = kind,
            Side = side,
            Position = point,
            GuardPost = point,
            MaxHp = stats.HitPoints,
            Hp = stats.HitPoints,
            Damage = stats.Damage,
            MoveSpeed = stats.MoveSpeed,
            Range = stats.Range,
            AttackInterval = stats.AttackInterval,
        };
    }

    /// <summary>
    /// False for an empty or used-up force, which lets CheckEnd end the battle once no attacker
    /// lives.
    /// </summary>
    private bool AnyStrikeLeft()
    {
        // The pairs, not the Values view, which the dictionary would make on first use.
        foreach (KeyValuePair<string, int> entry in _strikeLeft)
        {
            if (entry.Value > 0)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Unlike Math.Clamp, this does not throw when min exceeds max, as on a map less than 1 wide.
    /// NaN passes through unchanged.
    /// </summary>
    private static float ClampLowFirst(float v, float min, float max) => v < min ? min : v > max ? max : v;
}
