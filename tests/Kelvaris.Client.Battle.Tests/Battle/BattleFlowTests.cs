/*
 * Checks how BattleFlow turns frame time into simulator ticks, on a battle loaded through FlowRig.
 */
using Kelvaris.Battle;
using Kelvaris.Localization;
using Kelvaris.Map;

namespace Kelvaris.Client.Battle.Tests.Battle;

[Collection(FlowCollection.Name)]
public sealed class BattleFlowTests
{
    [Fact]
    public void A_long_frame_runs_twenty_ticks_and_carries_the_rest()
    {
        using var rig = new FlowRig();
        var flow = rig.LoadBattle();
        var before = flow.Sim!.TickIndex;
        var backlog = flow.Backlog;

        rig.Host.RunFrame(2.5f);

        Assert.Equal(before + BattleFlow.MaxTicksPerFrame, flow.Sim.TickIndex);
        // 2.5 s is worth 25 ticks of 0.1 s: 20 run now, five wait as 0.5 s for the next frame.
        Assert.Equal(backlog + 0.5f, flow.Backlog, 3);
        rig.Host.RunFrame(0f);
        Assert.Equal(before + 25, flow.Sim.TickIndex);

        var ticks = flow.Sim.TickIndex;
        rig.Host.RunFrames(60, 0.016f);
        // 0.96 s gives nine or ten, depending on the backlog.
        Assert.InRange(flow.Sim.TickIndex - ticks, 9, 10);
    }
}
