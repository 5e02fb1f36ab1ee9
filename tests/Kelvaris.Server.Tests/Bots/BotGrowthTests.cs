/*
 * Checks the bots that the server adds when a player asks for the world and has too few targets.
 * One test grows them on two fresh servers with the same clock and compares the results; the other
 * keeps using up the targets until growth stops at the cap. Both rely on BotIds, which lists bots
 * in number order, so skipping the first BotCount leaves the grown ones.
 */
using System.Text.Json;
using Kelvaris.Persistence;
using Kelvaris.Rules;
using Kelvaris.Server.Bots;
using Kelvaris.Server.Tests.Battles;

namespace Kelvaris.Server.Tests.Bots;

public sealed class BotGrowthTests
{
    private static readonly DateTime Start = new(2027, 5, 9, 18, 20, 0, DateTimeKind.Utc);

    [Fact]
    public async Task Bots_grown_for_a_player_short_of_targets_are_played_games_that_fit_it_and_come_out_alike_on_the_same_clock()
    {
        var grown = new List<string>();
        foreach (var _ in new[] { 1, 2 })
        {
            // Each pass needs a new TestTime, because a clock can be advanced and both passes must
            // begin at Start.
            await using var war = await WarRig.StartAsync(time: new TestTime { Now = Start });
            var me = await war.PlayerAsync("growth-device-000", "Veteran", troopers: 40);
            // Level and army are set before the world is read, since the grown bots must fit them.
            war.Server.ChangeState(me.Id, s => s.Level = 8);
            var world = await war.Run.SendAsync(HttpMethod.Get, "/v1/world", token: me.Token);

            var targets = world.Json["neighbors"]!.AsArray().Where(n => (bool)n!["canAttack"]!).Select(n => (string)n!["id"]!).ToList();
            Assert.True(targets.Count >= 3, $"{targets.Count} target(s)");
            var bots = BotIds(war.Server).Skip(BotRunner.BotCount).ToList();
            Assert.NotEmpty(bots);
            var power = Power.Of(war.Server.StateOf(me.Id).State, WarRig.Catalog);
            foreach (var id in bots)
            {
                var bot = war.Server.RecordOf(id);
                Assert.Contains(id, targets);
                Assert.True(BotRunner.Fits(8, power, bot.State.Level, Power.Of(bot.State, WarRig.Catalog)));
                Assert.Equal((Start - BotRunner.GrowthSpan, Start), (bot.CreatedUtc, bot.BotPlayedUntilUtc!.Value));
                Assert.InRange(bot.LastActiveUtc!.Value, bot.CreatedUtc, Start);
                Assert.True(bot.State.Buildings.Count > 1, $"{id} built nothing");
            }

            grown.Add(JsonSerializer.Serialize(bots.Select(id => war.Server.RecordOf(id).State), RulesJson.Options));
            // Enough targets exist now, so reading the world again must add no bot.
            Assert.Equal(bots, BotIds(war.Server).Skip(BotRunner.BotCount));
            await war.Run.SendAsync(HttpMethod.Get, "/v1/world", token: me.Token);
            Assert.Equal(bots, BotIds(war.Server).Skip(BotRunner.BotCount));
        }

        Assert.Equal(grown[0], grown[1]);
    }

    [Fact]
    public async Task The_world_grows_no_more_bots_than_its_cap_however_often_its_targets_run_out()
    {
        var time = new TestTime { Now = Start };
        await using var war = await WarRig.StartAsync(time: time);
        var me = await war.PlayerAsync("cap-device-00000", "Raider");
        for (var round = 0; round < 20; round++)
        {
            Assert.Equal(200, (await war.Run.SendAsync(HttpMethod.Get, "/v1/world", token: me.Token)).Status);
            // Every bot so far is shielded, as after a defeat: none is a target any more.
            foreach (var id in BotIds(war.Server))
                war.Server.ChangeRecord(id, r => r.ShieldUntilUtc = Start.AddDays(30));
            // Moves past the retry wait so the next read may grow bots again. The shields count
            // from Start, so 20 waits have to stay within their 30 days.
            time.Advance(BotRunner.RetryAfter.TotalSeconds);
        }

        Assert.Equal(BotRunner.BotCount + BotRunner.MaxGrownBots, BotIds(war.Server).Count);
    }

    /// <summary>
    /// Probes bot01, bot02 and so on until RecordOf throws ArgumentException. Numbering must have
    /// no gaps: were bot04 missing, the list would end at bot03.
    /// </summary>
    private static List<string> BotIds(GameServer server)
    {
        var ids = new List<string>();
        for (var i = 1; ; i++)
        {
            var id = $"bot{i:D2}";
            try
            {
                server.RecordOf(id);
            }
            catch (ArgumentException)
            {
                return ids;
            }

            ids.Add(id);
        }
    }
}
