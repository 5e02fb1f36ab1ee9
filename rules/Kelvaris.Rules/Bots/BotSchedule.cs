namespace Kelvaris.Bots;

/// <summary>A bot's daily schedule of short sessions, recomputed from its traits and the date.</summary>
public static class BotSchedule
{
    private const double SkipChance = 0.15;
    private const double SlotSpread = 0.8;
    private const int MinSessionMinutes = 5;
    private const int SessionMinutesRange = 16;

    // Days searched by Next after the date of its instant; the day before is searched as well.
    private const int DaysAhead = 3;

    /// <summary>
    /// The sessions of one UTC day, sorted by start: one per slot of the active period, at a random point
    /// in the first four fifths of its slot, 5 to 20 minutes long; on some days one slot is left out.
    /// Sessions of a period that wraps past midnight may fall on the next date.
    /// </summary>
    public static List<BotSession> SessionsOfDay(BotTraits traits, DateTime dayUtc)
    {
        ArgumentNullException.ThrowIfNull(traits);
        var date = BotTime.UtcDate(dayUtc);
        var n = Math.Max(1, traits.SessionsPerDay);
        var random = new Random(unchecked(traits.Seed * 31 + date.DayOfYear * 7 + date.Year));
        var skip = random.NextDouble() < SkipChance ? random.Next(0, n) : -1;
        var wraps = ActiveHours.Wraps(traits.ActiveFromHour, traits.ActiveToHour);
        var span = traits.ActiveToHour - traits.ActiveFromHour + (wraps ? 24 : 0);
        if (span <= 0)
            span = 24;
        var slot = span / (double)n;

        var sessions = new List<BotSession>(n);
        for (var i = 0; i < n; i++)
        {
            if (i == skip && n > 1)
                continue;
            var h = slot * i + traits.ActiveFromHour + slot * random.NextDouble() * SlotSpread;
            var start = date.AddHours(h % 24);
            if (h >= 24 && wraps)
                start = start.AddDays(1);
            var end = start.AddMinutes(random.Next(0, SessionMinutesRange) + MinSessionMinutes);
            sessions.Add(new BotSession(start, end));
        }

        return sessions.OrderBy(s => s.StartUtc).ToList();
    }

    /// <summary>
    /// The first session that starts after the instant. The day before the instant's date is searched too,
    /// since a period that wraps past midnight puts that day's last sessions on the instant's date.
    /// </summary>
    public static BotSession Next(BotTraits traits, DateTime afterUtc)
    {
        ArgumentNullException.ThrowIfNull(traits);
        afterUtc = BotTime.AsUtc(afterUtc);
        var date = BotTime.UtcDate(afterUtc);
        BotSession? first = null;
        for (var day = -1; day <= DaysAhead; day++)
        {
            foreach (var session in SessionsOfDay(traits, date.AddDays(day)))
            {
                if (session.StartUtc > afterUtc && (first is null || session.StartUtc < first.Value.StartUtc))
                    first = session;
            }
        }

        if (first is { } found)
            return found;
        var fallback = date.AddDays(1).AddHours(12);
        return new BotSession(fallback, fallback.AddMinutes(10));
    }
}
