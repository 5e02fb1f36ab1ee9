/*
 * Tests a battle from start to settlement over HTTP: the start and its refusals, command packets,
 * the finish, expiry, and what is written to both players. The server's verdict is held against
 * BattleReplay run locally on the setup from the start reply and the same commands, so most
 * expectations follow the replay and not fixed numbers. Each test case gets its own WarRig with an
 * attacker and a defender. Tests arrange special cases by changing state, records or the clock on
 * the server object, and this has to happen before the request that depends on it.
 */
using System.Text.Json;
using Kelvaris.Battle;
using Kelvaris.Persistence;
using Kelvaris.Rules;
using Kelvaris.Server.Accounts;

namespace Kelvaris.Server.Tests.Battles;

public sealed class BattleTests : IAsyncLifetime
{
    private WarRig _war = null!;
    private (string Token, string Id) _attacker;
    private (string Token, string Id) _defender;

    /// <summary>
    /// The attacker gets the rig's default army, which the tests count as 12 troopers; the defender
    /// gets a garrison of 4.
    /// </summary>
    public async Task InitializeAsync()
    {
        _war = await WarRig.StartAsync();
        _attacker = await _war.PlayerAsync("attacker-device-0", "Attacker");
        _defender = await _war.PlayerAsync("defender-device-0", "Defender", troopers: 4);
    }

    public async Task DisposeAsync() => await _war.DisposeAsync();

    [Fact]
    public async Task A_whole_battle_gets_the_verdict_of_a_local_replay_applied_to_both_players_once()
    {
        var started = await _war.StartAsync(_attacker.Token, _defender.Id);
        Assert.Equal(200, started.Status);
        var battleId = (string)started.Json["battleId"]!;
        // The start reply carries the whole setup, which is what lets a client, or this test,
        // replay the battle and reach the same result.
        var setup = WarRig.SetupOf(started);
        Assert.Equal(12, setup.StrikeForce![WarRig.Unit]);
        Assert.Equal(4, setup.Defenders![WarRig.Unit]);
        Assert.Equal(_war.Server.StateOf(_defender.Id).State.Buildings.Count, setup.Buildings!.Count);
        Assert.Equal(("Defender", false), ((string)started.Json["defenderName"]!, (bool)started.Json["isRevenge"]!));

        // The strike is split: six commands go ahead in a packet and the rest come with the
        // finish. The server must join them in that order to match a replay of the whole list.
        var strike = WarRig.Strike(12, endTick: 1500);
        Assert.Equal(200, (await _war.SendAsync(_attacker.Token, battleId, "commands", strike.Take(6))).Status);
        // Moves the settlement away from the start time, so the army's return below can only be
        // right if it is counted from the finish. It must stay within the battle's expiry, or the
        // finish would be refused.
        _war.Run.Time.Advance(150);
        var finish = await _war.SendAsync(_attacker.Token, battleId, "finish", strike.Skip(6));

        Assert.Equal(200, finish.Status);
        var local = BattleReplay.Run(setup, strike);
        var verdict = finish.Json;
        Assert.Equal(local.Result!.Stars, (int)verdict["stars"]!);
        Assert.Equal(local.Result.Destruction, (float)verdict["destruction"]!);
        Assert.Equal((local.CommandsApplied, local.CommandsRejected), ((int)verdict["commandsApplied"]!, (int)verdict["commandsRejected"]!));
        // Unit types without losses can be missing on either side, so both read as zero.
        Assert.Equal(local.Result.UnitsLost.GetValueOrDefault(WarRig.Unit), (int?)verdict["unitsLost"]![WarRig.Unit] ?? 0);

        var attacker = _war.Server.RecordOf(_attacker.Id);
        var defender = _war.Server.RecordOf(_defender.Id);
        // Losses are taken from the armies the players hold on the server, the attacker's 12 and
        // the defender's 4.
        Assert.Equal(12 - local.Result.UnitsLost.GetValueOrDefault(WarRig.Unit), attacker.State.Army.Sum(u => u.Count));
        Assert.Equal(4 - local.Result.DefendersLost.GetValueOrDefault(WarRig.Unit), defender.State.Army.Sum(u => u.Count));
        Assert.Equal((int)verdict["warPoints"]!, attacker.WarPoints);
        Assert.Equal(TestTime.T0.AddSeconds(150) + WarRules.ReturnTime(0), attacker.ArmyReturnUtc);
        // Only a defeat shields the defender. This and the stats below follow the local result, so
        // the test holds whichever side wins.
        Assert.Equal(local.Result.IsVictory, defender.ShieldUntilUtc is not null);
        Assert.Equal((local.Result.IsVictory ? 1 : 0, local.Result.IsVictory ? 0 : 1), (attacker.Stats.AttacksWon, attacker.Stats.AttacksLost));
        Assert.Equal((local.Result.IsVictory ? 1 : 0, local.Result.IsVictory ? 0 : 1), (defender.Stats.DefencesLost, defender.Stats.DefencesWon));
        // Both players must be released, or neither could take part in another battle.
        Assert.Null(attacker.OpenBattleId);
        Assert.Null(defender.DefendingBattleId);

        // Sent again (its answer lost), the finish answers the same verdict and changes nothing.
        var versions = (_war.Server.StateOf(_attacker.Id).Version, _war.Server.StateOf(_defender.Id).Version);
        // The repeat carries the whole strike, not just the second half, and still gets the first
        // verdict: a settled battle does not look at new commands.
        var again = await _war.SendAsync(_attacker.Token, battleId, "finish", strike);
        Assert.Equal((200, finish.Body), (again.Status, again.Body));
        Assert.Equal(versions, (_war.Server.StateOf(_attacker.Id).Version, _war.Server.StateOf(_defender.Id).Version));
        // Unlike a finish, a late command packet has no earlier answer to repeat and is a
        // conflict.
        Assert.Equal(409, (await _war.SendAsync(_attacker.Token, battleId, "commands", strike)).Status);
    }

