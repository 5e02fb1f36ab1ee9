/*
 * Tests when bots play: SessionsOfDay draws the sessions of one day from the traits and the date,
 * and Next searches those lists for the first start after an instant. Most rules are checked over
 * a whole year of days, since a rare draw could break them on a few dates only. A session belongs
 * to the day on which its active period begins, even if it starts after midnight, and both methods
 * have to respect that.
 */
using Kelvaris.Bots;

namespace Kelvaris.Rules.Tests.Bots;

public class BotScheduleTests
{
    /// <summary>
    /// Midnight exactly, so adding days gives the start of a date and the bounds below can be
    /// compared with it directly.
    /// </summary>
    private static readonly DateTime Day = new(2030, 5, 6, 0, 0, 0, DateTimeKind.Utc);

    private static IEnumerable<DateTime> Year => Enumerable.Range(0, 365).Select(i => Day.AddDays(i));

    public static TheoryData<BotPersonalityPreset, int> Bots => new()
    {
        { BotPersonalityPreset.Economist, 11 },
        { BotPersonalityPreset.Sleeper, 22 },
        { BotPersonalityPreset.Raider, 33 },
        { BotPersonalityPreset.Overseer, 44 },
        { BotPersonalityPreset.Warlord, 55 },
    };

    /// <summary>
    /// The time of day is ignored: 17:00 and midnight of one date give equal lists. The next date
    /// must give another list, so the date takes part in the draw.
    /// </summary>
    [Fact]
    public void The_same_traits_and_day_give_the_same_sessions()
    {
        var traits = BotTraits.Create(BotPersonalityPreset.Economist, 9, false);

        Assert.Equal(BotSchedule.SessionsOfDay(traits, Day.AddHours(17)), BotSchedule.SessionsOfDay(traits, Day));
        Assert.NotEqual(BotSchedule.SessionsOfDay(traits, Day), BotSchedule.SessionsOfDay(traits, Day.AddDays(1)));
    }

    [Theory]
    [MemberData(nameof(Bots))]
    public void Sessions_are_sorted_short_and_inside_the_active_period(BotPersonalityPreset preset, int seed)
    {
        var traits = BotTraits.Create(preset, seed, false);
        Assert.All(Year, day =>
        {
            var sessions = BotSchedule.SessionsOfDay(traits, day);
            Assert.Equal(sessions.OrderBy(s => s.StartUtc), sessions);
            Assert.All(sessions, s =>
            {
                Assert.Equal(DateTimeKind.Utc, s.StartUtc.Kind);
                Assert.InRange(s.Duration, TimeSpan.FromMinutes(5), TimeSpan.FromMinutes(20));
                // The check covers the start of the session, not its end.
                Assert.True(traits.IsActiveHour(s.StartUtc.Hour), $"{s.StartUtc:o} outside {traits.ActiveFromHour}-{traits.ActiveToHour}");
                // Two days, because a period such as 20 to 2 reaches into the next date.
                Assert.InRange(s.StartUtc, day, day.AddDays(2));
            });
            // A session may start at the very moment the previous one ends.
            for (var i = 1; i < sessions.Count; i++)
                Assert.True(sessions[i].StartUtc >= sessions[i - 1].EndUtc, "sessions of a day overlap");
        });
    }

    [Fact]
    public void A_skip_draw_removes_one_session_on_some_days()
    {
        var traits = BotTraits.Create(BotPersonalityPreset.Sleeper, 5, false);

        var counts = Year.Select(day => BotSchedule.SessionsOfDay(traits, day).Count).ToList();

        // The counts are 3 or, after a skip, 2; a day never loses two sessions.
        Assert.Equal([2, 3], counts.Distinct().Order());
        // 15 % of 365 days is about 55, and the bounds lie well to both sides. The seed is fixed,
        // so the count does not vary between runs.
        Assert.InRange(counts.Count(c => c == 2), 20, 100); // about 15 % of the days
    }

