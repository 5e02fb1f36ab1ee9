/*
 * Simulates an attack on a base in fixed time steps. A caller constructs it with the config and
 * buildings, adds the garrison, sets the strike force, then alternates commands with Tick until
 * IsOver and reads Result. In a tick the units act in creation order, then the buildings shoot,
 * then the end conditions are checked. Damage is written to the shared unit and building records
 * at once, so this order decides who still gets to act. Commands between ticks only deploy units,
 * change targets or end the battle; movement and hits wait for the next tick.
 */
using System.Collections.ObjectModel;

namespace Kelvaris.Battle;

/// <summary>
/// Runs one battle, deterministically: no randomness, no clock, lists scanned in stored order and
/// single-precision arithmetic with every product rounded before it is summed. The device's run and
/// a replay of the same commands therefore agree bit for bit.
/// </summary>
public sealed class BattleSimulator
{
    /// <summary>The largest <see cref="LastTick"/> a setup may have; a longer one is refused so a replay always ends soon.</summary>
    public const int MaxTicks = 100_000;

    /// <summary>
    /// In radians, about 137.5 degrees. Each garrison unit is turned this much further than the one
    /// before, which spreads any number of them around the centre without lining them up.
    /// </summary>
    private const double GoldenAngleWide = 2.399963;
    private const float RingStep = 0.6f;
    private const float CommandCenterRingGap = 1.2f;
    private const float OpenRingRadius = 1.5f;
    private const float MapEdgeMargin = 0.5f;
    private const float GuardPostSlack = 0.1f;
    /// <summary>
    /// Carries an arriving unit a little past the edge of its range; stopping right on the edge,
    /// rounding could leave it just outside and cost it another tick of moving.
    /// </summary>
    private const float ArrivalOvershoot = 0.001f;
    private const int EventCapacity = 32;

    private readonly BattleConfig _config;
    private readonly List<BattleBuilding> _buildings;
    /// <summary>
    /// Never shrinks: the fallen stay in it because MakeResult counts deployments and losses from
    /// this list.
    /// </summary>
    private readonly List<BattleUnit> _units = new();

    // Each side's units in creation order, the fallen dropped between ticks: the scans for a nearest enemy
    // see exactly the units they would see in the full list, in the same order.
    private readonly List<BattleUnit> _attackers = new();
    private readonly List<BattleUnit> _defenders = new();
    private readonly Dictionary<int, BattleBuilding> _buildingById = new();
    private readonly List<BattleEvent> _events = new(EventCapacity);
    private readonly Dictionary<string, int> _strikeLeft = new(StringComparer.Ordinal);
    private readonly ReadOnlyCollection<BattleBuilding> _buildingsView;
    private readonly ReadOnlyCollection<BattleUnit> _unitsView;
    private readonly ReadOnlyCollection<BattleEvent> _eventsView;
    private readonly long _totalHp;
    private readonly int _lastTick;
    /// <summary>
    /// False until SetStrikeForce receives a map, so a simulator that was given none allows
    /// unlimited deployment.
    /// </summary>
    private bool _strikeLimited;
    /// <summary>
    /// Shared by both sides and starting at 1, so ids are unique in a battle, follow creation order
    /// and never collide with the −1 that means no unit.
    /// </summary>
    private int _nextUnitId = 1;
    private bool _deploymentEnded;

    public BattleSimulator(BattleConfig config, IEnumerable<BattleBuilding>? buildings)
    {
        ArgumentNullException.ThrowIfNull(config);
        _config = config;
        // This and TakeBuildings throw on a bad setup before any building record has been changed.
        _lastTick = LastTickOf(config);
        _buildings = TakeBuildings(buildings);
        foreach (BattleBuilding building in _buildings)
        {
            // The records belong to the caller and are changed in place, so hit points left over
            // from an earlier battle are overwritten here.
            building.Hp = building.MaxHp;
            _totalHp += building.MaxHp;
            // With duplicate ids the first building keeps the entry; a later one can still be hit
            // and counted, but a lookup by id finds the first.
            _buildingById.TryAdd(building.Id, building);
        }
        _buildingsView = _buildings.AsReadOnly();
        _unitsView = _units.AsReadOnly();
        _eventsView = _events.AsReadOnly();
    }

