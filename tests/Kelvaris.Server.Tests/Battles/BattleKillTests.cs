/*
 * Checks that a battle's result survives the server process being killed around the finish
 * request. Players are first created by an in-process server on a temporary folder; a separate
 * server process then opens that folder, starts the battle and is killed, and a second process
 * opens it again. The finish is sent again there, and the army, reports and stats must show the
 * battle applied exactly once.
 */
using static Kelvaris.Server.Tests.RunningServer;

namespace Kelvaris.Server.Tests.Battles;

public sealed class BattleKillTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// With true, the reply has arrived before the kill, so the result must already be kept. With
    /// false, the kill races the request and may land before, during or after its handling.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_kill_between_a_finish_and_its_reply_loses_nothing_and_applies_nothing_twice(bool waitForReply)
    {
        (string Token, string Id) attacker, defender;
        // Uses the current time instead of the fixed test time, because the server process started
        // later on this folder is given no test clock. The block ends before that process starts,
        // so the two do not hold the folder together.
        await using (var war = await WarRig.StartAsync(_folder.Path, new TestTime { Now = DateTime.UtcNow }))
        {
            attacker = await war.PlayerAsync("kill-attacker-000", "Attacker");
            defender = await war.PlayerAsync("kill-defender-000", "Defender", troopers: 4);
        }

        var strike = WarRig.Strike(12, endTick: 1500);
        string battleId;
        await using (var server = await ServerProcessRig.StartAsync(_folder.Path))
        {
            var started = await SendAsync(server.Http, HttpMethod.Post, "/v1/battle/start", $"{{\"targetId\":\"{defender.Id}\",\"strikeForce\":{{\"{WarRig.Unit}\":12}}}}", attacker.Token);
            Assert.Equal(200, started.Status);
            battleId = (string)started.Json["battleId"]!;
            // Not awaited here, so that the kill can overtake it.
            var finish = SendAsync(server.Http, HttpMethod.Post, $"/v1/battle/{battleId}/finish", WarRig.Commands(strike), attacker.Token, "finish-key");
            if (waitForReply)
                Assert.Equal(200, (await finish).Status);
            await server.KillAsync();
        }

        await using var restarted = await ServerProcessRig.StartAsync(_folder.Path);
        // Same key and same commands as before. If the first finish was kept, this returns its
        // verdict; if it was lost, this one settles the battle.
        var repeat = await SendAsync(restarted.Http, HttpMethod.Post, $"/v1/battle/{battleId}/finish", WarRig.Commands(strike), attacker.Token, "finish-key");
        // Sent without the key and with no commands, yet it must return the same body: a settled
        // battle answers with its verdict and is not judged again.
        var unkeyed = await SendAsync(restarted.Http, HttpMethod.Post, $"/v1/battle/{battleId}/finish", WarRig.Commands([]), attacker.Token);

        Assert.Equal(200, repeat.Status);
        Assert.Equal(repeat.Body, unkeyed.Body);
        // A unit type without losses may be missing from the reply and then counts as zero.
        var lost = (int?)repeat.Json["unitsLost"]![WarRig.Unit] ?? 0;
        var state = await SendAsync(restarted.Http, HttpMethod.Get, "/v1/state", token: attacker.Token);
        // A loss taken twice would show here: with 5 lost, 7 must remain, not 2.
        Assert.Equal(12 - lost, state.Json["State"]!["Army"]!.AsArray().Sum(u => (int)u!["Count"]!));
        foreach (var token in new[] { attacker.Token, defender.Token })
        {
            var reports = await SendAsync(restarted.Http, HttpMethod.Get, "/v1/reports", token: token);
            Assert.Equal([battleId], reports.Json["items"]!.AsArray().Select(r => (string)r!["battleId"]!));
        }

        var stats = await SendAsync(restarted.Http, HttpMethod.Get, "/v1/profile/stats", token: attacker.Token);
        // The sum is checked because either side may win; it must be one battle in total.
        Assert.Equal(1, (int)stats.Json["attacksWon"]! + (int)stats.Json["attacksLost"]!);
    }
}
