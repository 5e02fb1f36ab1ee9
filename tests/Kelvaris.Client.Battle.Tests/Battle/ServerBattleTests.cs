/*
 * Checks that a battle fought against the server ends with a verdict matching the local
 * simulation, and that commands survive refused requests and lost answers. Each test builds a
 * battle on a FlowRig, records commands through Strike, lets frames run, then waits for the finish
 * and compares the flow's state with the requests the rig has seen. CommandsOf and KeyOf read
 * those requests back, so that bodies and idempotency keys can be compared between attempts. The
 * outcome also passes through the static BattleContext, so these tests rely on not running beside
 * others that use it.
 */
using System.Text.Json;
using Kelvaris.Battle;
using Kelvaris.Map;
using Kelvaris.Net;
using Kelvaris.Rules;
using Kelvaris.Server;
using Kelvaris.Server.Faults;

namespace Kelvaris.Client.Battle.Tests.Battle;

[Collection(FlowCollection.Name)]
public sealed class ServerBattleTests
{
    private const int Troopers = 6;

    /// <summary>Deploys the whole strike force on the map's edge and sends it at the first building, all in one tick.</summary>
    internal static void Strike(BattleFlow flow)
    {
        // Read before the first deployment, so the check below proves that no tick passed in
        // between. Six deployments and one focus order make seven commands, the number the tests
        // build their counts on.
        var tick = flow.Sim!.TickIndex;
        for (var i = 0; i < Troopers; i++)
            Assert.True(flow.TryDeployAt(flow.view!.CellToWorld(0.5f, 1f + i)), flow.LastHint);
        flow.FocusOn(flow.Sim.Buildings[0].Id);
        Assert.All(flow.Recorded, c => Assert.Equal(tick, c.Tick));
        Assert.Contains(flow.Recorded, c => c.Type == BattleCommandType.Focus);
    }

    internal static List<BattleCommand> CommandsOf(SeenRequest request) =>
        JsonSerializer.Deserialize<Body>(request.Body, RulesJson.Options)!.commands;

    /// <summary>
    /// Header names are compared without regard to case, as HTTP treats them. A request without the
    /// header yields null.
    /// </summary>
    private static string? KeyOf(SeenRequest request) =>
        request.Headers.FirstOrDefault(h => h.Key.Equals(ServerClient.IdempotencyKeyHeader, StringComparison.OrdinalIgnoreCase)).Value;

    /// <summary>
    /// Ownership of the rig goes to the caller, which is why each test binds it to a using variable
    /// right after the call.
    /// </summary>
    private static (FlowRig Rig, BattleFlow Flow) ServerBattle()
    {
        var rig = new FlowRig();
        var target = rig.Defender();
        rig.GiveArmy(Troopers);
        return (rig, rig.StartServerBattle(target, Troopers));
    }

    [Fact]
    public void The_verdict_equals_the_local_result_for_the_same_commands()
    {
        var (rig, flow) = ServerBattle();
        using var _ = rig;
        Assert.True(flow.IsServerBattle);
        Strike(flow);
        var recorded = flow.Recorded.Count;

        rig.FightToTheEnd(flow);
        rig.WaitFinish(flow);

        var local = flow.Sim!.Result!;
        var verdict = Assert.IsType<ServerClient.FinishBattleResponse>(flow.Verdict);
        Assert.Equal(BattleFinishState.Settled, flow.FinishState);
        Assert.Equal(local.Stars, verdict.stars);
        Assert.Equal(local.Destruction, verdict.destruction);
        // A missing entry counts as no losses on both sides, and so does a missing loss map in the
        // verdict.
        Assert.Equal(local.UnitsLost.GetValueOrDefault(FlowRig.Unit), verdict.unitsLost?.GetValueOrDefault(FlowRig.Unit) ?? 0);
        // The battle ended by itself: the end command appended at its last tick is past the replay's end.
        Assert.Equal(recorded, verdict.commandsApplied);
        Assert.Equal(0, verdict.commandsRejected);
        Assert.Same(verdict, BattleContext.ServerResult);
        Assert.Same(local, BattleContext.PendingResult);
        Assert.Contains(rig.Host.Log.Lines(Engine.Logging.LogLevel.Info), l => l.Contains("Server verdict: " + verdict.stars + "★", StringComparison.Ordinal));
    }

