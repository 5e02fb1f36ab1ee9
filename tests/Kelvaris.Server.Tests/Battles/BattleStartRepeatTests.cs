/*
 * Checks what the battle start request does when it is repeated, competes with an open battle,
 * carries a bad key or is given up. xUnit builds a new instance for each test, so InitializeAsync
 * gives every test its own server with an attacker of twelve troopers and a defender of four. The
 * tests send requests through WarRig and then read the record on the server, so an answer and what
 * was kept must agree.
 */
using Kelvaris.Battle;

namespace Kelvaris.Server.Tests.Battles;

public sealed class BattleStartRepeatTests : IAsyncLifetime
{
    private WarRig _war = null!;
    private (string Token, string Id) _attacker;
    private (string Token, string Id) _defender;

    public async Task InitializeAsync()
    {
        _war = await WarRig.StartAsync();
        _attacker = await _war.PlayerAsync("repeat-attacker-0", "Attacker");
        _defender = await _war.PlayerAsync("repeat-defender-0", "Defender", troopers: 4);
    }

    public async Task DisposeAsync() => await _war.DisposeAsync();

    [Fact]
    public async Task A_start_repeated_with_its_key_gets_the_battle_it_opened_and_any_other_start_meets_that_battle()
    {
        var first = await _war.StartAsync(_attacker.Token, _defender.Id, key: "start-1");
        _war.Run.Time.Advance(5);
        var repeat = await _war.StartAsync(_attacker.Token, _defender.Id, key: "start-1");
        // Same key with 3 troopers instead of 12: the key decides, so the changed body must still
        // get the first answer.
        var otherBody = await _war.StartAsync(_attacker.Token, _defender.Id, troopers: 3, key: "start-1");
        var otherKey = await _war.StartAsync(_attacker.Token, _defender.Id, key: "start-2");
        var unkeyed = await _war.StartAsync(_attacker.Token, _defender.Id);

        Assert.Equal((200, 200, 200), (first.Status, repeat.Status, otherBody.Status));
        Assert.Equal(first.Body, repeat.Body);
        Assert.Equal(first.Body, otherBody.Body);
        Assert.Equal((409, 409), (otherKey.Status, unkeyed.Status));
        Assert.Equal(("battle in progress", "battle in progress"), ((string?)otherKey.Json["error"], (string?)unkeyed.Json["error"]));
        var attacker = _war.Server.RecordOf(_attacker.Id);
        Assert.Equal((string)first.Json["battleId"]!, attacker.OpenBattleId);
        // Five starts were sent, yet one attack is on record.
        Assert.Single(attacker.Attacks);

        // The battle it names is the open one: its packets and its finish are taken.
        var battleId = (string)repeat.Json["battleId"]!;
        // Strike(12, 1500) is 14 commands: twelve deploys at ticks 0 to 3, one All and the end.
        // The first packet holds four deploys (ticks 0, 0, 0, 1), and the finish brings the other
        // ten.
        Assert.Equal(200, (await _war.SendAsync(_attacker.Token, battleId, "commands", WarRig.Strike(12, 1500).Take(4))).Status);
        Assert.Equal(200, (await _war.SendAsync(_attacker.Token, battleId, "finish", WarRig.Strike(12, 1500).Skip(4))).Status);
        // The key outlives its battle: the repeat gets the old answer and opens nothing, as the
        // null below shows.
        Assert.Equal(first.Body, (await _war.StartAsync(_attacker.Token, _defender.Id, key: "start-1")).Body);
        Assert.Null(_war.Server.RecordOf(_attacker.Id).OpenBattleId);
    }

    [Fact]
    public async Task A_start_with_a_bad_key_is_refused_and_opens_nothing()
    {
        var answer = await _war.StartAsync(_attacker.Token, _defender.Id, key: "two words");

        Assert.Equal(400, answer.Status);
        Assert.Null(_war.Server.RecordOf(_attacker.Id).OpenBattleId);
        Assert.Empty(_war.Server.RecordOf(_attacker.Id).Attacks);
    }

    [Fact]
    public async Task A_battle_given_up_before_a_unit_was_deployed_frees_the_attacker_at_once()
    {
        var other = await _war.PlayerAsync("repeat-other-0000", "Other", troopers: 4);
        var started = await _war.StartAsync(_attacker.Token, _defender.Id, key: "start-9");
        var battleId = (string)started.Json["battleId"]!;

        // The empty list means no deploy ever reached this battle.
        var given = await _war.SendAsync(_attacker.Token, battleId, "finish", Array.Empty<BattleCommand>(), key: "finish-9");

        Assert.Equal(200, given.Status);
        Assert.Equal((0, 0), ((int)given.Json["stars"]!, (int)given.Json["lootOre"]!));
        // The test clock has not moved, so a return time equal to now means there is no wait.
        Assert.Equal(_war.Run.Time.Now, (DateTime)given.Json["armyReturnUtc"]!);
        var world = await _war.Run.SendAsync(HttpMethod.Get, "/v1/world", token: _attacker.Token);
        Assert.Null(world.Json["armyReturnUtc"]);
        Assert.True((bool)world.Json["neighbors"]!.AsArray().Single(n => (string)n!["id"]! == other.Id)!["canAttack"]!);
        Assert.Equal(200, (await _war.StartAsync(_attacker.Token, other.Id, key: "start-10")).Status);
        // A strike force of 12 is out again, but the army still sums to 12: starting a battle
        // takes no troopers from the state.
        Assert.Equal(12, _war.Server.StateOf(_attacker.Id).State.Army.Sum(u => u.Count));
    }
}
