using System.Text.Json;
using System.Text.Json.Nodes;
using Kelvaris.Net;
using Kelvaris.Rules;

namespace Kelvaris.Client.Services.Tests.Sync;

/// <summary>
/// Playing while the server is down: the commands apply at once and wait in the queue file; the process may stop,
/// even in the middle of writing that file; once the server is back every command reaches it once and in order.
/// </summary>
public sealed class OfflineRoadTests
{
    public enum Stop
    {
        Clean,
        WhileWritingTheQueue,
        OnATornQueueFile,
    }

    [Theory]
    [InlineData(Stop.Clean)]
    [InlineData(Stop.WhileWritingTheQueue)]
    [InlineData(Stop.OnATornQueueFile)]
    public async Task Offline_play_survives_a_restart_and_reaches_the_server_once_and_in_order(Stop stop)
    {
        await using var rig = await SyncRig.StartAsync();
        rig.Online();
        _ = rig.PlayerId;
        await rig.Server.GoDownAsync();

        var played = Play(rig);
        Assert.Equal(played.Count, rig.Sync.Pending);
        Assert.Contains(rig.Warnings, l => l.Contains("Sync failed (0 ", StringComparison.Ordinal));
        var cellPlayed = rig.StationCell;
        rig.Stop();
        var reaching = Tamper(rig, stop, played);

        rig.Launch();
        Assert.Equal(reaching.Count, rig.Sync.Pending);
        Assert.Equal(stop == Stop.OnATornQueueFile, rig.Warnings.Any(l => l.Contains("queue file partly unreadable", StringComparison.Ordinal)));
        rig.Begin();
        Assert.Equal(cellPlayed, rig.StationCell);
        Assert.StartsWith("pull failed: ", rig.Statuses[^1]);
        Assert.True(rig.Sync.Pulled);

        await rig.Server.ComeUpAsync();
        rig.Advance(5.5, frame: 0.5f);
        rig.WaitFor(() => rig.Sync.Pending == 0, "the queue to drain");
        rig.WaitIdle();
        rig.Sync.RequestPull();
        rig.WaitIdle();

        Assert.Equal(reaching, rig.Server.PostedCommands());
        Assert.Equal(rig.Server.Server.StateOf(rig.PlayerId).Version, rig.Sync.Version);
        Assert.Contains(rig.State.Buildings, b => b.DefinitionId == "drone_hub" && (b.X, b.Y) == (10, 10));
        Assert.Equal(LastStationCell(reaching), rig.StationCell);
        Assert.Empty(rig.Rejections);
    }

    [Fact]
    public async Task A_first_run_without_the_server_plays_a_new_game_whose_commands_go_to_the_account_made_later()
    {
        await using var rig = await SyncRig.StartAsync();
        await rig.Server.GoDownAsync();

        rig.Launch().Begin();
        Assert.Equal(2, rig.Statuses.Count);
        Assert.StartsWith("auth failed: ", rig.Statuses[0]);
        Assert.Equal("offline (no token)", rig.Statuses[1]);
        Assert.True(rig.Store.HasState);
        var played = rig.MoveStationSteps(3).Select(m => $"move_building uid=1 x={m.X} y={m.Y}").ToList();
        rig.Advance(10);

        await rig.Server.ComeUpAsync();
        rig.AdvanceUntil(() => rig.Sync.Pending == 0, "the queue to drain");
        rig.WaitIdle();

        // The first post carries no token and meets a 401; the sign-in makes the account and the batch goes again.
        Assert.Equal(["POST /v1/commands", "POST /v1/auth/device", "POST /v1/commands"], rig.Server.Calls().Take(3));
        Assert.Equal(played, rig.Server.Batches()[1].Commands.Select(SyncRig.Describe));
        Assert.Equal(LastStationCell(played), rig.StationCell);
        Assert.Equal(1, rig.Sync.Version);
    }

    /// <summary>Where the last of the described station moves ("move_building uid=1 x=… y=…") leaves the station.</summary>
    private static (int X, int Y) LastStationCell(List<string> commands)
    {
        var words = commands.Last(c => c.StartsWith("move_building uid=1 ", StringComparison.Ordinal)).Split(' ');
        return (int.Parse(words[2]["x=".Length..]), int.Parse(words[3]["y=".Length..]));
    }

    /// <summary>Places a drone hub and moves the station around, with time passing and flushes failing between.</summary>
    private static List<string> Play(SyncRig rig)
    {
        var played = new List<string>();
        Assert.True(rig.Store.Execute(CommandType.PlaceBuilding, ("def", "drone_hub"), ("x", "10"), ("y", "10")).Ok);
        played.Add("place_building def=drone_hub x=10 y=10");
        for (var i = 0; i < 30; i++)
        {
            var (x, y) = (20 + i % 6, 22 + i / 6 % 3);
            Assert.True(rig.MoveStation(x, y).Ok);
            played.Add($"move_building uid=1 x={x} y={y}");
            rig.Advance(2, frame: 0.5f);
        }

        return played;
    }

    /// <summary>Leaves the files as the given way of stopping would; returns the commands that can still reach the server.</summary>
    private static List<string> Tamper(SyncRig rig, Stop stop, List<string> played)
    {
        var folder = rig.DataFolder;
        var queueFile = Path.Combine(folder, CommandQueueFile.FileName);
        switch (stop)
        {
            case Stop.WhileWritingTheQueue:
                {
                    // The write of one more command stopped halfway: only its temporary file is torn.
                    var file = JsonNode.Parse(File.ReadAllText(queueFile))!;
                    file[CommandQueueFile.CommandsMember]!.AsArray().Add(JsonSerializer.SerializeToNode(
                        new GameCommand { Type = CommandType.MoveBuilding, Args = { ["uid"] = "1", ["x"] = "9", ["y"] = "9" } }, RulesJson.Options));
                    var text = file.ToJsonString(RulesJson.Options);
                    File.WriteAllText(queueFile + ".tmp", text[..(text.Length * 2 / 3)]);
                    return played;
                }
            case Stop.OnATornQueueFile:
                {
                    // A file torn inside its last entry, as a writer in place would leave it.
                    var text = File.ReadAllText(queueFile);
                    File.WriteAllText(queueFile, text[..(text.LastIndexOf("{\"Type\"", StringComparison.Ordinal) + 20)]);
                    return played[..^1];
                }
            default:
                return played;
        }
    }
}
