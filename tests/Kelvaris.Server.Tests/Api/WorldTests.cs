/*
 * Tests the world map, the view of a neighbour's base and the leaderboard, as one signed-in player
 * sees them over HTTP. Each test starts its own WarRig, adds named players, and sets up shields,
 * points or balances directly on the server object before asking the endpoints. Expected numbers
 * come from the same rule functions, Power and WarRules, applied to the server's state, so a
 * change to those rules carries over to the expectations.
 */
using Kelvaris.Rules;
using Kelvaris.Server.Tests.Battles;

namespace Kelvaris.Server.Tests.Api;

public sealed class WorldTests : IAsyncLifetime
{
    private WarRig _war = null!;

    public async Task InitializeAsync() => _war = await WarRig.StartAsync();

    public async Task DisposeAsync() => await _war.DisposeAsync();

    [Fact]
    public async Task A_new_player_finds_the_bots_and_the_named_players_as_neighbours_and_not_itself()
    {
        var me = await _war.PlayerAsync("world-device-0000", "Explorer");
        var other = await _war.PlayerAsync("world-device-0001", "Neighbour");
        // This account signs in without being given a name, so it must not show up among the
        // neighbours counted below.
        await _war.Run.SignInAsync("unnamed-device-00");

        var world = await _war.Run.SendAsync(HttpMethod.Get, "/v1/world", token: me.Token);

        Assert.Equal(200, world.Status);
        var neighbours = world.Json["neighbors"]!.AsArray();
        var ids = neighbours.Select(n => (string)n!["id"]!).ToList();
        // Eight bots and the one other named player make nine. The caller and the unnamed account
        // are left out.
        Assert.Equal(9, ids.Count);
        Assert.Contains(other.Id, ids);
        Assert.Equal(8, ids.Count(id => id.StartsWith("bot", StringComparison.Ordinal)));
        Assert.DoesNotContain(me.Id, ids);
        // Neighbours come in ordinal order of their ids, and the slot is the position in that
        // order, 0 to 8. The order must not depend on culture, or the slots would move.
        Assert.Equal(ids.Order(StringComparer.Ordinal), ids);
        Assert.Equal(Enumerable.Range(0, 9), neighbours.Select(n => (int)n!["slot"]!));
        Assert.All(neighbours, n => Assert.InRange((float)n!["mapX"]!, 0f, 1f));
        Assert.Equal((me.Id, "Explorer", 1), ((string)world.Json["me"]!["id"]!, (string)world.Json["me"]!["name"]!, (int)world.Json["planetId"]!));
        Assert.Equal((0, 0), ((int)world.Json["warPoints"]!, (int)world.Json["unseenReports"]!));
        Assert.Null(world.Json["armyReturnUtc"]);

        var node = neighbours.Single(n => (string)n!["id"]! == other.Id)!;
        Assert.True((bool)node["canAttack"]!);
        Assert.True((bool)node["online"]!);
        // Power is worked out from the neighbour's current state on the server, so the map and the
        // rules must agree on the number.
        Assert.Equal(Power.Of(_war.Server.StateOf(other.Id).State, WarRig.Catalog), (int)node["power"]!);
    }

    [Fact]
    public async Task A_neighbours_shield_and_the_attackers_returning_army_close_the_attack()
    {
        var me = await _war.PlayerAsync("world-device-0002", "Explorer");
        var other = await _war.PlayerAsync("world-device-0003", "Neighbour");
        // Set straight on the record, so no battle has to be fought to get a shield.
        _war.Server.ChangeRecord(other.Id, r => r.ShieldUntilUtc = TestTime.T0.AddHours(2));

        var world = await _war.Run.SendAsync(HttpMethod.Get, "/v1/world", token: me.Token);

        var node = world.Json["neighbors"]!.AsArray().Single(n => (string)n!["id"]! == other.Id)!;
        Assert.Equal((false, TestTime.T0.AddHours(2)), ((bool)node["canAttack"]!, (DateTime)node["shieldUntilUtc"]!));
        // The first request showed the effect of one neighbour's shield. From here the caller's
        // own army is away, which must close the attack on everyone, shielded or not.
        _war.Server.ChangeRecord(me.Id, r => r.ArmyReturnUtc = TestTime.T0.AddMinutes(5));
        world = await _war.Run.SendAsync(HttpMethod.Get, "/v1/world", token: me.Token);
        Assert.Equal(TestTime.T0.AddMinutes(5), (DateTime)world.Json["armyReturnUtc"]!);
        Assert.All(world.Json["neighbors"]!.AsArray(), n => Assert.False((bool)n!["canAttack"]!));
    }

