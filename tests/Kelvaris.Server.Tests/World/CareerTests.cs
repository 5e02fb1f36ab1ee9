using System.Text.Json;
using Kelvaris.Battle;
using Kelvaris.Rules;
using Kelvaris.Server.Tests.Battles;
using Xunit.Abstractions;

namespace Kelvaris.Server.Tests.World;

/// <summary>
/// A whole career against the real server on an injected clock: a player played by the rules grows from level 1
/// to level 10, fights a real battle at every level from the one that opens attacks, strikes back once at a
/// rival who attacked it first, and every command it sent was taken.
/// </summary>
public sealed class CareerTests(ITestOutputHelper output)
{
    private const int TopLevel = 10;
    private static readonly int AttackLevel = WarRig.Catalog.Economy!.FeatureLevel("attack");

    [Theory]
    [InlineData("2027-03-14T15:00:00Z")]
    [InlineData("2027-09-01T01:30:00Z")]
    [InlineData("2028-01-01T00:00:00Z")]
    public async Task A_player_grows_to_level_ten_fighting_at_every_level_and_takes_one_revenge(string startUtc)
    {
        var time = new TestTime { Now = DateTime.Parse(startUtc, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.AdjustToUniversal) };
        await using var run = await RunningServer.StartAsync(time: time);
        run.Server.PlayRound();
        var hero = await ScriptedPlayer.SignInAsync(run, "career-device-000", "Hero", seed: 4242);
        var rival = await ScriptedPlayer.SignInAsync(run, "career-device-001", "Rival", seed: 977);
        var fought = new SortedDictionary<int, int>();
        var (owed, revenged) = (false, false);
        var level = 1;

        async Task FightAtAsync(int reached)
        {
            level = reached;
            await TakeRevengeAsync();
            if (level < AttackLevel || fought.ContainsKey(level))
                return;
            // A player who wants to fight at this level trains an army when it has none and waits for it to come home.
            if ((await hero.StateAsync()).State.Army.Sum(u => u.Count) == 0)
                await hero.TrainAsync(most: 8);
            var world = await run.SendAsync(HttpMethod.Get, "/v1/world", token: hero.Token);
            if (world.Json["armyReturnUtc"] is { } back && (DateTime)back > time.Now)
                time.Now = (DateTime)back;
            // The hero's own attacks go to the bots, so that the rival is never shielded by them.
            if (await FirstBotAsync(run, hero) is { } target
                && await FightAsync(run, hero, target) is { } battle)
            {
                Assert.False(battle.Revenge);
                fought[level] = 1;
            }
        }

        // The revenge, as soon as the hero has an army again inside the revenge window.
        async Task TakeRevengeAsync()
        {
            if (owed && await FightAsync(run, hero, rival.Id) is { } revenge)
            {
                Assert.True(revenge.Revenge, "the answer to the rival's attack was no revenge");
                fought[level] = fought.GetValueOrDefault(level) + 1;
                (owed, revenged) = (false, true);
            }
        }

        for (var sessions = 0; level < TopLevel || !fought.ContainsKey(level); sessions++)
        {
            Assert.True(sessions < 3000, $"stuck at level {level} with battles at {string.Join(", ", fought.Keys)}");
            var next = new[] { hero, rival }.MinBy(p => p.NextSession)!;
            // The hero fights as soon as it reaches a level, between two of its commands.
            var after = await next.PlaySessionAsync(next == hero ? FightAtAsync : null);
            if (next == rival)
            {
                // The rival strikes first, once, and the hero owes it a revenge.
                if (!owed && !revenged && level >= AttackLevel && await TargetableAsync(run, rival, hero.Id))
                    owed = await FightAsync(run, rival, hero.Id) is not null;
                continue;
            }

            await FightAtAsync(after);
        }

        output.WriteLine($"from {startUtc}: level {level} on {time.Now:u}, {hero.Posted} commands taken ({hero.Reposted} posted again after a battle), battles by level: {string.Join(", ", fought.Select(f => $"L{f.Key}×{f.Value}"))}, revenge {revenged}");
        Assert.True(revenged, "the rival never attacked");
        Assert.Equal(Enumerable.Range(AttackLevel, TopLevel - AttackLevel + 1), fought.Keys.Where(l => l <= TopLevel));
        var (_, state) = await hero.StateAsync();
        Assert.True(state.Level >= TopLevel);
    }

