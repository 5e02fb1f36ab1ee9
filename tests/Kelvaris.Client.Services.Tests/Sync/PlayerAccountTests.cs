using System.Text.Json;
using Kelvaris.Net;
using Kelvaris.Persistence;
using Kelvaris.Rules;
using Kelvaris.Server.Faults;

namespace Kelvaris.Client.Services.Tests.Sync;

/// <summary>
/// The player last played here is remembered across runs: a server that lost or cannot read the account never swaps
/// the cached base for another player's without a word, and a refused account keeps everything the device holds.
/// </summary>
public sealed class PlayerAccountTests
{
    [Fact]
    public async Task A_damaged_account_is_refused_with_its_status_and_the_base_and_queue_stay_until_it_is_mended()
    {
        await using var rig = await SyncRig.StartAsync();
        rig.Online();
        var player = rig.PlayerId;
        await rig.Server.GoDownAsync();
        rig.MoveStationSteps(3);
        rig.Advance(1.5);
        rig.WaitIdle();
        var played = rig.StationCell;
        rig.Stop();

        // The server came back without the account's file and refuses the device instead of making it a new one.
        rig.Server.LoseAccounts();
        await rig.Server.ComeUpAsync();
        var posted = rig.Server.Batches().Count;
        rig.Server.Server.Faults.Next(LoopbackServer.AuthPath, Fault.StatusCode(503, SyncService.AccountDamagedError), calls: 2);
        rig.Launch();
        var holds = new List<SyncHold>();
        rig.Sync.HoldChanged += holds.Add;
        rig.Begin();
        rig.Advance(60);
        rig.Sync.RequestPull();
        rig.Settle();

        Assert.Equal(SyncHold.AccountDamaged, rig.Sync.Hold);
        Assert.Equal(SyncService.AccountDamagedStatus, rig.Statuses[^1]);
        Assert.Equal(played, rig.StationCell);
        Assert.Equal(3, rig.Sync.Pending);
        Assert.Equal(posted + 1, rig.Server.Batches().Count);
        Assert.Equal(player, DeviceIdentity.PlayerId);
        Assert.Empty(rig.Rejections);

        // Once the server answers again, the sign-in goes on; here it can only make a new account, and says so.
        rig.Sync.RequestPull();
        rig.WaitIdle();
        Assert.Equal([SyncHold.AccountDamaged, SyncHold.None], holds);
        Assert.NotEqual(player, rig.PlayerId);
        Assert.Contains(rig.Warnings, l => l.StartsWith($"[Kelvaris] Signed in as player {rig.PlayerId}, not {player}", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_sign_in_after_a_restart_that_lands_on_another_player_keeps_the_old_base_aside_and_says_where()
    {
        await using var rig = await SyncRig.StartAsync();
        rig.Online();
        var player = rig.PlayerId;
        rig.MoveStation(12, 12);
        rig.Advance(1.5);
        rig.WaitForBatches(1);
        rig.MoveStation(13, 12);
        rig.Advance(1.2);
        rig.Stop();
        await rig.Server.GoDownAsync();
        rig.Server.LoseAccounts();
        await rig.Server.ComeUpAsync();
        var calls = rig.Server.Calls().Count;

        rig.Launch();
        var changes = new List<(string, string, string?)>();
        rig.Sync.PlayerChanged += (from, to, kept) => changes.Add((from, to, kept));
        rig.Begin();

        var (from, to, kept) = Assert.Single(changes);
        Assert.Equal((player, rig.PlayerId), (from, to));
        Assert.NotEqual(player, to);
        Assert.Equal(Path.Combine(rig.DataFolder, $"state.player-{player}.json"), kept);
        var keptBase = JsonSerializer.Deserialize<GameStateDto>(File.ReadAllText(kept!), RulesJson.Options)!;
        Assert.Equal((13, 12), (keptBase.Buildings[0].X, keptBase.Buildings[0].Y));
        Assert.Contains($"[Kelvaris] Signed in as player {to}, not {player} who was last played here: their base is kept in {kept}", rig.Warnings);
        Assert.Contains("signed in as another player", rig.Statuses);
        Assert.Equal(["move_building " + SyncService.AccountChangedError], rig.Rejections);
        // The only post is the one whose token the server no longer knew; nothing goes to the new player.
        Assert.Equal(["POST /v1/commands", "POST /v1/auth/device", "GET /v1/state"], rig.Server.Calls().Skip(calls));
        Assert.Equal(rig.ServerStationCell, rig.StationCell);
        Assert.Equal(to, DeviceIdentity.PlayerId);
    }
}
