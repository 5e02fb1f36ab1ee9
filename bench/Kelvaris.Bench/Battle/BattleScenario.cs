/*
 * Builds a deterministic battle whose only input is the attacker count, so timings of different
 * runs compare the same work. Make fixes the command list once; Setup and DeployedSimulator then
 * turn it into fresh simulator input as often as a benchmark asks. Split feeds both the strike
 * force in Setup and the deployments in MakeCommands, which keeps the two in agreement. Commands
 * are ordered by tick, and callers that step the simulator themselves rely on that order.
 */
using Kelvaris.Battle;

namespace Kelvaris.Bench.Battle;

/// <summary>
/// A recorded battle against a 40-building base with a garrison: attackers deployed in waves from the map's
/// edges over the first 30 seconds, with a few tactics when the command limit leaves room.
/// </summary>
public sealed class BattleScenario
{
    public const int BuildingCount = 40;
    public const int TypicalAttackers = 60;
    public const int HeavyAttackers = 400;
    public const int Defenders = 20;

    private const int MapSize = 40;
    private const int DeploySpreadTicks = 300;

    private BattleScenario(int attackers, List<BattleCommand> commands)
    {
        Attackers = attackers;
        Commands = commands;
    }

    public int Attackers { get; }

    public List<BattleCommand> Commands { get; }

    public static BattleScenario Make(int attackers)
    {
        // Each attacker costs one deploy command, so the command limit also caps the attackers.
        // The lower bound keeps MakeCommands from returning a battle without deployments.
        if (attackers < 1 || attackers > BattleReplay.MaxCommands)
        {
            throw new ArgumentOutOfRangeException(nameof(attackers));
        }
        return new BattleScenario(attackers, MakeCommands(attackers));
    }

    /// <summary>A fresh setup every time: the simulator works on the building records in place.</summary>
    public BattleSetup Setup()
    {
        var setup = new BattleSetup
        {
            Config = new BattleConfig { MapWidth = MapSize, MapHeight = MapSize },
            Buildings = MakeBuildings(),
        };
        setup.Stats!["rover"] = new UnitStats { DefinitionId = "rover", HitPoints = 80, Damage = 9, MoveSpeed = 1.3f, Range = 0.8f, AttackInterval = 1f };
        setup.Stats["tank"] = new UnitStats { DefinitionId = "tank", HitPoints = 260, Damage = 22, MoveSpeed = 0.7f, Range = 1.2f, AttackInterval = 1.6f };
        setup.Stats["sniper"] = new UnitStats { DefinitionId = "sniper", HitPoints = 50, Damage = 15, MoveSpeed = 1f, Range = 3.5f, AttackInterval = 1.8f };
        setup.Stats["guard"] = new UnitStats { DefinitionId = "guard", HitPoints = 120, Damage = 8, MoveSpeed = 1.2f, Range = 1f, AttackInterval = 1f };
        // The force holds exactly as many of each kind as the commands deploy.
        foreach ((string kind, int count) in Split(Attackers))
        {
            setup.StrikeForce![kind] = count;
        }
        // 14 guards and 6 snipers make up the 20 defenders; the garrison's snipers share their
        // stats entry with the attacking ones.
        setup.Defenders!["guard"] = 14;
        setup.Defenders["sniper"] = Defenders - 14;
        return setup;
    }

    /// <summary>A ready simulator with every attacker of the scenario deployed, as for timing ticks alone.</summary>
    public BattleSimulator DeployedSimulator()
    {
        BattleSetup setup = Setup();
        BattleSimulator simulator = BattleReplay.Create(setup);
        // Deployments go in before the first tick, whatever tick they carry, and tactics are left
        // out. The stats come from the same setup the simulator was created from.
        foreach (BattleCommand command in Commands)
        {
            if (command.Type == BattleCommandType.Deploy)
            {
                simulator.Apply(command, setup.Stats);
            }
        }
        return simulator;
    }

    private static List<BattleBuilding> MakeBuildings()
    {
        var buildings = new List<BattleBuilding>(BuildingCount);
        for (int i = 0; i < BuildingCount; i++)
        {
            // Five rows of eight, with odd rows shifted one cell right. Index 20 is row 2, column
            // 4, so the command center has id 21 and stands at (18, 18). Every third building from
            // index 1 shoots, which gives 13 turrets and never falls on index 20.
            int row = i / 8;
            int column = i % 8;
            bool commandCenter = i == 20;
            bool shoots = i % 3 == 1;
            buildings.Add(new BattleBuilding
            {
                Id = i + 1,
                DefinitionId = commandCenter ? "station" : shoots ? "turret" : "depot",
                CellX = 6 + column * 3 + row % 2,
                CellY = 8 + row * 5,
                Footprint = commandCenter ? 3 : 2,
                MaxHp = commandCenter ? 1200 : 300,
                IsCommandCenter = commandCenter,
                Attack = shoots ? 10 : 0,
                Range = shoots ? 3.5f : 0f,
                AttackInterval = 1f,
            });
        }
        return buildings;
    }

    private static List<BattleCommand> MakeCommands(int attackers)
    {
        var commands = new List<BattleCommand>();
        var left = new Dictionary<string, int>(Split(attackers).Select(s => KeyValuePair.Create(s.Kind, s.Count)));
        string[] order = ["rover", "sniper", "rover", "tank", "rover", "sniper", "rover", "rover"];
        // The turn advances on every pass but k only on a deployment, so a kind that has run out
        // is skipped without losing an attacker. The loop ends because the counts in Split add up
        // to the attackers and each kind appears in the order.
        for (int k = 0, turn = 0; k < attackers; turn++)
        {
            string kind = order[turn % order.Length];
            if (left[kind] == 0)
            {
                continue;
            }
            left[kind]--;
            (float x, float y) = EdgePoint(k);
            // Integer division spreads the deployments over ticks 0 to 299: 60 attackers come
            // every 5 ticks, the last at 295, while 400 attackers share some ticks.
            commands.Add(BattleCommand.DeployAt(k * DeploySpreadTicks / attackers, kind, x, y));
            k++;
        }
        // Target 21 is the command center's id from MakeBuildings; renumbering the buildings would
        // shift the focus.
        BattleCommand[] tactics = [BattleCommand.Defenses(100), BattleCommand.All(200), BattleCommand.FocusOn(250, "rover", 21)];
        commands.AddRange(tactics.Take(BattleReplay.MaxCommands - commands.Count));
        // The tactics were appended last, so they must be sorted in: a player that walks the list
        // once by tick would stall on an early command behind a later one. The sort is stable, so
        // deployments on one tick keep their order.
        return commands.OrderBy(c => c.Tick).ToList();
    }

    private static (float X, float Y) EdgePoint(int k)
    {
        // Runs from 2 to 37, clear of the corners, while k % 4 picks the side. For k = 5 it is 2 +
        // 35 = 37 on side 1, the point (1, 37). Points repeat after 36 attackers.
        float along = 2f + (k * 7) % 36;
        return (k % 4) switch
        {
            0 => (along, 1f),
            1 => (1f, along),
            2 => (along, MapSize - 1f),
            _ => (MapSize - 1f, along),
        };
    }

    private static (string Kind, int Count)[] Split(int attackers)
    {
        // Both shares round down and rovers take the rest, so the sum is exact: 15 attackers give
        // 2 tanks, 3 snipers and 10 rovers.
        int tanks = attackers * 15 / 100;
        int snipers = attackers * 25 / 100;
        return [("rover", attackers - tanks - snipers), ("tank", tanks), ("sniper", snipers)];
    }
}