    public BattleConfig Config => _config;

    /// <summary>The very building records handed in, in their order.</summary>
    public IReadOnlyList<BattleBuilding> Buildings => _buildingsView;

    /// <summary>Units in creation order: the garrison first, then attackers as they are deployed.</summary>
    public IReadOnlyList<BattleUnit> Units => _unitsView;

    /// <summary>
    /// A running sum of single-precision steps, so it may differ slightly from TickIndex ×
    /// TickSeconds; CheckEnd therefore tests the tick count as well.
    /// </summary>
    public float Time { get; private set; }

    /// <summary>Ticks run so far; the battle scene stamps each command it applies with it.</summary>
    public int TickIndex { get; private set; }

    /// <summary>
    /// MaxDurationSeconds ÷ TickSeconds rounded up. A replay runs at most one tick past it, so time is up
    /// after that tick at the latest, whatever the rounding of <see cref="Time"/>.
    /// </summary>
    public int LastTick => _lastTick;

    public bool IsOver { get; private set; }

    /// <summary>
    /// Null until the battle ends, then set once by End and not replaced.
    /// </summary>
    public BattleResult? Result { get; private set; }

    /// <summary>Damage dealt so far ÷ total hit points.</summary>
    public float CurrentDestruction => _totalHp <= 0 ? 0f : (float)DestroyedHp() / (float)_totalHp;

    /// <summary>The events of the last tick, followed by those of commands applied since.</summary>
    internal IReadOnlyList<BattleEvent> Events => _eventsView;

    /// <summary>Sets how many units of each kind may be deployed; null means unlimited (code only).</summary>
    public void SetStrikeForce(IReadOnlyDictionary<string, int>? force)
    {
        _strikeLeft.Clear();
        // An empty map still limits: every kind then has 0 left and nothing can be deployed. Only
        // null lifts the limit.
        _strikeLimited = force is not null;
        if (force is null)
        {
            return;
        }
        foreach (KeyValuePair<string, int> entry in force)
        {
            _strikeLeft[entry.Key] = Math.Max(0, entry.Value);
        }
    }

    /// <summary>
    /// Gives int.MaxValue when there is no limit, and 0 for a null kind or one missing from the
    /// strike force.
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

