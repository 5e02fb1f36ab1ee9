using BenchmarkDotNet.Attributes;
using Kelvaris.Bench.Engine;
using Kelvaris.Core;
using Kelvaris.Persistence;
using Kelvaris.Rules;

namespace Kelvaris.Bench.Store;

/// <summary>
/// The mixed command cycle through the client's store beside the bare engine on a copy of the same base, so the
/// store's own share of a command shows. One operation is one command.
/// </summary>
[MemoryDiagnoser]
public class StoreBenchmarks
{
    private StateEngine _engine = null!;
    private GameStateDto _bare = null!;
    private GameStore _store = null!;
    private CommandCycle _cycle = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = EngineScenario.Engine();
        _bare = EngineScenario.MidGameBase(_engine);
        _cycle = CommandCycle.Make(_engine, _bare);
        _store = new GameStore(_engine.Catalog, () => _cycle.Now);
        _store.Load(EngineScenario.Clone(_bare));
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = 10)]
    public int EngineApply()
    {
        var ok = 0;
        _cycle.NameThePlacedTurret(_bare);
        foreach (var command in _cycle.Commands)
        {
            if (_engine.Apply(_bare, command, _cycle.Now, null).Ok)
                ok++;
        }

        EngineScenario.TopUp(_bare);
        return ok;
    }

    [Benchmark(OperationsPerInvoke = 10)]
    public int StoreExecute()
    {
        var ok = 0;
        var state = _store.State!;
        _cycle.NameThePlacedTurret(state);
        foreach (var command in _cycle.Commands)
        {
            if (_store.Execute(command).Ok)
                ok++;
        }

        EngineScenario.TopUp(state);
        return ok;
    }
}
