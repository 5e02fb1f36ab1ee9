using Kelvaris.Bots;
using Kelvaris.Persistence;
using Kelvaris.Rules;
using Kelvaris.Server.Accounts;
using Kelvaris.Server.Storage;

namespace Kelvaris.Server.Bots;

/// <summary>
/// The computer-controlled neighbours: made on the first start, then playing every session of their schedule
/// once its end has passed on the server's clock, each session stored in one transaction. A bot whose
/// sessions cannot be stored keeps its stored state and plays them again on a later call.
/// </summary>
internal sealed partial class BotRunner
{
    public const int BotCount = 8;

    /// <summary>A new bot has played this long already, so that a new player finds bases worth a look.</summary>
    public static readonly TimeSpan HeadStart = TimeSpan.FromDays(2);

    /// <summary>A server that was off for longer plays only this much of the missed time.</summary>
    public static readonly TimeSpan MaxCatchUp = TimeSpan.FromDays(60);

    private static readonly string[] Names =
    [
        "Dust Warden", "Red Hollow", "Quarry Nine", "Ash Reach", "Vanta Ridge", "Cinder Post", "Iron Basin", "Slate Crown",
    ];

    private readonly PlayerStore _players;
    private readonly StateEngine _engine;
    private readonly BotPlayer _player;
    private readonly Action<string> _warn;

    public BotRunner(PlayerStore players, StateEngine engine, Action<string> warn)
    {
        _players = players;
        _engine = engine;
        _warn = warn;
        _player = new BotPlayer(engine.Catalog, engine);
    }

    /// <summary>Makes the missing bots, each with a new game started <see cref="HeadStart"/> before now.</summary>
    public void Populate(DateTime now)
    {
        var existing = _players.All().Count(a => a.Record.IsBot);
        var made = new List<PlayerRecord>();
        for (var i = existing; i < BotCount; i++)
        {
            var seed = 1009 + (i * 7919);
            var start = now - HeadStart;
            var preset = (BotPersonalityPreset)(1 + (i % 6));
            made.Add(NewBot(i, BotTraits.Create(preset, seed, payer: false), start));
        }

        if (made.Count > 0)
            _players.Add(made);
    }

    /// <summary>Plays every bot's sessions that ended by now.</summary>
    public void CatchUp(DateTime now)
    {
        foreach (var account in _players.All())
        {
            if (account.Record.IsBot)
                CatchUp(account, now);
        }
    }

    /// <summary>Plays the bot's sessions that ended by now; a player that is no bot is left alone.</summary>
    public void CatchUp(PlayerAccount account, DateTime now)
    {
        lock (account.Gate)
        {
            var record = account.Record;
            if (record.Bot is not { } traits)
                return;
            var from = record.BotPlayedUntilUtc ?? record.CreatedUtc;
            if (from < now - MaxCatchUp)
                from = now - MaxCatchUp;
            if (BotSchedule.Next(traits, from).EndUtc > now)
                return;

            var next = record.Copy();
            Play(next, traits, from, now, null);
            next.Version++;
            try
            {
                _players.Commit(account, next);
            }
            catch (StorageException ex)
            {
                _warn($"Sessions of {record.PlayerId} not stored, played again later: {ex.Message}");
            }
        }
    }

    /// <summary>
    /// Plays on the record every session that starts after the instant and ends by now, in order, stopping early
    /// once <paramref name="enough"/> says so after a session.
    /// </summary>
    private void Play(PlayerRecord next, BotTraits traits, DateTime from, DateTime now, Func<GameStateDto, bool>? enough)
    {
        var session = BotSchedule.Next(traits, from);
        while (session.EndUtc <= now)
        {
            var following = BotSchedule.Next(traits, session.StartUtc);
            _player.PlaySession(next.State, traits, session, following.StartUtc, null);
            next.BotPlayedUntilUtc = session.StartUtc;
            next.LastActiveUtc = session.EndUtc;
            if (enough?.Invoke(next.State) == true)
                return;
            session = following;
        }
    }

    private PlayerRecord NewBot(int index, BotTraits traits, DateTime start)
    {
        var number = (index + 1).ToString("D2", System.Globalization.CultureInfo.InvariantCulture);
        var name = index < Names.Length ? Names[index] : Names[index % Names.Length] + " " + Suffixes[((index / Names.Length) - 1) % Suffixes.Length];
        return new PlayerRecord
        {
            PlayerId = "bot" + number,
            Name = name,
            Tag = "B" + number,
            AvatarId = 1 + (index % 2),
            CreatedUtc = start,
            State = _engine.NewGame(start, null),
            Bot = traits,
            BotPlayedUntilUtc = start,
        };
    }
}