    [Fact]
    public async Task A_neighbours_base_shows_its_buildings_garrison_and_loot_and_a_stranger_gets_404()
    {
        var me = await _war.PlayerAsync("world-device-0004", "Explorer");
        // The seven troopers must come back as the defenders count of the base.
        var other = await _war.PlayerAsync("world-device-0005", "Neighbour", troopers: 7);
        _war.Server.ChangeState(other.Id, s => s.Balances["regolith"] = 5000);

        var answer = await _war.Run.SendAsync(HttpMethod.Get, $"/v1/world/{other.Id}/base", token: me.Token);

        Assert.Equal(200, answer.Status);
        var state = _war.Server.StateOf(other.Id).State;
        Assert.Equal((other.Id, "Neighbour", 7), ((string)answer.Json["id"]!, (string)answer.Json["name"]!, (int)answer.Json["defenders"]!));
        // Compares definition and position in list order, so the reply must keep the order of the
        // buildings in the state.
        Assert.Equal(state.Buildings.Select(b => (b.DefinitionId, b.X, b.Y)), answer.Json["buildings"]!.AsArray().Select(b => ((string?)b!["definitionId"], (int)b["x"]!, (int)b["y"]!)));
        // The loot shown is what the rules give for a balance of 5000, not the balance itself.
        Assert.Equal(WarRules.Loot(5000, 0, 1, 1f, 1), (int)answer.Json["loot"]!);
        Assert.Equal(404, (await _war.Run.SendAsync(HttpMethod.Get, "/v1/world/nobody/base", token: me.Token)).Status);
        // A player is not its own neighbour, so its own id is answered like an unknown one, while
        // a bot's base can be viewed.
        Assert.Equal(404, (await _war.Run.SendAsync(HttpMethod.Get, $"/v1/world/{me.Id}/base", token: me.Token)).Status);
        Assert.Equal(200, (await _war.Run.SendAsync(HttpMethod.Get, "/v1/world/bot01/base", token: me.Token)).Status);
    }

    [Fact]
    public async Task The_leaderboard_ranks_the_planet_by_war_points_with_the_caller_marked()
    {
        var me = await _war.PlayerAsync("board-device-0000", "Climber");
        var top = await _war.PlayerAsync("board-device-0001", "Leader");
        // The points are not set in ranking order: 900, 400, then 600 for the bot. The board must
        // sort them to 900, 600, 400, which puts the caller at rank 3 behind a bot.
        _war.Server.ChangeRecord(top.Id, r => r.WarPoints = 900);
        _war.Server.ChangeRecord(me.Id, r => r.WarPoints = 400);
        _war.Server.ChangeRecord("bot03", r => r.WarPoints = 600);

        var board = await _war.Run.SendAsync(HttpMethod.Get, "/v1/leaderboard", token: me.Token);

        Assert.Equal(200, board.Status);
        var rows = board.Json["rows"]!.AsArray();
        Assert.Equal([top.Id, "bot03", me.Id], rows.Take(3).Select(r => (string)r!["id"]!));
        // Ranks run from 1 without gaps over the whole board, including the rows whose ids are not
        // checked.
        Assert.Equal(Enumerable.Range(1, rows.Count), rows.Select(r => (int)r!["rank"]!));
        Assert.Equal((3, 400, 1, WarRules.PlanetPromotionPoints), ((int)board.Json["myRank"]!, (int)board.Json["myWarPoints"]!, (int)board.Json["planetId"]!, (int)board.Json["promotionAt"]!));
        Assert.Equal([me.Id], rows.Where(r => (bool)r!["me"]!).Select(r => (string)r!["id"]!));
    }
}