    [Fact]
    public async Task A_finish_that_claims_more_than_its_commands_earn_gets_the_replayed_verdict()
    {
        var started = await _war.StartAsync(_attacker.Token, _defender.Id);
        var battleId = (string)started.Json["battleId"]!;
        // Read before the finish, to show afterwards that no ore has moved.
        var ore = StateEngine.Balance(_war.Server.StateOf(_defender.Id).State, "regolith");

        // Claims a perfect win in several spellings and nesting levels next to a single command
        // that earns nothing. Only the commands may count.
        var finish = await _war.Run.SendAsync(
            HttpMethod.Post,
            $"/v1/battle/{battleId}/finish",
            "{\"commands\":[{\"Tick\":0,\"Type\":4}],\"stars\":3,\"destruction\":1.0,\"lootOre\":99999,\"Stars\":3,\"Result\":{\"Stars\":3}}",
            _attacker.Token);

        Assert.Equal(200, finish.Status);
        Assert.Equal((0, 0f, 0), ((int)finish.Json["stars"]!, (float)finish.Json["destruction"]!, (int)finish.Json["lootOre"]!));
        Assert.Equal(ore, StateEngine.Balance(_war.Server.StateOf(_defender.Id).State, "regolith"));
        // An attack that earns no stars costs the attacker points.
        Assert.True((int)finish.Json["pointsDelta"]! < 0);
    }