    private static async Task<bool> TargetableAsync(RunningServer run, ScriptedPlayer attacker, string targetId) =>
        (await WorldAsync(run, attacker)).Any(n => (string)n!["id"]! == targetId && (bool)n["canAttack"]!);

    private static async Task<string?> FirstBotAsync(RunningServer run, ScriptedPlayer attacker) =>
        (await WorldAsync(run, attacker)).Select(n => ((string)n!["id"]!, (bool)n["canAttack"]!))
            .Where(n => n.Item2 && n.Item1.StartsWith("bot", StringComparison.Ordinal)).Select(n => n.Item1).FirstOrDefault();

    private static async Task<System.Text.Json.Nodes.JsonArray> WorldAsync(RunningServer run, ScriptedPlayer player)
    {
        var world = await run.SendAsync(HttpMethod.Get, "/v1/world", token: player.Token);
        Assert.Equal(200, world.Status);
        return world.Json["neighbors"]!.AsArray();
    }

    /// <summary>
    /// A whole battle with the attacker's army: start, half the deployments as a packet, the rest with the finish;
    /// the verdict must be the rules' own replay of the setup. Null when the attacker has no army yet.
    /// </summary>
    private static async Task<(int Stars, bool Revenge)?> FightAsync(RunningServer run, ScriptedPlayer attacker, string targetId)
    {
        var (_, state) = await attacker.StateAsync();
        var force = state.Army.Where(u => u.Count > 0).GroupBy(u => u.UnitId!).ToDictionary(g => g.Key, g => g.Sum(u => u.Count));
        if (force.Count == 0)
            return null;
        var body = JsonSerializer.Serialize(new { targetId, strikeForce = force }, RulesJson.Options);
        var started = await run.SendAsync(HttpMethod.Post, "/v1/battle/start", body, attacker.Token, key: Guid.NewGuid().ToString("N"));
        Assert.True(started.Status == 200, $"start on {targetId}: {started.Status} {started.Body}");
        var battleId = (string)started.Json["battleId"]!;
        var setup = WarRig.SetupOf(started);

        var commands = new List<BattleCommand>();
        var width = setup.Config!.MapWidth;
        var i = 0;
        foreach (var (unit, count) in force)
        {
            for (var n = 0; n < count; n++, i++)
                commands.Add(BattleCommand.DeployAt(i / 4, unit, 0.5f + (i % (width - 1)), 0.3f));
        }

        commands.Add(BattleCommand.All((i / 4) + 1));
        commands.Add(BattleCommand.EndAt((int)(setup.Config.MaxDurationSeconds / setup.Config.TickSeconds)));
        var expected = BattleReplay.Run(setup, commands).Result!;
        var half = commands.Count / 2;
        Assert.Equal(200, (await run.SendAsync(HttpMethod.Post, $"/v1/battle/{battleId}/commands", WarRig.Commands(commands.Take(half)), attacker.Token, Guid.NewGuid().ToString("N"))).Status);
        run.Time.Advance(expected.DurationSeconds);
        var finish = await run.SendAsync(HttpMethod.Post, $"/v1/battle/{battleId}/finish", WarRig.Commands(commands.Skip(half)), attacker.Token, Guid.NewGuid().ToString("N"));
        Assert.True(finish.Status == 200, $"finish: {finish.Status} {finish.Body}");
        Assert.Equal((expected.Stars, expected.DestructionPercent), ((int)finish.Json["stars"]!, (int)MathF.Round((float)finish.Json["destruction"]! * 100f, MidpointRounding.ToEven)));
        return (expected.Stars, (bool)started.Json["isRevenge"]!);
    }
}
