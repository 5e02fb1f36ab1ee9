using Kelvaris.Bots;
using Kelvaris.Rules;
using Kelvaris.Server.Accounts;

namespace Kelvaris.Server.Bots;

/// <summary>
/// The computer-controlled neighbours: made on the first start, then playing every session of their schedule
/// once its end has passed on the server's clock, each session stored in one transaction.
/// </summary>
internal sealed class BotRunner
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

    public BotRunner(PlayerStore players, StateEngine engine)
    {
        _players = players;
        _engine = engine;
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
            made.Add(new PlayerRecord
            {
                PlayerId = "bot" + (i + 1).ToString("D2", System.Globalization.CultureInfo.InvariantCulture),
                Name = Names[i % Names.Length],
                Tag = "B" + (i + 1).ToString("D2", System.Globalization.CultureInfo.InvariantCulture),
                AvatarId = 1 + (i % 2),
                CreatedUtc = start,
                State = _engine.NewGame(start, null),
                Bot = BotTraits.Create(preset, seed, payer: false),
                BotPlayedUntilUtc = start,
            });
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
            var session = BotSchedule.Next(traits, from);
            if (session.EndUtc > now)
                return;

            var next = record.Copy();
            while (session.EndUtc <= now)
            {
                var following = BotSchedule.Next(traits, session.StartUtc);
                _player.PlaySession(next.State, traits, session, following.StartUtc, null);
                next.BotPlayedUntilUtc = session.StartUtc;
                next.LastActiveUtc = session.EndUtc;
                session = following;
            }

            next.Version++;
            _players.Commit(account, next);
        }
    }
}