    [Fact]
    public async Task A_won_battle_moves_the_loot_shields_the_defender_and_writes_a_report_for_each_side()
    {
        // A defender with no garrison and a base of one station falls to twelve troopers.
        _war.Server.ChangeState(_defender.Id, s =>
        {
            s.Army = [];
            s.Buildings = [.. s.Buildings.Where(b => WarRig.Catalog.Building(b.DefinitionId)!.IsStation)];
            s.Balances["regolith"] = 4000;
        });
        // The balance and the powers are read before the battle, because the settlement changes
        // the states they come from. The points are worked out for three stars, which the local
        // replay confirms below.
        var oreBefore = StateEngine.Balance(_war.Server.StateOf(_attacker.Id).State, "regolith");
        var points = WarRules.AttackerDelta(3, Power.Of(_war.Server.StateOf(_attacker.Id).State, WarRig.Catalog), Power.Of(_war.Server.StateOf(_defender.Id).State, WarRig.Catalog), 1, 1);
        var started = await _war.StartAsync(_attacker.Token, _defender.Id);
        var battleId = (string)started.Json["battleId"]!;
        var strike = WarRig.Strike(12, endTick: 1700);
        var local = BattleReplay.Run(WarRig.SetupOf(started), strike);
        // Checks the arrangement first: if the strike no longer earned three stars, the test would
        // stop here and not at a misleading loot or points number.
        Assert.Equal(3, local.Result!.Stars);

        var finish = await _war.SendAsync(_attacker.Token, battleId, "finish", strike);

        var loot = (int)finish.Json["lootOre"]!;
        // What the defender loses the attacker gains: a loot of L leaves 4000 - L on one side and
        // adds L on the other, so no ore is made or lost.
        Assert.Equal(WarRules.Loot(4000, 0, 1, 1f, 1), loot);
        Assert.Equal(4000 - loot, StateEngine.Balance(_war.Server.StateOf(_defender.Id).State, "regolith"));
        Assert.Equal(oreBefore + loot, StateEngine.Balance(_war.Server.StateOf(_attacker.Id).State, "regolith"));
        // The clock has not moved since the start, so the shield and the repairs count from T0.
        Assert.Equal(TestTime.T0 + WarRules.ShieldAfterDefeat, _war.Server.RecordOf(_defender.Id).ShieldUntilUtc);
        Assert.Equal(points, (int)finish.Json["pointsDelta"]!);
        Assert.Equal(points, _war.Server.RecordOf(_attacker.Id).WarPoints);
        // Checks every building left in the base, with the repair time that belongs to three
        // stars.
        Assert.All(
            _war.Server.StateOf(_defender.Id).State.Buildings,
            b => Assert.Equal(StateEngine.Iso(TestTime.T0 + WarRules.RepairTime(3)), b.RepairUntilUtc));

        // The order of these reads matters: fetching the reports marks them as seen, but the reply
        // that does so still counts them as unseen.
        var outgoing = await _war.Run.SendAsync(HttpMethod.Get, "/v1/reports", token: _attacker.Token);
        var incoming = await _war.Run.SendAsync(HttpMethod.Get, "/v1/reports", token: _defender.Token);
        Assert.Equal((1, 1), ((int)outgoing.Json["unseen"]!, (int)incoming.Json["unseen"]!));
        var mine = outgoing.Json["items"]![0]!;
        var theirs = incoming.Json["items"]![0]!;
        // The same battle seen from both sides. The report gives destruction as a whole
        // percentage, 100, where the verdict uses a fraction. Only the defender, who was attacked,
        // may take revenge, and its points fall by the fixed DefenseLoss.
        Assert.Equal((battleId, false, _defender.Id, "Defender", 3, 100, loot, false), ((string)mine["battleId"]!, (bool)mine["incoming"]!, (string)mine["otherId"]!, (string)mine["otherName"]!, (int)mine["stars"]!, (int)mine["destruction"]!, (int)mine["lootOre"]!, (bool)mine["canRevenge"]!));
        Assert.Equal((battleId, true, _attacker.Id, -WarRules.DefenseLoss, true, false), ((string)theirs["battleId"]!, (bool)theirs["incoming"]!, (string)theirs["otherId"]!, (int)theirs["pointsDelta"]!, (bool)theirs["canRevenge"]!, (bool)theirs["seen"]!));
        Assert.Equal(TestTime.T0 + WarRules.ShieldAfterDefeat, (DateTime)incoming.Json["shieldUntilUtc"]!);

        // The second read finds the report seen and nothing left unseen.
        var seen = await _war.Run.SendAsync(HttpMethod.Get, "/v1/reports", token: _defender.Token);
        Assert.Equal((0, true), ((int)seen.Json["unseen"]!, (bool)seen.Json["items"]![0]!["seen"]!));
        var stats = await _war.Run.SendAsync(HttpMethod.Get, "/v1/profile/stats", token: _defender.Token);
        Assert.Equal("{\"attacksWon\":0,\"attacksLost\":0,\"defencesWon\":0,\"defencesLost\":1}", stats.Body);

        // The defender strikes back with a new garrison: a revenge.
        _war.Server.ChangeState(_defender.Id, s => s.Army = [new UnitCountDto { UnitId = WarRig.Unit, Count = 4 }]);
        // The army was emptied at the top of the test, so the defender can only strike with the
        // four units it was just given.
        var revenge = await _war.StartAsync(_defender.Token, _attacker.Id, troopers: 4);
        Assert.Equal(200, revenge.Status);
        Assert.True((bool)revenge.Json["isRevenge"]!);
    }

