using BenchmarkDotNet.Attributes;
using Kelvaris.Persistence;
using Kelvaris.Rules;

namespace Kelvaris.Bench.Engine;

/// <summary>
/// Commands on the mid-game base, each with its catch-up tick: the mixed cycle of <see cref="CommandCycle"/>, then
/// each kind on its own in the pairs or runs that leave the base as they found it. One operation is one command.
/// </summary>
[MemoryDiagnoser]
public class ApplyBenchmarks
{
    private StateEngine _engine = null!;
    private GameStateDto _state = null!;
    private CommandCycle _cycle = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = EngineScenario.Engine();
        _state = EngineScenario.MidGameBase(_engine);
        _cycle = CommandCycle.Make(_engine, _state);
    }

    [Benchmark(OperationsPerInvoke = CommandCycle.Length)]
    public int ApplyCycle() => Run(0, CommandCycle.Length);

    /// <summary>The catch-up tick alone, with nothing due: what every command pays before its handler.</summary>
    [Benchmark]
    public void IdleTick() => _engine.Tick(_state, _cycle.Now, null);

    [Benchmark(OperationsPerInvoke = 2)]
    public int MoveAndBack() => Run(CommandCycle.Move, 2);

    [Benchmark(OperationsPerInvoke = 2)]
    public int UpgradeAndCancel() => Run(CommandCycle.Upgrade, 2);

    [Benchmark(OperationsPerInvoke = 3)]
    public int PlaceSpeedUpSell() => Run(CommandCycle.Place, 3);

    [Benchmark]
    public int CollectEarly() => Run(CommandCycle.Collect, 1);

    [Benchmark]
    public int Exchange() => Run(CommandCycle.Exchange, 1);

    [Benchmark]
    public int AckLevelUps() => Run(CommandCycle.Ack, 1);

    private int Run(int first, int count)
    {
        var ok = 0;
        _cycle.NameThePlacedTurret(_state);
        for (var i = first; i < first + count; i++)
        {
            if (_engine.Apply(_state, _cycle.Commands[i], _cycle.Now, null).Ok)
                ok++;
        }

        EngineScenario.TopUp(_state);
        return ok;
    }
}
