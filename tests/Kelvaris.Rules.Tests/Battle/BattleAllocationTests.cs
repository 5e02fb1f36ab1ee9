/*
 * Checks that BattleSimulator.Tick allocates no managed memory, by reading the thread's allocation
 * counter before and after it. One test measures a stretch of ticks once all commands are used up,
 * the other every tick of a whole battle. Commands are applied outside the measured spans, so only
 * Tick is held to the rule.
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
        void TickWithCommands()
        {
            // Only the head of the list is compared with the tick index, so the commands must be
            // sorted by tick: one whose tick has passed would block those behind it.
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
        for (int i = 0; i < 20; i++)
        {
            simulator.Tick();
        }

        // The counter belongs to this thread, so tests running in parallel on others do not
        // disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        int events = 0;
        for (int i = 0; i < 200 && !simulator.IsOver; i++)
        {
            events += simulator.Tick().Count;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Without events the ticks might have had nothing to do, and zero bytes would prove
        // little.
        Assert.True(events > 0, "the measured ticks should fight");
        Assert.Equal(0, allocated);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void No_tick_allocates_the_first_and_the_ending_one_included(bool crowded)
    {
        // The first run is thrown away: it takes one-time costs such as JIT compilation and static
        // initialisation, so the second can demand zero from its first tick on.
        PlayCountingBytes(crowded);
        List<long> bytes = PlayCountingBytes(crowded);

        Assert.True(bytes.Count > 50, "the battle should last");
        Assert.All(bytes, b => Assert.Equal(0, b));
    }

    /// <summary>The golden battle, or a crowded one, ticked to its end; the bytes each tick allocates.</summary>
    private static List<long> PlayCountingBytes(bool crowded)
    {
        BattleSetup setup = BattleGoldenTests.Setup();
        List<BattleCommand> commands = BattleGoldenTests.Commands();
        if (crowded)
        {
            setup.StrikeForce!["rover"] = 80;
            for (int i = 0; i < 60; i++)
            {
                // Spreads 60 rovers over ticks 0 to 6, in three rows of 20. For i = 45 that is
                // tick 3, x = 1.25 and y = 17.5, since i / 20 is an integer division.
                commands.Add(BattleCommand.DeployAt(i % 7, "rover", 0.25f * (i % 20), 19.5f - (i / 20)));
            }
            // The added commands start again at tick 0, so the list has to be sorted once more.
            // OrderBy is stable and keeps the order within a tick.
            commands = commands.OrderBy(c => c.Tick).ToList();
        }
        BattleSimulator simulator = BattleReplay.Create(setup);
        var bytes = new List<long>(2000);
        int next = 0;
        while (!simulator.IsOver)
        {
            while (next < commands.Count && commands[next].Tick == simulator.TickIndex)
            {
                simulator.Apply(commands[next++], setup.Stats);
            }
            long before = GC.GetAllocatedBytesForCurrentThread();
            simulator.Tick();
            // The difference is computed before Add runs, so growth of the list is never counted.
            bytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        // Ended is the reason given when a command stops the battle; this one has to reach its own
        // conclusion, so that the ending tick is measured too.
        Assert.NotEqual(BattleEndReason.Ended, simulator.Result!.Reason);
        return bytes;
    }
}