    [Fact]
    public async Task Two_attackers_racing_for_one_defender_get_one_battle_between_them()
    {
        var second = await _war.PlayerAsync("second-device-000", "Second");

        // Both requests are under way at once and either may win, so the checks below sort the
        // statuses and do not expect a certain winner.
        var answers = await Task.WhenAll(_war.StartAsync(_attacker.Token, _defender.Id), _war.StartAsync(second.Token, _defender.Id));

        Assert.Equal([200, 409], answers.Select(a => a.Status).Order());
        Assert.Equal("battle in progress", (string?)answers.Single(a => a.Status == 409).Json["error"]);
        // WhenAll keeps the order of its tasks, so the first answer belongs to _attacker whichever
        // request was handled first.
        var winner = answers[0].Status == 200 ? _attacker : second;
        var battleId = (string)answers.Single(a => a.Status == 200).Json["battleId"]!;
        Assert.Equal(battleId, _war.Server.RecordOf(_defender.Id).DefendingBattleId);
        // The battle that won the race must be a working one that its owner can finish.
        Assert.Equal(200, (await _war.SendAsync(winner.Token, battleId, "finish", WarRig.Strike(12, 300))).Status);
    }

    [Fact]
    public async Task Command_packets_are_kept_once_per_key_and_only_from_the_battles_attacker()
    {
        var started = await _war.StartAsync(_attacker.Token, _defender.Id);
        var battleId = (string)started.Json["battleId"]!;
        var strike = WarRig.Strike(12, 1500);

        // The repeat with the same key must return the first answer, with 4 commands received and
        // not 8.
        var first = await _war.SendAsync(_attacker.Token, battleId, "commands", strike.Take(4), key: "packet-1");
        var repeat = await _war.SendAsync(_attacker.Token, battleId, "commands", strike.Take(4), key: "packet-1");
        // The defender takes part in this battle but is still refused: only the attacker may send
        // commands or finish.
        var foreign = await _war.SendAsync(_defender.Token, battleId, "commands", strike.Take(4));
        var unknown = await _war.SendAsync(_attacker.Token, "0000", "commands", strike.Take(4));
        // MaxCommands more on top of the four already kept goes over the limit for the battle.
        var tooMany = await _war.SendAsync(_attacker.Token, battleId, "commands", Enumerable.Repeat(BattleCommand.All(1), BattleReplay.MaxCommands));

        Assert.Equal((200, 4), (first.Status, (int)first.Json["received"]!));
        Assert.Equal(first.Body, repeat.Body);
        Assert.Equal((403, "not your battle"), (foreign.Status, (string?)foreign.Json["error"]));
        Assert.Equal((404, "no such battle"), (unknown.Status, (string?)unknown.Json["error"]));
        Assert.Equal((400, "too many commands"), (tooMany.Status, (string?)tooMany.Json["error"]));
        Assert.Equal(403, (await _war.SendAsync(_defender.Token, battleId, "finish", strike)).Status);

        var finish = await _war.SendAsync(_attacker.Token, battleId, "finish", strike.Skip(4), key: "finish-1");
        // Matches a replay of the plain strike, so neither the repeated packet nor the refused
        // ones left a command behind.
        Assert.Equal(BattleReplay.Run(WarRig.SetupOf(started), strike).CommandsApplied, (int)finish.Json["commandsApplied"]!);
        // The same key with an empty list still returns the first answer.
        Assert.Equal(finish.Body, (await _war.SendAsync(_attacker.Token, battleId, "finish", [], key: "finish-1")).Body);
    }

