using BenchmarkDotNet.Attributes;
using Kelvaris.Battle;

namespace Kelvaris.Bench.Battle;

/// <summary>
/// The cost of a tick and of a whole replay as the number of attackers grows (20 defenders, 40 buildings
/// each time): 60 is a typical battle, 400 a heavy one.
/// </summary>
[MemoryDiagnoser]
public class BattleBenchmarks
{
    private const int TimedTicks = 300;

    private BattleScenario _scenario = null!;

    [Params(15, 30, 60, 120, 240, 400)]
    public int Attackers { get; set; }

    [GlobalSetup]
    public void Prepare() => _scenario = BattleScenario.Make(Attackers);

    /// <summary>The first 300 ticks with every attacker on the field; reported per tick.</summary>
    [Benchmark(OperationsPerInvoke = TimedTicks)]
    public int Tick()
    {
        BattleSimulator simulator = _scenario.DeployedSimulator();
        int events = 0;
        for (int i = 0; i < TimedTicks; i++)
        {
            events += simulator.Tick().Count;
        }
        return events;
    }

    /// <summary>Settling the whole recorded battle from its setup.</summary>
    [Benchmark]
    public ReplayOutcome Replay() => BattleReplay.Run(_scenario.Setup(), _scenario.Commands);
}
