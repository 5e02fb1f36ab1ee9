/*
 * Gives the battle tests short builders for buildings, units, counts and simulators, a loop that
 * plays a command list, and a text form of results. RunOnDevice applies commands between ticks
 * until the battle is over and can log the events; Describe turns the result into one line, so two
 * battles can be compared as strings. The class keeps no state, and its text is written to be
 * stable across machines.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Kelvaris.Battle;

namespace Kelvaris.Rules.Tests.Battle;

/// <summary>Small builders for battle records and a canonical text of a result for exact comparison.</summary>
internal static class BattleRig
{
    /// <summary>
    /// Only MaxHp is set, because the simulator fills Hp from it when constructed; a test without a
    /// simulator must set Hp itself. A building with attack but the default range of 0 cannot
    /// shoot.
    /// </summary>
    public static BattleBuilding Building(int id, int x, int y, int footprint = 2, int hp = 100, int attack = 0,
        float range = 0f, float interval = 1f, bool commandCenter = false) => new()
        {
            Id = id,
            DefinitionId = commandCenter ? "station" : attack > 0 ? "turret" : "depot",
            CellX = x,
            CellY = y,
            Footprint = footprint,
            MaxHp = hp,
            IsCommandCenter = commandCenter,
            Attack = attack,
            Range = range,
            AttackInterval = interval,
        };

    public static UnitStats Unit(string id, int hp = 50, int damage = 8, float speed = 1.2f, float range = 0.8f,
        float interval = 1f) => new()
        {
            DefinitionId = id,
            HitPoints = hp,
            Damage = damage,
            MoveSpeed = speed,
            Range = range,
            AttackInterval = interval,
        };

    public static BattleSimulator Simulator(params BattleBuilding[] buildings) => Simulator(new BattleConfig(), buildings);

    public static BattleSimulator Simulator(BattleConfig config, params BattleBuilding[] buildings)
    {
        var simulator = new BattleSimulator(config, buildings);
        simulator.SetStrikeForce(null);
        return simulator;
    }

    /// <summary>
    /// Entries keep the order given. A repeated id replaces the earlier value but stays in its
    /// first place.
    /// </summary>
    public static OrderedDictionary<string, UnitStats> StatsOf(params UnitStats[] stats)
    {
        var map = new OrderedDictionary<string, UnitStats>();
        foreach (UnitStats s in stats)
        {
            map[s.DefinitionId!] = s;
        }
        return map;
    }

    public static OrderedDictionary<string, int> Counts(params (string Id, int Count)[] counts)
    {
        var map = new OrderedDictionary<string, int>();
        foreach ((string id, int count) in counts)
        {
            map[id] = count;
        }
        return map;
    }

    /// <summary>Runs until the end the way the battle scene does: commands applied between ticks, at their stamp.</summary>
    public static BattleResult RunOnDevice(BattleSimulator simulator, IReadOnlyDictionary<string, UnitStats> stats,
        IReadOnlyList<BattleCommand> commands, StringBuilder? log = null)
    {
        int next = 0;
        while (!simulator.IsOver)
        {
            // Remembering the count lets the log take just the events added by the commands, not
            // those already in the list.
            int before = simulator.Events.Count;
            while (next < commands.Count && commands[next].Tick == simulator.TickIndex)
            {
                Assert.Null(simulator.Apply(commands[next++], stats));
            }
            if (log is not null)
            {
                AppendEvents(log, simulator.TickIndex, "apply", simulator.Events, before);
            }
            // A command can end the battle, and then no further tick may run.
            if (simulator.IsOver)
            {
                break;
            }
            IReadOnlyList<BattleEvent> events = simulator.Tick();
            if (log is not null)
            {
                // The index is read after the tick has advanced it, so events of the first tick
                // are logged under 1, while commands applied before it are logged under 0.
                AppendEvents(log, simulator.TickIndex, "tick", events, 0);
            }
        }
        return simulator.Result!;
    }

    /// <summary>
    /// Reduces a long event log to 64 hex digits, so a test can compare a whole battle with one
    /// short string.
    /// </summary>
    public static string Sha256(StringBuilder text) =>
        Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())));

    /// <summary>Every field of a result, floats as their bits, maps and lists in their order.</summary>
    public static string Describe(BattleResult? result)
    {
        if (result is null)
        {
            return "none";
        }
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"{result.Reason} t={Bits(result.DurationSeconds)} d={Bits(result.Destruction)}");
        text.Append(CultureInfo.InvariantCulture, $" cc={result.CommandCenterDestroyed} s={result.Stars} b={result.BuildingsDestroyed}/{result.BuildingsTotal}");
        text.Append(" lost=").Append(Join(result.UnitsLost));
        text.Append(" deployed=").Append(Join(result.UnitsDeployed));
        text.Append(" defenders=").Append(Join(result.DefendersLost));
        text.Append(" ids=").Append(string.Join(",", result.DestroyedBuildingIds));
        return text.ToString();
    }

    private static void AppendEvents(StringBuilder log, int tick, string phase, IReadOnlyList<BattleEvent> events, int from)
    {
        for (int i = from; i < events.Count; i++)
        {
            log.Append(CultureInfo.InvariantCulture, $"{tick} {phase} {events[i]}\n");
        }
    }

    /// <summary>
    /// Compares floats by bit pattern, so even a difference in the last bit shows. For example, 1f
    /// becomes 3F800000.
    /// </summary>
    private static string Bits(float value) =>
        BitConverter.SingleToInt32Bits(value).ToString("X8", CultureInfo.InvariantCulture);

    private static string Join(OrderedDictionary<string, int> counts) =>
        string.Join(",", counts.Select(c => $"{c.Key}:{c.Value}"));
}
