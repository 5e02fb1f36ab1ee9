using Kelvaris.Bots;
using Kelvaris.Persistence;

namespace Kelvaris.Rules.Tests.Bots;

/// <summary>Runs a bot's sessions one after the other over a time span, as a host of bot players would.</summary>
internal static class BotRunRig
{
    public static List<(BotSession Session, List<BotAction> Actions)> Play(BotPlayer bot, GameStateDto state,
        BotTraits traits, DateTime from, DateTime until, IEconomyJournal? journal)
    {
        var played = new List<(BotSession, List<BotAction>)>();
        var session = BotSchedule.Next(traits, from);
        while (session.StartUtc < until)
        {
            var next = BotSchedule.Next(traits, session.EndUtc);
            played.Add((session, bot.PlaySession(state, traits, session, next.StartUtc, journal)));
            session = next;
        }

        return played;
    }
}
