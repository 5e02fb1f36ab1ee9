using System.Collections.ObjectModel;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Kelvaris.Battle;

/// <summary>
/// Runs one battle, deterministically: no randomness, no clock, lists scanned in stored order and
/// single-precision arithmetic with every product rounded before it is summed. The device's run and
/// a replay of the same commands therefore agree bit for bit.
/// </summary>
public sealed partial class BattleSimulator
{
    /// <summary>The largest <see cref="LastTick"/> a setup may have; a longer one is refused so a replay always ends soon.</summary>
    public const int MaxTicks = 100_000;

    private const int EventCapacity = 32;

    private readonly BattleConfig _config;
    // Fixed once the battle is made, and an array, which the per-tick walks over the buildings go through fastest.
    private readonly BattleBuilding[] _buildings;
    /// <summary>
    /// Never shrinks: the fallen stay in it because MakeResult counts deployments and losses from
    /// this list.
    /// </summary>
    private readonly List<BattleUnit> _units = new();

    // Each side's units in creation order, the fallen dropped between ticks: the scans for a nearest enemy
    // see exactly the units they would see in the full list, in the same order.
    private readonly UnitRoster _attackers = new();
    private readonly UnitRoster _defenders = new();
    private readonly Dictionary<int, BattleBuilding> _buildingById = new();
    private readonly List<BattleEvent> _events = new(EventCapacity);
    private readonly Dictionary<string, int> _strikeLeft = new(StringComparer.Ordinal);
    private readonly List<string> _attackerKinds = new();
    private readonly List<string> _defenderKinds = new();

    // Made with the simulator and filled when the battle ends, so that the last tick allocates nothing.
    private readonly BattleResult _result = new();
    private readonly ReadOnlyCollection<BattleBuilding> _buildingsView;
    private readonly ReadOnlyCollection<BattleUnit> _unitsView;
    private readonly ReadOnlyCollection<BattleEvent> _eventsView;
    private readonly long _totalHp;
    private readonly int _lastTick;
    private bool _strikeLimited;
    private int _nextUnitId = 1;
    private bool _deploymentEnded;

    public BattleSimulator(BattleConfig config, IEnumerable<BattleBuilding>? buildings)
    {
        ArgumentNullException.ThrowIfNull(config);
        _config = config;
        _lastTick = LastTickOf(config);
        _buildings = TakeBuildings(buildings);
        foreach (BattleBuilding building in _buildings)
        {
            building.Hp = building.MaxHp;
            _totalHp += building.MaxHp;
            _buildingById.TryAdd(building.Id, building);
        }
        _buildingsView = Array.AsReadOnly(_buildings);
        _unitsView = _units.AsReadOnly();
        _eventsView = _events.AsReadOnly();
        _events.EnsureCapacity(MostEvents());
        _result.DestroyedBuildingIds.Capacity = _buildings.Length;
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

    /// <summary>Advances one tick and returns its events (one list, emptied and refilled each tick).</summary>
    // Compiled optimized at once, its steps and searches inlined into it: a server replays a battle now and
    // then, too seldom for the tiered JIT to reach its optimized code soon.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public IReadOnlyList<BattleEvent> Tick()
    {
        _events.Clear();
        if (IsOver)
        {
            return _eventsView;
        }
        _attackers.Refresh();
        _defenders.Refresh();
        TickIndex++;
        float dt = _config.TickSeconds;
        Time += dt;
        // No unit is added during a tick, so the list's storage stays as it is.
        Span<BattleUnit> units = CollectionsMarshal.AsSpan(_units);
        for (int i = 0; i < units.Length; i++)
        {
            BattleUnit unit = units[i];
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

    private static BattleBuilding[] TakeBuildings(IEnumerable<BattleBuilding>? buildings)
    {
        var taken = new List<BattleBuilding>();
        foreach (BattleBuilding building in buildings ?? [])
        {
            if (building is null)
            {
                throw new ArgumentException($"Building entry {taken.Count} is null.");
            }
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
        return [.. taken];
    }
}