    [Fact]
    public async Task A_battle_past_its_time_refuses_its_packets_and_is_settled_once_with_what_it_received()
    {
        var started = await _war.StartAsync(_attacker.Token, _defender.Id);
        var battleId = (string)started.Json["battleId"]!;
        Assert.Equal(200, (await _war.SendAsync(_attacker.Token, battleId, "commands", WarRig.Strike(12, 1500).Take(3))).Status);
        // One second past the expiry given in the start reply, reached by setting the clock
        // directly.
        _war.Run.Time.Now = (DateTime)started.Json["expiresUtc"]! + TimeSpan.FromSeconds(1);

        var commands = await _war.SendAsync(_attacker.Token, battleId, "commands", [BattleCommand.All(3)]);
        // A late finish is refused too, and sending it again makes no difference.
        var finish = await _war.SendAsync(_attacker.Token, battleId, "finish", [BattleCommand.EndAt(10)]);
        var again = await _war.SendAsync(_attacker.Token, battleId, "finish", []);

        Assert.Equal((410, "battle expired"), (commands.Status, (string?)commands.Json["error"]));
        Assert.Equal((410, 410), (finish.Status, again.Status));
        var attacker = _war.Server.RecordOf(_attacker.Id);
        // Three late requests came in, yet the battle must count once in the stats and leave one
        // report.
        Assert.Equal(1, attacker.Stats.AttacksWon + attacker.Stats.AttacksLost);
        Assert.Null(attacker.OpenBattleId);
        Assert.Single((await _war.Run.SendAsync(HttpMethod.Get, "/v1/reports", token: _attacker.Token)).Json["items"]!.AsArray());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(20)]
    public async Task A_battle_lasts_its_length_and_the_finish_grace_in_server_time_scaled_for_a_fast_clock(double scale)
    {
        // The scale is fixed when the server starts, so this test needs a rig of its own.
        await using var war = await WarRig.StartAsync(battleTimeScale: scale);
        var attacker = await war.PlayerAsync("attacker-device-1", "Attacker");
        var defender = await war.PlayerAsync("defender-device-1", "Defender", troopers: 4);

        var started = await war.StartAsync(attacker.Token, defender.Id);

        // The grace is scaled together with the battle length. If the two came to 200 seconds, the
        // battle would expire 200 seconds after the start at scale 1 and 4000 at scale 20.
        var length = TimeSpan.FromSeconds(WarRig.SetupOf(started).Config!.MaxDurationSeconds) + Kelvaris.Server.Api.BattleApi.FinishGrace;
        Assert.Equal(TestTime.T0 + length * scale, (DateTime)started.Json["expiresUtc"]!);
    }

    [Fact]
    public async Task Units_whose_training_ended_after_the_last_command_may_attack_at_once()
    {
        // Twelve units at 20 seconds each take 240 seconds, and the training began 300 seconds
        // ago, so they are done. The stored state still shows an empty army, so the start has to
        // bring it up to the server time before it checks the strike force.
        _war.Server.ChangeState(_attacker.Id, s =>
        {
            s.Army = [];
            s.Buildings.Add(new BuildingDto
            {
                Uid = 900,
                DefinitionId = "barracks",
                X = 2,
                Y = 2,
                Training = [new TrainingBatchDto { UnitId = WarRig.Unit, Remaining = 12, SecondsPerUnit = 20, StartedUtc = StateEngine.Iso(TestTime.T0.AddMinutes(-5)) }],
            });
        });

        var started = await _war.StartAsync(_attacker.Token, _defender.Id);

        Assert.Equal(200, started.Status);
        // The units stay in the attacker's army while the battle is open; losses are only taken at
        // the settlement.
        Assert.Equal(12, _war.Server.RecordOf(_attacker.Id).State.Army.Sum(u => u.Count));
    }

    [Fact]
    public async Task A_battle_nobody_finishes_is_settled_by_the_servers_round()
    {
        var started = await _war.StartAsync(_attacker.Token, _defender.Id);
        _war.Run.Time.Now = (DateTime)started.Json["expiresUtc"]! + TimeSpan.FromSeconds(1);

        // No request reaches the battle after its expiry, so the server's own round has to settle
        // it and release both players.
        _war.Server.PlayRound();

        Assert.Null(_war.Server.RecordOf(_attacker.Id).OpenBattleId);
        Assert.Null(_war.Server.RecordOf(_defender.Id).DefendingBattleId);
        // The attacker sent no commands, so the defence counts as won.
        Assert.Equal(1, _war.Server.RecordOf(_defender.Id).Stats.DefencesWon);
    }

