/*
 * Compares what killed game processes printed with the balances the server holds at the end. A
 * first run makes the player, and the test then writes that player's starting balances through the
 * server itself. Each killed run carries on the command numbering of the one before, and its
 * output and the queue file decide which indexes count as queued. A last run adds no commands and
 * waits for the queue to empty, after which the sums are checked. The processes and the test's own
 * server use the same data folder, so each is stopped before the next starts.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kelvaris.Net;
using Kelvaris.Persistence;
using Kelvaris.Rules;

namespace Kelvaris.Desktop.Tests.Process;

/// <summary>
/// The whole game (client and built-in server in one process) killed by its process id at random moments of a burst
/// of commands, then started again: nothing acknowledged or queued before a kill is lost or applied twice.
/// </summary>
public sealed class WholeGameKillTests : IDisposable
{
    private const int Kills = 20;
    private const int BurstLength = 30;
    private const int PauseMilliseconds = 40;
    private const int Premium = 10_000_000;

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly string _data = Path.Combine(Path.GetTempPath(), "kelvaris-kills-" + Guid.NewGuid().ToString("N"));

    [Theory]
    [InlineData(4512, "2026-03-14T09:00:00Z")]
    [InlineData(77, "2027-11-02T23:30:00Z")]
    public void Twenty_kills_mid_burst_lose_no_queued_command_and_apply_none_twice(int seed, string date)
    {
        // The seed repeats the sequence of delays, not the exact moment of each kill, which still
        // depends on how fast the process runs.
        var random = new Random(seed);
        var utc = DateTime.Parse(date, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal);
        var player = FirstRun(utc);
        GiveTheExchange(player, utc);

        var queued = new SortedSet<int>();
        var next = 0;
        for (var kill = 0; kill < Kills; kill++)
        {
            using var game = GameProcessRig.Burst(_data, utc, next, BurstLength, PauseMilliseconds);
            Assert.NotNull(game.WaitForLine("ready", Patience));
            // Waits 0 to 1499 ms: the pauses of a burst add up to 30 * 40 = 1200 ms, and the extra
            // 300 lets some kills land near or after its end.
            Thread.Sleep(random.Next(0, (BurstLength * PauseMilliseconds) + 300));
            Assert.False(game.HasExited, string.Join("\n", game.Lines));
            game.Kill();
            // The queue file has to be read here, after the kill and before the next run starts
            // sending what it holds.
            next = Account(game.Lines, queued, next);
        }

        using (var last = GameProcessRig.Burst(_data, utc, next, 0, 0))
        {
            Assert.True(last.WaitForLine("drained", Patience) is not null, string.Join("\n", last.Lines));
            Assert.True(last.WaitForExit(Patience));
            Assert.Equal(0, last.ExitCode);
        }

        var state = ServerState(player, utc);
        var engine = new StateEngine(Catalog());
        // Without this the equalities below would also hold for an empty set: 0 regolith and an
        // untouched 10,000,000 helion.
        Assert.True(queued.Count > Kills, $"only {queued.Count} command(s) were queued before the kills");
        Assert.Equal(queued.Sum(i => (long)GameProcess.AmountOf(i)), StateEngine.Balance(state, "regolith"));
        // Costs are worked out command by command, as each exchange is a command of its own, and
        // not from the summed amount.
        Assert.Equal(Premium - queued.Sum(i => (long)engine.ExchangeCost(GameProcess.AmountOf(i))), StateEngine.Balance(state, "helion"));
    }

    /// <summary>
    /// Takes what a killed run queued: every "queued" line, and the command it was queuing when killed if the queue
    /// file holds it (the write can land just before the kill). Returns the index the next run starts from.
    /// </summary>
    private int Account(IReadOnlyList<string> lines, SortedSet<int> queued, int next)
    {
        foreach (var line in lines)
        {
            var words = line.Split(' ');
            if (words is ["queued", var index])
                queued.Add(int.Parse(index, CultureInfo.InvariantCulture));
            Assert.False(words is ["refused", ..], line);
            if (words is ["queuing", var started])
                next = Math.Max(next, int.Parse(started, CultureInfo.InvariantCulture) + 1);
        }

        // After "queued 4" and "queuing 5" next is 6, so index 5 is in doubt and counts if its
        // amount is in the file. At -1 no command was ever started.
        var unanswered = next - 1;
        if (unanswered >= 0 && !queued.Contains(unanswered) && QueueFileAmounts().Contains(GameProcess.AmountOf(unanswered)))
            queued.Add(unanswered);
        return next;
    }

    private HashSet<int> QueueFileAmounts()
    {
        var path = Path.Combine(_data, CommandQueueFile.FileName);
        if (!File.Exists(path))
            return [];
        var file = JsonNode.Parse(File.ReadAllText(path))!;
        // The commands are either the whole file or an array inside an object. Each amount is
        // stored as text, hence the cast to string before parsing.
        var commands = file is JsonArray old ? old : file[CommandQueueFile.CommandsMember]!.AsArray();
        return commands.Select(c => int.Parse((string)c!["Args"]!["amount"]!, CultureInfo.InvariantCulture)).ToHashSet();
    }

    private string FirstRun(DateTime utc)
    {
        using var first = GameProcessRig.Burst(_data, utc, 0, 0, 0);
        var ready = first.WaitForLine("ready", Patience);
        Assert.True(ready is not null, string.Join("\n", first.Lines));
        Assert.True(first.WaitForExit(Patience));
        Assert.Equal(0, first.ExitCode);
        // The second word of the "ready" line is the player's id.
        return ready.Split(' ')[1];
    }

    /// <summary>The exchange asks for level 4 and premium currency: the server's own hook gives both, with no soft currency.</summary>
    private void GiveTheExchange(string player, DateTime utc)
    {
        var server = LaunchedGame.StartBuiltInServer(_data, new GameProcess.FrozenClock(utc));
        try
        {
            server.ChangeState(player, state =>
            {
                state.Level = 4;
                state.Balances["helion"] = Premium;
                state.Balances["regolith"] = 0;
            });
        }
        finally
        {
            // Blocks until the server has stopped, even when the change throws, because the next
            // process opens the same folder.
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    private GameStateDto ServerState(string player, DateTime utc)
    {
        var server = LaunchedGame.StartBuiltInServer(_data, new GameProcess.FrozenClock(utc));
        try
        {
            return server.StateOf(player).State;
        }
        finally
        {
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    private static GameCatalog Catalog() =>
        JsonSerializer.Deserialize<GameCatalog>(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Catalog.json")), RulesJson.Options)!;

    public void Dispose()
    {
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }
}