    public static TheoryData<string, int, int> FinishCases => new()
    {
        { "answered at once", 0, 0 },
        { "one refusal, then the same tail again", 1, 0 },
        { "one answer lost after the server settled, then the same key again", 0, 1 },
        { "three refusals: given up", 3, 0 },
    };

    [Theory]
    [MemberData(nameof(FinishCases))]
    public void The_finish_sends_the_same_tail_under_one_key_until_it_has_the_verdict(string name, int refusals, int lostAnswers)
    {
        Assert.NotNull(name);
        var (rig, flow) = ServerBattle();
        using var _ = rig;
        // The path contains the battle's id, which exists only once the server battle has started,
        // so the faults are armed after that and before EndBattle sends the finish.
        var finishPath = $"/v1/battle/{BattleContext.Server!.battleId}/finish";
        if (refusals > 0)
            rig.Server.Faults.Next(finishPath, Fault.StatusCode(503, "unavailable"), refusals);
        if (lostAnswers > 0)
            rig.Relay.LoseNextAnswers("/finish", lostAnswers);
        Strike(flow);
        rig.Host.RunFrames(10, 0.1f);
        flow.EndBattle();
        // Holds the tick on which the battle was ended, not a number of commands. The ten frames
        // before it add up to one second, so the tick is past zero.
        var recorded = flow.Sim!.TickIndex;
        Assert.True(flow.IsOver);

        rig.WaitFinish(flow);

        var finishes = rig.Seen("/finish");
        // Each refusal or lost answer costs one more request, up to the attempt limit: one refusal
        // gives 1 + 0 + 1 = 2 requests, while three refusals would give 4 and are cut off at
        // FinishAttempts.
        Assert.Equal(Math.Min(refusals + lostAnswers + 1, BattleFlow.FinishAttempts), finishes.Count);
        var first = CommandsOf(finishes[0]);
        Assert.Single(first, c => c.Type == BattleCommandType.End);
        // Six deployments, the focus order and the end command: eight in all, so no earlier packet
        // has taken any of them out of the tail.
        Assert.Equal(Troopers + 2, first.Count);
        Assert.All(finishes, f => Assert.Equal(finishes[0].Body, f.Body));
        Assert.All(finishes, f => Assert.Equal(KeyOf(finishes[0]), KeyOf(f)));
        // Needed beside the comparison above, because requests that all lack a key would also
        // compare equal.
        Assert.NotNull(KeyOf(finishes[0]));
        Assert.True(recorded > 0);

        if (refusals >= BattleFlow.FinishAttempts)
        {
            Assert.Equal(BattleFinishState.GaveUp, flow.FinishState);
            Assert.Null(flow.Verdict);
            Assert.Null(BattleContext.ServerResult);
            Assert.Equal(Kelvaris.Localization.Loc.Get("battle.no_server"), flow.LastHint);
            Assert.Contains(rig.Warnings, w => w.Contains("Battle finish failed: ", StringComparison.Ordinal));
            // Counted before going home, so that a pull made by the home scene can be told from
            // earlier ones.
            var pulls = rig.Seen("/v1/state").Count;
            flow.ReturnHome();
            var home = rig.WaitHome();
            Assert.Same(flow.Sim.Result, home.LastResult);
            // Holds even though no verdict arrived: giving up still hands the local result home
            // marked as server-settled, and home then pulls the state.
            Assert.True(home.LastWasServerSettled);
            Assert.False(BattleContext.HasPendingResult);
            Assert.True(rig.Host.RunUntilReal(() => rig.Seen("/v1/state").Count > pulls, TimeSpan.FromSeconds(20), 0.05f), "home did not pull");
            return;
        }

        var verdict = Assert.IsType<ServerClient.FinishBattleResponse>(flow.Verdict);
        // Every command, the end among them, was applied exactly once.
        Assert.Equal(Troopers + 2, verdict.commandsApplied);
        Assert.Equal(0, verdict.commandsRejected);
        Assert.Equal(flow.Sim.Result!.Stars, verdict.stars);
    }

