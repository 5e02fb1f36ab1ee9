/*
 * Times a single long catch-up tick, which uses up the timers it settles, so each invocation needs
 * its own copy of the busy base. Setup builds that base and proves on a clone that the tick
 * finishes the work; Copies refills the array before each iteration, and the benchmark takes one
 * state per call.
 */
using BenchmarkDotNet.Attributes;
using Kelvaris.Persistence;
using Kelvaris.Rules;

namespace Kelvaris.Bench.Engine;

/// <summary>One catch-up tick after 30 days offline with every timer of a mid-game base running.</summary>
[MemoryDiagnoser]
[InvocationCount(Invocations, 1)]
public class CatchUpBenchmarks
{
    /// <summary>
    /// Sizes both the array and the iteration; a larger invocation count alone would run past the
    /// array's end.
    /// </summary>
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
        // Rewinds to the first fresh copy.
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
