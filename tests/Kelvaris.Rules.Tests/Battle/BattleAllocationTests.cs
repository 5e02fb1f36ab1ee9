/*
 * Checks that a battle tick allocates no managed memory once the simulator has warmed up. The
 * shared golden battle is played until its commands are used up, then further ticks are measured.
 */
using Kelvaris.Battle;

namespace Kelvaris.Rules.Tests.Battle;

public class BattleAllocationTests
{
    [Fact]
    public void A_warm_tick_allocates_nothing()
    {
        BattleSetup setup = BattleGoldenTests.Setup();
        BattleSimulator simulator = BattleReplay.Create(setup);
        List<BattleCommand> commands = BattleGoldenTests.Commands();
        int next = 0;
        // Applies the commands due at the current tick before advancing, which relies on the list
        // being sorted by tick.
        void TickWithCommands()
        {
            while (next < commands.Count && commands[next].Tick == simulator.TickIndex)
            {
                simulator.Apply(commands[next++], setup.Stats);
            }
            simulator.Tick();
        }
        while (next < commands.Count)
        {
            TickWithCommands();
        }
        // Extra ticks let reused buffers reach their size before measuring.
        for (int i = 0; i < 20; i++)
        {
            simulator.Tick();
        }

        // The counter covers this thread alone, so tests running in parallel do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        int events = 0;
        for (int i = 0; i < 200 && !simulator.IsOver; i++)
        {
            events += simulator.Tick().Count;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(events > 0, "the measured ticks should fight");
        Assert.Equal(0, allocated);
    }
}
