using Kelvaris.Bots;
using Kelvaris.Persistence;
using Kelvaris.Rules;
using Kelvaris.Server.Accounts;
using Kelvaris.Server.Storage;

namespace Kelvaris.Server.Bots;

/// <summary>
/// New bots for a player whose neighbourhood runs short of targets. Each is a new game played by the bot
/// rules, session by session of its own schedule, from <see cref="GrowthSpan"/> before now until its level
/// and power sit well inside the war rules' window of the player's; it rests from there until now and then
/// plays its schedule like every bot. Given the bots made so far, the player's level and power and the
/// clock, the same bots come out.
/// </summary>
internal sealed partial class BotRunner
{
    /// <summary>Bots grown beyond the first ones, at most, so that the world stays small.</summary>
    public const int MaxGrownBots = 40;

    /// <summary>How far back a grown bot's game starts: the bot rules reach any level a player holds within it.</summary>
    public static readonly TimeSpan GrowthSpan = TimeSpan.FromDays(150);

    // A grown bot's power over the player's power: inside the war rules' 0.5 to 2, with room for both to grow on.
    private const float LeastFit = 0.6f;
    private const float MostFit = 1.6f;

    // Bot seeds tried for one missing target before the growth gives up for this call.
    private const int AttemptsPerTarget = 6;

    private static readonly string[] Suffixes = ["Prime", "Deep", "North", "Far", "Low", "High", "Outer", "Old"];

    private static readonly BotPersonalityPreset[] GrowthPresets =
    [
        BotPersonalityPreset.Warlord, BotPersonalityPreset.Overseer, BotPersonalityPreset.Raider,
        BotPersonalityPreset.Economist, BotPersonalityPreset.Turtle, BotPersonalityPreset.Sleeper,
    ];

    /// <summary>A player for whom the bot rules grew too few targets is tried again after this long on the server's clock.</summary>
    public static readonly TimeSpan RetryAfter = TimeSpan.FromHours(1);

    private readonly object _growing = new();

    // When each player's last growth fell short; read and written under _growing.
    private readonly Dictionary<string, DateTime> _shortAt = new(StringComparer.Ordinal);

    /// <summary>
    /// Grows bots fitted to the player's level and power while <paramref name="missing"/> counts targets missing,
    /// at most <see cref="MaxGrownBots"/> in all; all stored in one transaction. A growth that falls short is not
    /// tried again for the player within <see cref="RetryAfter"/>; a bot that cannot be stored is logged and grown
    /// again on a later call.
    /// </summary>
    public void Reinforce(string playerId, int level, int power, Func<int> missing, DateTime now)
    {
        lock (_growing)
        {
            var wanted = missing();
            if (wanted <= 0 || (_shortAt.TryGetValue(playerId, out var shortAt) && now - shortAt < RetryAfter && now >= shortAt))
                return;
            var index = _players.All().Count(a => a.Record.IsBot);
            var made = new List<PlayerRecord>();
            for (var attempt = 0; made.Count < wanted && index < BotCount + MaxGrownBots && attempt < wanted * AttemptsPerTarget; attempt++)
            {
                if (Grow(index, attempt, level, power, now) is { } bot)
                {
                    made.Add(bot);
                    index++;
                }
            }

            if (made.Count < wanted)
                _shortAt[playerId] = now;
            else
                _shortAt.Remove(playerId);
            if (made.Count == 0)
                return;
            try
            {
                _players.Add(made);
            }
            catch (StorageException ex)
            {
                _shortAt.Remove(playerId);
                _warn($"Grown bots not stored, grown again later: {ex.Message}");
            }
        }
    }

    /// <summary>Whether a bot's level and power make it a comfortable target for the player.</summary>
    public static bool Fits(int level, int power, int botLevel, int botPower)
    {
        var quotient = (float)Math.Max(1, botPower) / Math.Max(1, power);
        return Math.Abs(botLevel - level) <= 1 && quotient is >= LeastFit and <= MostFit;
    }

    // One try: a bot of the seed played until it fits, or null when it passes the window or runs out of time.
    private PlayerRecord? Grow(int index, int attempt, int level, int power, DateTime now)
    {
        var seed = unchecked(1009 + (index * 7919) + (attempt * 104729));
        var traits = BotTraits.Create(GrowthPresets[(index + attempt) % GrowthPresets.Length], seed, payer: false);
        var start = now - GrowthSpan;
        var bot = NewBot(index, traits, start);
        var catalog = _engine.Catalog;
        bool FitsNow(GameStateDto state) => Fits(level, power, state.Level, Power.Of(state, catalog));
        if (!FitsNow(bot.State))
        {
            Play(bot, traits, start, now, state => FitsNow(state) || Passed(state));
            if (!FitsNow(bot.State))
                return null;
        }

        // It rests from its last session until now, then plays its schedule from here.
        bot.BotPlayedUntilUtc = now;
        return bot;

        bool Passed(GameStateDto state) =>
            state.Level > level + 1 || (float)Power.Of(state, catalog) / Math.Max(1, power) > MostFit;
    }
}