    /// <summary>
    /// The kind is passed separately because a setup names its units by map key; it becomes the
    /// unit's DefinitionId whatever the stats say. No event is raised for garrison units.
    /// </summary>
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
            // Three rings in turn, 0.6 apart. For a command centre with footprint 3 the base
            // radius is 1.5 + 1.2 = 2.7, so units stand at 2.7, 3.3, 3.9 and then 2.7 again.
            float radius = baseRadius + (float)((i % 3) * RingStep);
            float x = centre.X + (float)(radius * (float)Math.Cos(angle));
            float y = centre.Y + (float)(radius * (float)Math.Sin(angle));
            // Keeps the garrison half a cell inside the map when the command centre lies near an
            // edge; on a map 20 wide, x stays within 0.5 to 19.5.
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
        // Must come before the comparisons below: each of them is false for NaN, so a NaN point
        // would otherwise be accepted.
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
        {
            return false;
        }
        // The borders themselves count as inside, so x = 20 is allowed on a map 20 wide.
        if (p.X < 0f || p.Y < 0f || p.X > (float)_config.MapWidth || p.Y > (float)_config.MapHeight)
        {
            return false;
        }
        foreach (BattleBuilding building in _buildings)
        {
            // Only standing buildings keep attackers away, so ground opens up as they fall. A
            // point exactly at the clearance distance is accepted.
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

    /// <summary>
    /// Shared by the public overload and by commands. Kind is the key the strike force is charged
    /// under and the name later used by Focus and the result's counts.
    /// </summary>
    private int Deploy(string kind, UnitStats stats, Vec2 p)
    {
        // Tested before the strike force is touched, so a refused point does not use up a unit.
        if (!CanDeploy(p))
        {
            return -1;
        }
        if (_strikeLimited)
        {
            if (!_strikeLeft.TryGetValue(kind, out int left) || left <= 0)
            {
                return -1;
            }
            _strikeLeft[kind] = left - 1;
        }
        BattleUnit unit = CreateUnit(kind, stats, BattleSide.Attacker, p);
        _units.Add(unit);
        _attackers.Add(unit);
        _events.Add(new BattleEvent(BattleEventType.UnitSpawned, unit.Id, -1, 0, -1));
        return unit.Id;
    }

    /// <summary>Applies a player command; returns null when applied, else the refusal. Never throws.</summary>
    public string? Apply(BattleCommand? command, IReadOnlyDictionary<string, UnitStats>? stats)
    {
        if (command is null)
        {
            return BattleRefusal.Null;
        }
        // Checked ahead of the command type, so after the end even an End command is refused.
        if (IsOver)
        {
            return BattleRefusal.BattleOver;
        }
        switch (command.Type)
        {
            case BattleCommandType.Deploy:
                return ApplyDeploy(command, stats);
            case BattleCommandType.Focus:
                return ApplyFocus(command);
            case BattleCommandType.AllAttack:
                ApplyAllAttack();
                return null;
            case BattleCommandType.FocusDefenses:
                return ApplyFocusDefenses();
            case BattleCommandType.End:
                EndBattle();
                return null;
            default:
                return BattleRefusal.UnknownCommand;
        }
    }

    /// <summary>
    /// Besides blocking further deployment, this lets CheckEnd finish the battle for lack of units
    /// although some of the strike force was never used.
    /// </summary>
    public void EndDeployment() => _deploymentEnded = true;

    /// <summary>
    /// Does nothing once the battle is over, so a replay can call it at the end without changing a
    /// reason already set.
    /// </summary>
    public void EndBattle() => End(BattleEndReason.Ended);

    /// <summary>Advances one tick and returns its events (one list, emptied and refilled each tick).</summary>
    public IReadOnlyList<BattleEvent> Tick()
    {
        // Cleared before the IsOver test, so a tick after the end returns an empty list and not
        // the last events again.
        _events.Clear();
        if (IsOver)
        {
            return _eventsView;
        }
        // The fallen are dropped only here, never in the middle of a tick; until then the scans
        // skip them by their hit points, and no list changes while it is being walked.
        _attackers.RemoveAll(static unit => unit.Hp <= 0);
        _defenders.RemoveAll(static unit => unit.Hp <= 0);
        TickIndex++;
        float dt = _config.TickSeconds;
        Time += dt;
        // A unit killed by one earlier in the list is skipped below and does not strike back in
        // the same tick. Garrison units added before any deployment thus act first.
        for (int i = 0; i < _units.Count; i++)
        {
            BattleUnit unit = _units[i];
            if (unit.Hp <= 0)
            {
                continue;
            }
            if (unit.Side == BattleSide.Defender)
            {
                DefenderStep(unit, dt);
            }
            else
            {
                AttackerStep(unit, dt);
            }
        }
        // Runs after all units have moved and struck, so a defence destroyed in this tick no
        // longer fires, and the others aim at the new positions.
        DefencesStep(dt);
        CheckEnd();
        return _eventsView;
    }

    private static int LastTickOf(BattleConfig config)
    {
        if (!float.IsFinite(config.TickSeconds) || config.TickSeconds <= 0f)
        {
            throw new ArgumentException("TickSeconds must be a positive finite number.");
        }
        if (!float.IsFinite(config.MaxDurationSeconds) || config.MaxDurationSeconds <= 0f)
        {
            throw new ArgumentException("MaxDurationSeconds must be a positive finite number.");
        }
        // Rounded up so that a last partial tick counts: 180 s at 0.1 s gives 1800 ticks, and 1 s
        // at 0.3 s gives 4.
        float ticks = MathF.Ceiling(config.MaxDurationSeconds / config.TickSeconds);
        // A quotient that overflows to infinity is refused here too, before the cast to int.
        if (!(ticks <= MaxTicks))
        {
            throw new ArgumentException($"A battle may last at most {MaxTicks} ticks of TickSeconds.");
        }
        return (int)ticks;
    }

    private static List<BattleBuilding> TakeBuildings(IEnumerable<BattleBuilding>? buildings)
    {
        var taken = new List<BattleBuilding>();
        foreach (BattleBuilding building in buildings ?? [])
        {
            if (building is null)
            {
                throw new ArgumentException($"Building entry {taken.Count} is null.");
            }
            // Together with the test for an empty list this keeps the total hit points above zero,
            // the divisor of the destroyed share.
            if (building.MaxHp <= 0)
            {
                throw new ArgumentException($"Building {building.Id} must have MaxHp > 0");
            }
            taken.Add(building);
        }
        if (taken.Count == 0)
        {
            throw new ArgumentException("A battle needs at least one building.");
        }
        return taken;
    }

    /// <summary>
    /// Centres on the first command centre in list order, with a radius that clears its footprint.
    /// Without one the garrison stands around the middle of the map, (10, 10) on a 20 by 20 map.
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

    private BattleUnit CreateUnit(string kind, UnitStats stats, BattleSide side, Vec2 point) => new()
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

    private string? ApplyDeploy(BattleCommand command, IReadOnlyDictionary<string, UnitStats>? stats)
    {
        string? kind = command.UnitId;
        // The stats are looked up by the command's own name; every missing piece ends in a
        // refusal, so nothing null reaches Deploy.
        if (string.IsNullOrEmpty(kind) || stats is null || !stats.TryGetValue(kind, out UnitStats? unitStats)
            || unitStats is null)
        {
            return BattleRefusal.UnknownUnit;
        }
        return Deploy(kind, unitStats, new Vec2(command.X, command.Y)) < 0 ? BattleRefusal.CannotDeploy : null;
    }

    private string? ApplyFocus(BattleCommand command)
    {
        BattleBuilding? target = FindBuilding(command.TargetBuildingId);
        // A destroyed building is refused like an unknown id, so no unit is locked onto rubble.
        if (target is null || target.Hp <= 0)
        {
            return BattleRefusal.NoSuchBuilding;
        }
        bool any = false;
        foreach (BattleUnit unit in _units)
        {
            if (unit.Side == BattleSide.Attacker && unit.Hp > 0
                && string.Equals(unit.DefinitionId, command.UnitId, StringComparison.Ordinal))
            {
                // The lock makes AttackerStep pass over nearby defenders until the target falls or
                // AllAttack releases it. Only units already on the field are ordered; those
                // deployed later choose for themselves.
                unit.FocusLocked = true;
                unit.TargetBuildingId = target.Id;
                unit.TargetUnitId = -1;
                any = true;
            }
        }
        return any ? null : BattleRefusal.NoUnitsOfThatType;
    }

    /// <summary>
    /// Releases the locks and forgets the targets; on the next tick each attacker fights a defender
    /// in reach or picks the building nearest to where it then stands.
    /// </summary>
    private void ApplyAllAttack()
    {
        foreach (BattleUnit unit in _units)
        {
            if (unit.Side == BattleSide.Attacker)
            {
                unit.FocusLocked = false;
                unit.TargetBuildingId = -1;
            }
        }
    }

    private string? ApplyFocusDefenses()
    {
        bool any = false;
        foreach (BattleUnit unit in _units)
        {
            if (unit.Side != BattleSide.Attacker || unit.Hp <= 0)
            {
                continue;
            }
            // Each attacker gets the defence nearest to itself, so one command can send units to
            // different buildings.
            BattleBuilding? defence = NearestBuilding(unit.Position, shootersOnly: true);
            if (defence is not null)
            {
                unit.FocusLocked = true;
                unit.TargetBuildingId = defence.Id;
                any = true;
            }
        }
        // The refusal is also returned when no attacker is alive to take the order.
        return any ? null : BattleRefusal.NoDefencesLeft;
    }

    private void AttackerStep(BattleUnit unit, float dt)
    {
        if (!unit.FocusLocked)
        {
            // An unlocked attacker turns on defenders somewhat beyond its range: with range 2 and
            // factor 1.5, those up to 3 away. Its building target is kept, so it resumes that one
            // after the fight.
            BattleUnit? defender = NearestUnit(unit.Position, _defenders,
                (float)(unit.Range * _config.UnitEngageFactor));
            if (defender is not null)
            {
                Engage(unit, defender, dt);
                return;
            }
        }
        BattleBuilding? target = ResolveTarget(unit);
        if (target is null)
        {
            return;
        }
        float distance = target.DistanceTo(unit.Position);
        if (distance > unit.Range)
        {
            // Only the distance missing to the range is walked, not the way to the wall. The
            // cooldown does not run down while moving, since CoolDown is reached only within
            // range.
            MoveTowards(unit, target.NearestPoint(unit.Position), distance - unit.Range, dt);
            return;
        }
        if (!CoolDown(unit, dt))
        {
            return;
        }
        int damage = DamageOf(unit.Damage, target.Hp);
        target.Hp -= damage;
        _events.Add(new BattleEvent(BattleEventType.UnitAttacked, unit.Id, target.Id, damage, -1));
        if (target.Hp <= 0)
        {
            _events.Add(new BattleEvent(BattleEventType.BuildingDestroyed, unit.Id, target.Id, 0, -1));
            // Frees the unit to choose anew on the next tick. Others aiming at the same building
            // are released in ResolveTarget when they find it destroyed.
            unit.FocusLocked = false;
            unit.TargetBuildingId = -1;
        }
    }

    private void DefenderStep(BattleUnit unit, float dt)
    {
        // Measured from the guard post, not from where the defender stands, so attackers cannot
        // draw it ever further away; beyond GuardRadius of the post it gives up and walks back.
        BattleUnit? attacker = NearestUnit(unit.GuardPost, _attackers, _config.GuardRadius);
        if (attacker is not null)
        {
            Engage(unit, attacker, dt);
            return;
        }
        float distance = Vec2.Distance(unit.Position, unit.GuardPost);
        // Close enough counts as home; without the slack the small overshoot on arrival would keep
        // the defender shuffling around its post.
        if (distance > GuardPostSlack)
        {
            MoveTowards(unit, unit.GuardPost, distance, dt);
        }
        unit.TargetUnitId = -1;
    }

    /// <summary>
    /// One round of unit against unit, used by both sides: close in until within range, otherwise
    /// strike when the cooldown allows.
    /// </summary>
    private void Engage(BattleUnit unit, BattleUnit enemy, float dt)
    {
        unit.TargetUnitId = enemy.Id;
        float distance = Vec2.Distance(unit.Position, enemy.Position);
        if (distance > unit.Range)
        {
            MoveTowards(unit, enemy.Position, distance - unit.Range, dt);
            return;
        }
        if (!CoolDown(unit, dt))
        {
            return;
        }
        int damage = DamageOf(unit.Damage, enemy.Hp);
        enemy.Hp -= damage;
        _events.Add(new BattleEvent(BattleEventType.UnitHitUnit, unit.Id, -1, damage, enemy.Id));
        if (enemy.Hp <= 0)
        {
            // The fallen unit comes first and its killer in OtherUnitId, the reverse of the hit
            // event just before.
            _events.Add(new BattleEvent(BattleEventType.UnitDied, enemy.Id, -1, 0, unit.Id));
            unit.TargetUnitId = -1;
        }
    }

    private void DefencesStep(float dt)
    {
        foreach (BattleBuilding building in _buildings)
        {
            if (building.Hp <= 0 || building.Attack <= 0 || building.Range <= 0f)
            {
                continue;
            }
            building.AttackCooldown -= dt;
            if (building.AttackCooldown > 0f)
            {
                continue;
            }
            BattleUnit? target = NearestAttackerInRange(building);
            if (target is null)
            {
                // A defence without a target stays ready instead of running further below zero, so
                // it fires as soon as an attacker comes into range but saves up no extra shots.
                building.AttackCooldown = 0f;
                continue;
            }
            // Adds the interval to the remainder instead of setting it: at −0.05 with an interval
            // of 1 the next shot is due in 0.95 s, which keeps the average rate exact.
            building.AttackCooldown += building.AttackInterval;
            int damage = DamageOf(building.Attack, target.Hp);
            target.Hp -= damage;
            _events.Add(new BattleEvent(BattleEventType.BuildingFired, target.Id, building.Id, damage, -1));
            if (target.Hp <= 0)
            {
                _events.Add(new BattleEvent(BattleEventType.UnitDied, target.Id, building.Id, 0, -1));
            }
        }
    }

    /// <summary>
    /// The order of the tests ranks the reasons: destroying the last building in the very tick that
    /// time runs out counts as AllBuildingsDestroyed, not TimeUp.
    /// </summary>
    private void CheckEnd()
    {
        if (!AnyBuildingStanding())
        {
            End(BattleEndReason.AllBuildingsDestroyed);
        }
        else if (Time >= _config.MaxDurationSeconds || TickIndex > _lastTick)
        {
            End(BattleEndReason.TimeUp);
        }
        else if (!_deploymentEnded && (!_strikeLimited || AnyStrikeLeft()))
        {
            // While units may still be deployed, an empty field does not end the battle; with an
            // unlimited strike force this holds until EndDeployment is called.
            return;
        }
        else if (!AnyAttackerAlive())
        {
            End(BattleEndReason.NoUnitsLeft);
        }
    }

    private void End(BattleEndReason reason)
    {
        // The first reason wins; later calls leave the result as it is and add no second
        // BattleEnded event.
        if (IsOver)
        {
            return;
        }
        IsOver = true;
        Result = MakeResult(reason);
        _events.Add(new BattleEvent(BattleEventType.BattleEnded, -1, -1, 0, -1));
    }

    /// <summary>
    /// Takes its figures from the records as they stand at the end, so it must run after all damage
    /// of the tick has been dealt.
    /// </summary>
    private BattleResult MakeResult(BattleEndReason reason)
    {
        var result = new BattleResult
        {
            Reason = reason,
            DurationSeconds = Time,
            BuildingsTotal = _buildings.Count,
        };
        foreach (BattleBuilding building in _buildings)
        {
            if (building.Hp <= 0)
            {
                result.DestroyedBuildingIds.Add(building.Id);
                result.BuildingsDestroyed++;
                result.CommandCenterDestroyed |= building.IsCommandCenter;
            }
        }
        if (_totalHp > 0)
        {
            result.Destruction = CurrentDestruction;
            result.Stars = BattleResult.StarsFor(result.Destruction, result.CommandCenterDestroyed);
        }
        foreach (BattleUnit unit in _units)
        {
            string kind = unit.DefinitionId ?? string.Empty;
            if (unit.Side == BattleSide.Defender)
            {
                if (unit.Hp <= 0)
                {
                    CountOne(result.DefendersLost, kind);
                }
                continue;
            }
            // Counts every attacker, fallen or not, so UnitsLost is at most UnitsDeployed for each
            // kind.
            CountOne(result.UnitsDeployed, kind);
            if (unit.Hp <= 0)
            {
                CountOne(result.UnitsLost, kind);
            }
        }
        return result;
    }

    private static void CountOne(OrderedDictionary<string, int> counts, string kind) =>
        counts[kind] = counts.TryGetValue(kind, out int count) ? count + 1 : 1;

    /// <summary>Lowers the cooldown by a tick; true when a hit is due, and then the next one is scheduled.</summary>
    private static bool CoolDown(BattleUnit unit, float dt)
    {
        unit.AttackCooldown -= dt;
        // Exactly 0 counts as due. There is at most one hit per tick, even when the interval is
        // shorter than a tick.
        if (unit.AttackCooldown > 0f)
        {
            return false;
        }
        // A negative remainder carries over, so the cadence does not drift.
        unit.AttackCooldown += unit.AttackInterval;
        return true;
    }

    /// <summary>A hit takes at most what is left and never heals.</summary>
    private static int DamageOf(int damage, int hp) => Math.Max(0, Math.Min(damage, hp));

    private static void MoveTowards(BattleUnit unit, Vec2 goal, float remaining, float dt)
    {
        Vec2 direction = (goal - unit.Position).Normalized;
        float step = (float)(unit.MoveSpeed * dt);
        // The last step is cut to what is missing: with speed 2 and a tick of 0.1 s a step is 0.2,
        // but with 0.15 remaining the unit moves 0.151.
        if (remaining <= step)
        {
            float overshoot = remaining + ArrivalOvershoot;
            step = overshoot > 0f ? overshoot : 0f;
        }
        unit.Position += direction * step;
        // A unit that has been moving strikes at most half an interval after it arrives.
        float halfInterval = (float)(unit.AttackInterval * 0.5f);
        // Only ever lowers the wait: with an interval of 1, a cooldown of 0.8 becomes 0.5 and one
        // of 0.2 stays.
        if (halfInterval < unit.AttackCooldown)
        {
            unit.AttackCooldown = halfInterval;
        }
    }

    /// <summary>
    /// Sticks to the current building while it stands, even if another is nearer by now, which
    /// keeps units from switching back and forth. Otherwise it drops any focus lock and takes the
    /// nearest, or returns null when none stands.
    /// </summary>
    private BattleBuilding? ResolveTarget(BattleUnit unit)
    {
        if (unit.TargetBuildingId >= 0)
        {
            BattleBuilding? current = FindBuilding(unit.TargetBuildingId);
            if (current is not null && current.Hp > 0)
            {
                return current;
            }
        }
        unit.FocusLocked = false;
        unit.TargetBuildingId = -1;
        BattleBuilding? nearest = NearestBuilding(unit.Position, shootersOnly: false);
        if (nearest is not null)
        {
            unit.TargetBuildingId = nearest.Id;
        }
        return nearest;
    }

    /// <summary>The nearest standing building; the first of equally near ones wins.</summary>
    private BattleBuilding? NearestBuilding(Vec2 from, bool shootersOnly)
    {
        BattleBuilding? best = null;
        float bestDistance = float.MaxValue;
        foreach (BattleBuilding building in _buildings)
        {
            if (building.Hp <= 0 || (shootersOnly && (building.Attack <= 0 || building.Range <= 0f)))
            {
                continue;
            }
            float distance = building.DistanceTo(from);
            // The strict comparison is what lets the first of equals win; changing it here or in
            // the other scans would alter targets and thus the outcome of recorded battles.
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = building;
            }
        }
        return best;
    }