    /// <summary>
    /// Skipping the only session would leave a day without play. A setting of 0 sessions is raised
    /// to one as well.
    /// </summary>
    [Fact]
    public void A_single_session_is_never_skipped()
    {
        var traits = new BotTraits { SessionsPerDay = 1, Seed = 3 };

        Assert.All(Year, day => Assert.Single(BotSchedule.SessionsOfDay(traits, day)));
        Assert.All(Year, day => Assert.Single(BotSchedule.SessionsOfDay(new BotTraits { SessionsPerDay = 0 }, day)));
    }

    [Fact]
    public void Sessions_past_midnight_fall_on_the_next_date()
    {
        var traits = new BotTraits { ActiveFromHour = 22, ActiveToHour = 4, SessionsPerDay = 3, Seed = 1 };

        // The period starts at 22, so a start hour below 4 can only come from the part after
        // midnight.
        var late = Year.SelectMany(day => BotSchedule.SessionsOfDay(traits, day).Select(s => (day, s)))
            .Where(p => p.s.StartUtc.Hour < 4).ToList();

        Assert.NotEmpty(late);
        Assert.All(late, p => Assert.Equal(p.day.AddDays(1), p.s.StartUtc.Date));
    }

    [Fact]
    public void An_always_on_bot_spreads_its_sessions_over_the_whole_day()
    {
        var traits = new BotTraits { ActiveFromHour = 0, ActiveToHour = 0, SessionsPerDay = 4, Seed = 8 };

        // Dividing the hour by 6 gives the quarter of the day: 5 becomes 0 and 23 becomes 3. The
        // starts of the whole year are pooled, so no single day has to fill all four.
        var quarters = Year.SelectMany(day => BotSchedule.SessionsOfDay(traits, day))
            .Select(s => s.StartUtc.Hour / 6).Distinct().Order();

        Assert.Equal([0, 1, 2, 3], quarters);
    }

    [Theory]
    [MemberData(nameof(Bots))]
    public void Next_is_the_first_session_after_the_instant(BotPersonalityPreset preset, int seed)
    {
        var traits = BotTraits.Create(preset, seed, false);
        // Runs from day -1 to day 38. The day before is needed because its sessions can start
        // after midnight on the first day, and the days beyond 30 make sure a later session exists
        // for the last instants.
        var all = Enumerable.Range(-1, 40).SelectMany(i => BotSchedule.SessionsOfDay(traits, Day.AddDays(i)))
            .OrderBy(s => s.StartUtc).ToList();

        // Steps of 37 minutes share no factor with 60, so the instants drift through all minutes
        // of the hour.
        for (var instant = Day; instant < Day.AddDays(30); instant = instant.AddMinutes(37))
        {
            var expected = all.First(s => s.StartUtc > instant);
            Assert.Equal(expected, BotSchedule.Next(traits, instant));
        }
    }

    [Fact]
    public void Next_finds_the_previous_days_session_after_midnight()
    {
        var traits = BotTraits.Create(BotPersonalityPreset.Sleeper, 22, false);
        // Picks a day whose period runs past midnight. At the following midnight Next then has to
        // look at the previous day's list too, or it would miss this session.
        var day = Year.First(d => BotSchedule.SessionsOfDay(traits, d).Any(s => s.StartUtc >= d.AddDays(1)));
        var afterMidnight = BotSchedule.SessionsOfDay(traits, day).First(s => s.StartUtc >= day.AddDays(1));

        Assert.Equal(afterMidnight, BotSchedule.Next(traits, day.AddDays(1)));
        Assert.Equal(afterMidnight, BotSchedule.Next(traits, afterMidnight.StartUtc.AddTicks(-1)));
        // The start itself no longer counts, as the search is strictly after the instant; one tick
        // earlier it still does.
        Assert.NotEqual(afterMidnight, BotSchedule.Next(traits, afterMidnight.StartUtc));
    }
}
