/*
 * Plays one server battle through the HUD and reads the result panel twice: while the finish call
 * is still under way, and after it has settled. The fault queued on the finish path decides the
 * ending, so it must be queued once the battle has an id and before EndBattle is called. With no
 * refusals the server's verdict fills the panel; with every attempt refused only the local result
 * stays.
 */
using Kelvaris.Battle;
using Kelvaris.Client.Battle.Tests.Battle;
using Kelvaris.Engine.UI;
using Kelvaris.Server.Faults;
using Kelvaris.UI;

namespace Kelvaris.Client.Battle.Tests.Hud;

[Collection(FlowCollection.Name)]
public sealed class BattleHudServerTests
{
    private const int Troopers = 6;

    [Theory]
    [InlineData(0)]
    [InlineData(BattleFlow.FinishAttempts)]
    public void A_server_battle_shows_the_plate_then_the_verdict_or_that_it_could_not_be_confirmed(int refusals)
    {
        using var rig = new FlowRig(ui: true);
        var target = rig.Defender();
        rig.GiveArmy(Troopers);
        var flow = rig.StartServerBattle(target, Troopers);
        rig.Host.RunFrames(2, 0.05f);
        var root = rig.Host.Runtime.Scenes.FindFirst<BattleHudController>()!.Root!;
        Assert.StartsWith("Defender", root.Find<Label>("enemy-name")!.Text, StringComparison.Ordinal);
        Assert.Equal(Display.Flex, root.Find("enemy-level")!.Style.Display);
        var finish = $"/v1/battle/{BattleContext.Server!.battleId}/finish";
        // The verdict is held a second, so the frame after the end finds it on its way however fast the server is.
        rig.Server.Faults.Next(finish, refusals > 0 ? Fault.StatusCode(503, "unavailable") : new Fault { Delay = TimeSpan.FromSeconds(1) }, Math.Max(1, refusals));

        ServerBattleTests.Strike(flow);
        rig.Host.RunFrames(10, 0.1f);
        flow.EndBattle();
        rig.Host.RunFrame(0.02f);
        Assert.Equal("Confirming the result…", root.Find<Label>("result-server")!.Text);
        rig.WaitFinish(flow);
        rig.Host.RunFrame(0.02f);

        var server = root.Find<Label>("result-server")!.Text;
        if (refusals > 0)
        {
            Assert.Equal("Server unreachable. The result was not confirmed", server);
            // Without a verdict the panel keeps the single chip of the local result.
            Assert.Single(root.FindAllClass("result-chip"));
        }
        else
        {
            Assert.StartsWith("War points: ", server, StringComparison.Ordinal);
            Assert.True(root.FindAllClass("result-chip").Count >= 4);
        }
    }
}