    [Fact]
    public void Packets_go_at_twenty_commands_and_after_ten_seconds_and_a_lost_one_is_applied_once()
    {
        var (rig, flow) = ServerBattle();
        using var _ = rig;
        Strike(flow);
        // Tops the batch up to exactly one packet, which works only if AllAttack records one
        // command per call. With a packet size of twenty, Strike's seven leave thirteen to add.
        for (var i = flow.Recorded.Count; i < flow.packetCommands; i++)
            flow.AllAttack();
        rig.Host.RunFrame(0.1f);
        // A request is seen before its answer has been handled, so the wait also needs the packet
        // to be out of flight. Only then is the waiting count settled.
        Assert.True(rig.Host.RunUntilReal(() => rig.Seen("/commands").Count == 1 && !IsInFlight(flow), TimeSpan.FromSeconds(20), 0f));
        Assert.Equal(flow.packetCommands, CommandsOf(rig.Seen("/commands")[0]).Count);
        Assert.Equal(0, flow.Waiting);

        // One command and no packet for ten seconds: the next check sends a packet of one, whose answer is lost.
        rig.Relay.LoseNextAnswers("/commands");
        flow.AllAttack();
        // With a ten-second interval this stops at nine seconds, where no second packet may exist
        // yet; the next run reaches 10.5 and crosses the limit.
        rig.Host.RunFor(flow.packetSeconds - 1f, 0.5f);
        Assert.Single(rig.Seen("/commands"));
        rig.Host.RunFor(1.5f, 0.5f);
        Assert.True(rig.Host.RunUntilReal(() => rig.Seen("/commands").Count == 2 && !IsInFlight(flow), TimeSpan.FromSeconds(20), 0f));
        Assert.Single(CommandsOf(rig.Seen("/commands")[1]));
        Assert.Equal(1, flow.Waiting);
        Assert.Contains(rig.Warnings, w => w.Contains("Battle packet failed: ", StringComparison.Ordinal));

        // Recorded meanwhile, a command waits behind the failed packet, which goes first and under its first key.
        flow.FocusDefenses();
        rig.Host.RunFor(flow.packetSeconds + 0.5f, 0.5f);
        Assert.True(rig.Host.RunUntilReal(() => rig.Seen("/commands").Count >= 3 && !IsInFlight(flow), TimeSpan.FromSeconds(20), 0f));
        var posts = rig.Seen("/commands");
        // Equal bodies show that the later command was not merged into the retry. Changing the
        // body under an already used key would break the exactly-once rule.
        Assert.Equal(posts[1].Body, posts[2].Body);
        Assert.Equal(KeyOf(posts[1]), KeyOf(posts[2]));

        flow.EndBattle();
        rig.WaitFinish(flow);
        // Grouping by key counts the retried packet once, although it was posted twice. The
        // commands of the finish request are then added.
        var sent = rig.Seen("/commands").DistinctBy(KeyOf).Sum(p => CommandsOf(p).Count) + CommandsOf(Assert.Single(rig.Seen("/finish"))).Count;
        Assert.True(sent >= flow.packetCommands + 2);
        var verdict = Assert.IsType<ServerClient.FinishBattleResponse>(flow.Verdict);
        // Applied and rejected are summed because the test makes no claim that each order is
        // accepted, only that each is counted once. A packet applied twice would push the sum
        // above what was sent.
        Assert.Equal(sent, verdict.commandsApplied + verdict.commandsRejected);
    }

    private static bool IsInFlight(BattleFlow flow) => flow.PacketInFlight;

    private sealed class Body
    {
        /// <summary>
        /// System.Text.Json skips public fields by default, so reading this list depends on the
        /// options CommandsOf passes. Without field support the list would stay empty.
        /// </summary>
        public List<BattleCommand> commands = [];
    }
}
