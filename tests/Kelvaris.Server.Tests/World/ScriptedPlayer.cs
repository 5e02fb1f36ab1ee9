using System.Text.Json;
using Kelvaris.Bots;
using Kelvaris.Persistence;
using Kelvaris.Rules;
using Kelvaris.Server.Tests.Battles;

namespace Kelvaris.Server.Tests.World;

/// <summary>
/// A player played by the rules over the real API: the bot rules choose each session's commands on a copy of
/// the player's stored state, and each command is posted on its own at the instant it was chosen, on the
/// server's injected clock. The player's base and army are what the rules and the server made of them.
/// </summary>
public sealed class ScriptedPlayer
{
    private static readonly StateEngine Engine = new(WarRig.Catalog);
    private static readonly BotPlayer Brain = new(WarRig.Catalog, Engine);

    private readonly RunningServer _run;
    private readonly BotTraits _traits;

    private ScriptedPlayer(RunningServer run, string token, string id, BotTraits traits)
    {
        _run = run;
        Token = token;
        Id = id;
        _traits = traits;
    }

    public string Token { get; }

    public string Id { get; }

    /// <summary>Commands the server took (applied or refused by the rules); none may be lost on the way.</summary>
    public int Posted { get; private set; }

    /// <summary>Commands posted again on a newer version after a battle raised the player's version under them.</summary>
    public int Reposted { get; private set; }

    /// <summary>The start of the next session the player plays.</summary>
    public DateTime NextSession => BotSchedule.Next(_traits, _run.Time.Now).StartUtc;

    public static async Task<ScriptedPlayer> SignInAsync(RunningServer run, string device, string name, int seed)
    {
        var (token, id, _) = await run.SignInAsync(device);
        Assert.Equal(200, (await run.SendAsync(HttpMethod.Post, "/v1/profile/name", $"{{\"name\":\"{name}\"}}", token)).Status);
        return new ScriptedPlayer(run, token, id, BotTraits.Create(BotPersonalityPreset.Warlord, seed, payer: false));
    }

    public async Task<(long Version, GameStateDto State)> StateAsync()
    {
        var answer = await _run.GetStateAsync(Token);
        Assert.Equal(200, answer.Status);
        return ((long)answer.Json["Version"]!, JsonSerializer.Deserialize<GameStateDto>(answer.Json["State"]!.ToJsonString(), RulesJson.Options)!);
    }

    /// <summary>
    /// Moves the clock to the player's next session and plays it; returns the player's level after it.
    /// <paramref name="levelReached"/> is awaited with the new level after each command that changed it.
    /// </summary>
    public async Task<int> PlaySessionAsync(Func<int, Task>? levelReached = null)
    {
        var session = BotSchedule.Next(_traits, _run.Time.Now);
        var following = BotSchedule.Next(_traits, session.StartUtc);
        _run.Time.Now = session.StartUtc;
        var (version, state) = await StateAsync();
        var level = state.Level;
        var actions = Brain.PlaySession(state, _traits, session, following.StartUtc, null);
        foreach (var action in actions)
        {
            // A battle fought between two commands may have moved the clock past the next one.
            if (action.AtUtc > _run.Time.Now)
                _run.Time.Now = action.AtUtc;
            var answer = await PostAsync(action.Command!, version);
            // A battle settled in between raised the version: the command goes again on the server's state.
            if (answer.Status == 409)
            {
                Reposted++;
                answer = await PostAsync(action.Command!, (long)answer.Json["Version"]!);
            }

            Assert.True(answer.Status == 200, $"a command was not taken: {answer.Status} {answer.Body}");
            Assert.Single(answer.Json["Results"]!.AsArray());
            version = (long)answer.Json["Version"]!;
            Posted++;
            if ((int)answer.Json["State"]!["Level"]! is var now && now != level)
            {
                level = now;
                if (levelReached is not null)
                    await levelReached(level);
            }
        }

        if (session.EndUtc > _run.Time.Now)
            _run.Time.Now = session.EndUtc;
        return (await StateAsync()).State.Level;
    }

    /// <summary>
    /// Trains what the first idle trainer offers, as many as the balances pay for up to <paramref name="most"/>, the
    /// way a player who wants to attack does; then waits, moving the clock, until the units are out. False when
    /// nothing could be trained.
    /// </summary>
    public async Task<bool> TrainAsync(int most)
    {
        var (version, state) = await StateAsync();
        foreach (var building in state.Buildings)
        {
            if (WarRig.Catalog.Building(building.DefinitionId) is not { CanTrain: true } trainer || StateEngine.IsBuilding(building)
                || trainer.TrainerAt(building.Level)?.Units is not [var unitId, ..] || WarRig.Catalog.Unit(unitId) is not { } unit)
            {
                continue;
            }

            var count = (unit.Cost ?? []).Where(c => c is { Amount: > 0 })
                .Select(c => (int)Math.Min(int.MaxValue, StateEngine.Balance(state, c!.Currency) / c.Amount)).Append(most).Min();
            if (count < 1)
                return false;
            var command = new GameCommand { Type = CommandType.Train };
            command.Args["uid"] = building.Uid.ToString(System.Globalization.CultureInfo.InvariantCulture);
            command.Args["unit"] = unitId;
            command.Args["count"] = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var answer = await PostAsync(command, version);
            Assert.Equal(200, answer.Status);
            Posted++;
            if (!(bool)answer.Json["Results"]![0]!["Ok"]!)
                return false;
            for (var wait = 0; wait < 48; wait++)
            {
                _run.Time.Advance(TimeSpan.FromMinutes(5).TotalSeconds);
                if ((await StateAsync()).State.Army.Sum(u => u.Count) > 0)
                    return true;
            }

            return false;
        }

        return false;
    }

    private Task<Answer> PostAsync(GameCommand command, long version) =>
        _run.SendAsync(HttpMethod.Post, "/v1/commands", JsonSerializer.Serialize(new { baseVersion = version, commands = new[] { command } }, RulesJson.Options), Token, key: Guid.NewGuid().ToString("N"));
}