    /// <summary>
    /// Case name, status and error text. A target that is not a neighbour gives 404, a strike force
    /// that cannot be used gives 400, and a start that conflicts with the current situation gives
    /// 409. The names must match the labels in the switch below, because an unmatched one would
    /// leave a valid start.
    /// </summary>
    public static TheoryData<string, int, string> Refusals => new()
    {
        { "unknown", 404, "not a neighbour" },
        { "self", 404, "not a neighbour" },
        { "shielded", 409, "shielded" },
        { "army away", 409, "army returning" },
        { "attack limit", 409, "daily attack limit" },
        { "attacked today", 409, "already attacked today" },
        { "out of reach", 409, "target out of reach" },
        { "more units", 400, "units not available" },
        { "unknown unit", 400, "units not available" },
        { "no units", 400, "empty strike force" },
        { "battle running", 409, "battle in progress" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_start_the_rules_forbid_is_refused_with_its_reason_and_changes_nothing(string @case, int status, string error)
    {
        // These defaults make a start that would succeed, so each case below changes just what its
        // refusal needs.
        var target = _defender.Id;
        var force = $"{{\"{WarRig.Unit}\":12}}";
        var now = TestTime.T0;
        switch (@case)
        {
            case "unknown":
                target = "nobody";
                break;
            case "self":
                target = _attacker.Id;
                break;
            case "shielded":
                _war.Server.ChangeRecord(_defender.Id, r => r.ShieldUntilUtc = now.AddHours(1));
                break;
            case "army away":
                _war.Server.ChangeRecord(_attacker.Id, r => r.ArmyReturnUtc = now.AddMinutes(1));
                break;
            case "attack limit":
                // Fills the day's allowance with attacks one minute apart. They are aimed at a
                // bot, so the rule against attacking the same target again is not what refuses the
                // start.
                _war.Server.ChangeRecord(_attacker.Id, r => r.Attacks = [.. Enumerable.Range(0, WarRules.MaxAttacksPerDay).Select(i => new AttackEntry { TargetId = "bot01", AtUtc = now.AddMinutes(-i) })]);
                break;
            case "attacked today":
                // 23 hours ago is still within the day.
                _war.Server.ChangeRecord(_attacker.Id, r => r.Attacks = [new AttackEntry { TargetId = _defender.Id, AtUtc = now.AddHours(-23) }]);
                break;
            case "out of reach":
                _war.Server.ChangeState(_defender.Id, s => s.Level = 3);
                break;
            case "more units":
                // One more than the 12 troopers the attacker has.
                force = $"{{\"{WarRig.Unit}\":13}}";
                break;
            case "unknown unit":
                force = "{\"dragon\":1}";
                break;
            case "no units":
                // A unit listed with a count of zero is treated as no units at all.
                force = $"{{\"{WarRig.Unit}\":0}}";
                break;
            case "battle running":
                // The attacker opens a battle with someone else, so the defender is free and the
                // refusal comes from the attacker's own open battle.
                var other = await _war.PlayerAsync("other-target-0000", "Other Target");
                Assert.Equal(200, (await _war.StartAsync(_attacker.Token, other.Id)).Status);
                break;
        }

        // Read after the switch, because arranging a case can itself raise a version.
        var before = (_war.Server.StateOf(_attacker.Id).Version, _war.Server.StateOf(_defender.Id).Version);
        var answer = await _war.Run.SendAsync(HttpMethod.Post, "/v1/battle/start", $"{{\"targetId\":\"{target}\",\"strikeForce\":{force}}}", _attacker.Token);

        Assert.Equal((status, error), (answer.Status, (string?)answer.Json["error"]));
        Assert.Equal(before, (_war.Server.StateOf(_attacker.Id).Version, _war.Server.StateOf(_defender.Id).Version));
    }

    [Fact]
    public async Task A_battle_start_lets_the_attack_limits_run_from_the_servers_clock()
    {
        // The attack is 23 hours old and still blocks the target. One more hour makes it exactly
        // 24 hours old, which is already enough to allow a new one.
        _war.Server.ChangeRecord(_attacker.Id, r => r.Attacks = [new AttackEntry { TargetId = _defender.Id, AtUtc = TestTime.T0.AddHours(-23) }]);
        Assert.Equal(409, (await _war.StartAsync(_attacker.Token, _defender.Id)).Status);

        _war.Run.Time.Advance(TimeSpan.FromHours(1).TotalSeconds);

        Assert.Equal(200, (await _war.StartAsync(_attacker.Token, _defender.Id)).Status);
    }
}
