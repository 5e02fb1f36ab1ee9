/*
 * Lets the server's bots play on a simulated clock and checks what that leaves in their records.
 * Both tests start a server with a TestTime, move that time forward, call PlayRound and read the
 * bots back through RecordOf. The long test runs two servers in turn on one temporary folder, so
 * the second can show no more than the first stored. AssertValid checks the bases after each
 * simulated day.
 */
using System.Text.Json;
using Kelvaris.Persistence;
using Kelvaris.Rules;
using Kelvaris.Server.Tests.Battles;

namespace Kelvaris.Server.Tests.Bots;

public sealed class BotRoundsTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task Bots_over_thirty_simulated_days_grow_their_bases_and_keep_them_valid_across_a_restart()
    {
        // The restarted server gets this same clock, so it resumes thirty days on and not at the
        // start time.
        var time = new TestTime();
        var ids = Enumerable.Range(1, 8).Select(i => $"bot{i:D2}").ToList();
        Dictionary<string, string> after;
        await using (var run = await RunningServer.StartAsync(_folder.Path, time))
        {
            // Baseline for the growth checks, read before any round is played.
            var first = ids.ToDictionary(id => id, id => run.Server.RecordOf(id));
            for (var day = 1; day <= 30; day++)
            {
                time.Advance(TimeSpan.FromDays(1).TotalSeconds);
                run.Server.PlayRound();
                foreach (var id in ids)
                    AssertValid(run.Server.RecordOf(id).State);
            }

            foreach (var id in ids)
            {
                var (before, now) = (first[id], run.Server.RecordOf(id));
                Assert.True(now.State.Buildings.Count > before.State.Buildings.Count, $"{id} built nothing");
                Assert.True(now.State.Level > before.State.Level, $"{id} stayed at level {before.State.Level}");
                Assert.True(Power.Of(now.State, WarRig.Catalog) > Power.Of(before.State, WarRig.Catalog));
                // A bot may lag behind the clock but not run ahead of it: on day 30 its play must
                // reach between day 28.5 and day 30.
                Assert.InRange(now.BotPlayedUntilUtc!.Value, time.Now.AddDays(-1.5), time.Now);
                Assert.True(now.Version >= 30, $"{id} played on {now.Version} days only");
            }

            // Taken as text while the server still runs, so the comparison after the restart is by
            // value.
            after = ids.ToDictionary(id => id, id => JsonSerializer.Serialize(run.Server.RecordOf(id).State, RulesJson.Options));
        }

        await using var restarted = await RunningServer.StartAsync(_folder.Path, time);
        Assert.Equal(after, ids.ToDictionary(id => id, id => JsonSerializer.Serialize(restarted.Server.RecordOf(id).State, RulesJson.Options)));
        // Eight bots have records here, yet the count stays 0: bots are not counted as players.
        Assert.Equal(0, restarted.Server.PlayerCount);
    }

    [Fact]
    public async Task A_bot_plays_only_sessions_that_have_ended_on_the_servers_clock()
    {
        var time = new TestTime();
        await using var run = await RunningServer.StartAsync(time: time);
        var made = run.Server.RecordOf("bot01");
        // A new bot is dated two days back, which gives the first round past sessions to play
        // without any advance of the clock.
        Assert.Equal(time.Now - TimeSpan.FromDays(2), made.CreatedUtc);

        run.Server.PlayRound();
        var before = run.Server.RecordOf("bot01");
        Assert.True(before.Version > made.Version, "the head start was not played");
        // A second round at the same instant must store nothing new, hence the equal version.
        run.Server.PlayRound();
        Assert.Equal(before.Version, run.Server.RecordOf("bot01").Version);

        time.Advance(TimeSpan.FromDays(1).TotalSeconds);
        run.Server.PlayRound();
        var played = run.Server.RecordOf("bot01");
        Assert.True(played.Version > before.Version);
        Assert.True(played.LastActiveUtc <= time.Now);
    }

    /// <summary>Every building known, inside the territory and on cells of its own; no balance or army below zero.</summary>
    private static void AssertValid(GameStateDto state)
    {
        var territory = WarRig.Catalog.Territory!;
        var taken = new HashSet<(int, int)>();
        foreach (var building in state.Buildings)
        {
            var info = WarRig.Catalog.Building(building.DefinitionId);
            Assert.NotNull(info);
            // Levels count from 1, so the highest valid level equals the number of level entries.
            Assert.InRange(building.Level, 1, info.Levels!.Count);
            for (var x = building.X; x < building.X + info.Footprint; x++)
            {
                for (var y = building.Y; y < building.Y + info.Footprint; y++)
                {
                    Assert.InRange(x, 0, territory.Width - 1);
                    Assert.InRange(y, 0, territory.Height - 1);
                    // Add returns false for a cell already taken. A building with footprint 2 at
                    // (3,4) claims (3,4), (3,5), (4,4) and (4,5).
                    Assert.True(taken.Add((x, y)), $"cell {x},{y} holds two buildings");
                }
            }
        }

        Assert.All(state.Balances.Values, v => Assert.True(v >= 0));
        Assert.All(state.Army, u => Assert.True(u.Count >= 0));
        Assert.Equal(state.Buildings.Count, state.Buildings.Select(b => b.Uid).Distinct().Count());
    }
}