    /// <summary>The nearest living unit of a side within a distance; the last of equally near ones wins.</summary>
    private static BattleUnit? NearestUnit(Vec2 from, List<BattleUnit> side, float within)
    {
        BattleUnit? best = null;
        // Starting from the limit lets one comparison test both reach and nearness; a unit exactly
        // at the limit is still found.
        float bestDistance = within;
        for (int i = 0; i < side.Count; i++)
        {
            BattleUnit unit = side[i];
            if (unit.Hp <= 0)
            {
                continue;
            }
            float distance = Vec2.Distance(from, unit.Position);
            if (distance <= bestDistance)
            {
                bestDistance = distance;
                best = unit;
            }
        }
        return best;
    }

    /// <summary>The attacker a defence shoots: the nearest within range; the first of equally near ones wins.</summary>
    private BattleUnit? NearestAttackerInRange(BattleBuilding building)
    {
        BattleUnit? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < _attackers.Count; i++)
        {
            BattleUnit unit = _attackers[i];
            if (unit.Hp <= 0)
            {
                continue;
            }
            float distance = building.DistanceTo(unit.Position);
            // Range is measured from the edge of the footprint, not its centre, so larger
            // buildings cover more ground. An attacker exactly at the range is hit.
            if (distance <= building.Range && distance < bestDistance)
            {
                bestDistance = distance;
                best = unit;
            }
        }
        return best;
    }

    /// <summary>The first building with the id in list order.</summary>
    private BattleBuilding? FindBuilding(int id) => _buildingById.GetValueOrDefault(id);

    private bool AnyBuildingStanding()
    {
        foreach (BattleBuilding building in _buildings)
        {
            if (building.Hp > 0)
            {
                return true;
            }
        }
        return false;
    }

    private bool AnyStrikeLeft()
    {
        foreach (int left in _strikeLeft.Values)
        {
            if (left > 0)
            {
                return true;
            }
        }
        return false;
    }

    private bool AnyAttackerAlive()
    {
        foreach (BattleUnit unit in _attackers)
        {
            // Needed because attackers felled in this tick stay in the list until the next one
            // starts.
            if (unit.Hp > 0)
            {
                return true;
            }
        }
        return false;
    }

    private long DestroyedHp()
    {
        long destroyed = 0;
        foreach (BattleBuilding building in _buildings)
        {
            // Widened to long before subtracting and summing, so large bases do not overflow. Hits
            // never take hit points below zero, so the sum stays between 0 and the total.
            destroyed += (long)building.MaxHp - building.Hp;
        }
        return destroyed;
    }

    /// <summary>
    /// A NaN fails both tests and is returned unchanged.
    /// </summary>
    private static float ClampLowFirst(float v, float min, float max) => v < min ? min : v > max ? max : v;
}
