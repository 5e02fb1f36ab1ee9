/*
 * Plays one career for each pairing of a start date and a run length, each on its own server and
 * clock, and checks how many neighbours can be attacked at the listed levels. A career ages the
 * server day by day, then lets two scripted players take turns until both reach the last level.
 * Careers run concurrently and share one dictionary, which keeps the lowest count seen for each
 * date, run length and level. The checks come after all careers have ended.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using Xunit.Abstractions;

namespace Kelvaris.Server.Tests.World;

/// <summary>
/// On any date and however long the server has run, a player at each level, grown by the rules through the
/// real API, finds at least three neighbours the war rules let it attack.
/// </summary>
public sealed class ReachTests(ITestOutputHelper output)
{
    /// <summary>
    /// Keep these ascending from 1: the last entry ends a career, and level 1 is measured at
    /// sign-in rather than on a level-up.
    /// </summary>
    private static readonly int[] Levels = [1, 2, 3, 5, 8, 10, 15];

    // Every weekday, hours round the clock, over one year.
    private static readonly DateTime[] Dates =
    [
        new(2027, 1, 5, 3, 0, 0, DateTimeKind.Utc),
        new(2027, 2, 20, 17, 30, 0, DateTimeKind.Utc),
        new(2027, 4, 11, 9, 15, 0, DateTimeKind.Utc),
        new(2027, 6, 30, 23, 45, 0, DateTimeKind.Utc),
        new(2027, 8, 16, 12, 0, 0, DateTimeKind.Utc),
        new(2027, 10, 7, 6, 40, 0, DateTimeKind.Utc),
        new(2027, 12, 24, 20, 10, 0, DateTimeKind.Utc),
    ];

    private static readonly int[] RunDays = [0, 3, 30];

    [Fact]
    public async Task Every_level_finds_three_targets_on_any_date_after_any_run_time()
    {
        var counts = new ConcurrentDictionary<(DateTime Date, int Days, int Level), int>();
        // Limits how many servers run at once: 2 processors give 0, raised to 1; 12 give 3; 16 or
        // more give 4.
        using var slots = new SemaphoreSlim(Math.Clamp(Environment.ProcessorCount / 4, 1, 4));
        await Task.WhenAll(
            from date in Dates
            from days in RunDays
            select Task.Run(async () =>
            {
                await slots.WaitAsync();
                try
                {
                    await CareerAsync(date, days, counts);
                }
                finally
                {
                    slots.Release();
                }
            }));

        var table = Table(counts);
        // The table goes out before the assertions, so a failed check still leaves the numbers to
        // read.
        output.WriteLine(table);
        var folder = Path.Combine(AppContext.BaseDirectory, "TestResults");
        Directory.CreateDirectory(folder);
        await File.WriteAllTextAsync(Path.Combine(folder, "world-reach.txt"), table);
        // Expects 7 × 3 × 7 = 147 cells. A level both players jumped over has no cell, which the
        // check below would not notice.
        Assert.Equal(Dates.Length * RunDays.Length * Levels.Length, counts.Count);
        Assert.All(counts, c => Assert.True(c.Value >= 3, $"{c.Key}: {c.Value} target(s)"));
    }

    private static async Task CareerAsync(DateTime date, int days, ConcurrentDictionary<(DateTime, int, int), int> counts)
    {
        var time = new TestTime { Now = date };
        await using var run = await RunningServer.StartAsync(time: time);
        run.Server.PlayRound();
        // One round per simulated day on top of the first, so 30 days make 31 rounds.
        for (var day = 0; day < days; day++)
        {
            time.Now = time.Now.AddDays(1);
            run.Server.PlayRound();
        }

        // Two players: a command can lift a player over a level at once, and the other then holds it.
        var players = new List<ScriptedPlayer>();
        for (var p = 0; p < 2; p++)
        {
            var player = await ScriptedPlayer.SignInAsync(run, $"reach-device-000{p}", "Climber " + p, seed: (date.DayOfYear * 31) + days + (p * 7));
            players.Add(player);
            Note(counts, (date, days, 1), await TargetsAsync(run, player.Token));
        }

        var levels = players.ToDictionary(p => p, _ => 1);
        for (var sessions = 0; levels.Values.Any(l => l < Levels[^1]); sessions++)
        {
            // Turns a stalled career into a failure instead of an endless loop; the count covers
            // both players' sessions.
            Assert.True(sessions < 4000, $"level {Levels[^1]} not reached from {date:u} after {days} days");
            // Both players share one clock, and a session moves it forward, so the earlier session
            // must go first or the other player's would be passed over.
            var next = players.Where(p => levels[p] < Levels[^1]).MinBy(p => p.NextSession)!;
            levels[next] = await next.PlaySessionAsync(async reached =>
            {
                // Measured inside the session, while the player still holds the level; a later
                // command may raise it again before the session returns.
                if (Levels.Contains(reached))
                    Note(counts, (date, days, reached), await TargetsAsync(run, next.Token));
            });
        }
    }

    // The fewest targets any player found at the level.
    private static void Note(ConcurrentDictionary<(DateTime, int, int), int> counts, (DateTime, int, int) cell, int targets) =>
        counts.AddOrUpdate(cell, targets, (_, seen) => Math.Min(seen, targets));

    private static async Task<int> TargetsAsync(RunningServer run, string token)
    {
        var world = await run.SendAsync(HttpMethod.Get, "/v1/world", token: token);
        Assert.Equal(200, world.Status);
        return world.Json["neighbors"]!.AsArray().Count(n => (bool)n!["canAttack"]!);
    }

    /// <summary>
    /// Rows follow the input arrays, not the dictionary's order, and a level without a count prints
    /// as a dash.
    /// </summary>
    private static string Table(ConcurrentDictionary<(DateTime Date, int Days, int Level), int> counts)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"{"start (UTC)",-22}{"run",5}").AppendJoin("", Levels.Select(l => $"{"L" + l,5}")).AppendLine();
        foreach (var date in Dates)
        {
            foreach (var days in RunDays)
            {
                text.Append(CultureInfo.InvariantCulture, $"{date,-22:ddd yyyy-MM-dd HH:mm}{days + "d",5}");
                foreach (var level in Levels)
                    text.Append(CultureInfo.InvariantCulture, $"{(counts.TryGetValue((date, days, level), out var n) ? n.ToString(CultureInfo.InvariantCulture) : "-"),5}");
                text.AppendLine();
            }
        }

        return text.ToString();
    }
}
