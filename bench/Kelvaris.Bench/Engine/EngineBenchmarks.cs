using System.Globalization;
using BenchmarkDotNet.Attributes;
using Kelvaris.Persistence;
using Kelvaris.Rules;

namespace Kelvaris.Bench.Engine;

/// <summary>
/// Commands on a mid-game base, each with its catch-up tick: a cycle of ten that leaves the base as it
/// found it (a move and back, an upgrade and its cancel, a placement sped up and sold, a harvest not yet
/// ready, an exchange, an acknowledgement). One operation is one command.
/// </summary>
[MemoryDiagnoser]
public class ApplyBenchmarks
{
    private const int CycleLength = 10;

    private StateEngine _engine = null!;
    private GameStateDto _state = null!;
    private GameCommand[] _cycle = [];
    private DateTime _now;

    [GlobalSetup]
    public void Setup()
    {
        _engine = EngineScenario.Engine();
        _state = EngineScenario.MidGameBase(_engine);
        _now = EngineScenario.Start.AddHours(1);
        var extractor = EngineScenario.First(_state, "regolith_extractor");
        var producer = _state.Buildings.Last(b => b.DefinitionId == "regolith_extractor");
        (producer.HarvestMode, producer.HarvestStartedUtc) = (1, StateEngine.Iso(_now.AddMinutes(-10)));
        var turret = EngineScenario.First(_state, "pulse_turret");
        var away = EngineScenario.FreeCell(_engine, _state, 2, turret.Uid);
        var spot = EngineScenario.FreeCell(_engine, _state, 2);
        _engine.Tick(_state, _now, null);

        _cycle =
        [
            Command(CommandType.MoveBuilding, ("uid", turret.Uid), ("x", away.X), ("y", away.Y)),
            Command(CommandType.MoveBuilding, ("uid", turret.Uid), ("x", turret.X), ("y", turret.Y)),
            Command(CommandType.UpgradeBuilding, ("uid", extractor.Uid)),
            Command(CommandType.CancelBuild, ("uid", extractor.Uid)),
            Command(CommandType.PlaceBuilding, ("x", spot.X), ("y", spot.Y)),
            Command(CommandType.SpeedUp),
            Command(CommandType.SellBuilding),
            Command(CommandType.Collect, ("uid", producer.Uid)),
            Command(CommandType.Exchange, ("amount", 1000)),
            Command(CommandType.AckLevelUps, ("upto", _state.Level)),
        ];
        _cycle[4].Args["def"] = "pulse_turret";

        // Every command but the early collect must succeed, or the figure measures refusals.
        var probe = EngineScenario.Clone(_state);
        NameThePlacedTurret(probe);
        var refused = _cycle.Select(c => _engine.Apply(probe, c, _now, null)).Where(r => !r.Ok).Select(r => r.Error).ToList();
        if (refused is not [RuleError.NotReady])
            throw new InvalidOperationException("The command cycle does not run as intended: " + string.Join(", ", refused));
    }

    [Benchmark(OperationsPerInvoke = CycleLength)]
    public int ApplyCycle()
    {
        var ok = 0;
        NameThePlacedTurret(_state);
        foreach (var command in _cycle)
        {
            if (_engine.Apply(_state, command, _now, null).Ok)
                ok++;
        }

        EngineScenario.TopUp(_state);
        return ok;
    }

    /// <summary>The catch-up tick alone, with nothing due: what every command pays before its handler.</summary>
    [Benchmark]
    public void IdleTick() => _engine.Tick(_state, _now, null);

    // The placed turret takes the next uid; its speed-up and sale name it.
    private void NameThePlacedTurret(GameStateDto state)
    {
        var uid = state.NextUid.ToString(CultureInfo.InvariantCulture);
        _cycle[5].Args["uid"] = uid;
        _cycle[6].Args["uid"] = uid;
    }

    private static GameCommand Command(string type, params (string Key, int Value)[] args)
    {
        var command = new GameCommand { Type = type };
        foreach (var (key, value) in args)
            command.Args[key] = value.ToString(CultureInfo.InvariantCulture);
        return command;
    }
}

/// <summary>One catch-up tick after 30 days offline with every timer of a mid-game base running.</summary>
[MemoryDiagnoser]
[InvocationCount(Invocations, 1)]
public class CatchUpBenchmarks
{
    private const int Invocations = 4096;

    private StateEngine _engine = null!;
    private GameStateDto _busy = null!;
    private readonly GameStateDto[] _states = new GameStateDto[Invocations];
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        _engine = EngineScenario.Engine();
        _busy = EngineScenario.BusyBase(_engine);

        // After 30 days only the harvests, which wait for "collect", may still run.
        var probe = EngineScenario.Clone(_busy);
        _engine.Tick(probe, EngineScenario.Start.AddDays(30), null);
        if (probe.Buildings.Any(b => StateEngine.IsBuilding(b) || StateEngine.HasJob(b) || b.Training.Count > 0 || b.RepairUntilUtc is not null))
            throw new InvalidOperationException("The catch-up tick leaves timers running.");
    }

    [IterationSetup]
    public void Copies()
    {
        for (var i = 0; i < Invocations; i++)
            _states[i] = EngineScenario.Clone(_busy);
        _next = 0;
    }

    [Benchmark]
    public int TickAfterThirtyDays()
    {
        var state = _states[_next++];
        _engine.Tick(state, EngineScenario.Start.AddDays(30), null);
        return state.Level;
    }
}
