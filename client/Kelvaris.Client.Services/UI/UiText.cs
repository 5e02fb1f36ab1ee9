using System.Globalization;
using Kelvaris.Localization;
using Kelvaris.Rules;

namespace Kelvaris.UI;

/// <summary>The shared text formats of every panel: costs, remaining times, durations and ages, in the current language and culture.</summary>
public static class UiText
{
    // A remaining time a hair above a whole second still shows that second, not the next.
    private const double RoundingSlack = 0.000001;

    /// <summary>
    /// The cost lines times a multiplier ("3,000 Regolith  20 Helion"), amounts grouped in the current culture;
    /// no list, or only zero amounts, is free.
    /// </summary>
    public static string Cost(IReadOnlyList<CostItem?>? items, int times)
    {
        var parts = new List<string>();
        foreach (var item in items ?? [])
        {
            if (item is null || item.Amount == 0)
                continue;
            var amount = (long)item.Amount * times;
            parts.Add(amount.ToString("N0", CultureInfo.CurrentCulture) + " " + Loc.Currency(item.Currency ?? ""));
        }
        return parts.Count == 0 ? Loc.Get("common.free") : string.Join("  ", parts);
    }

    /// <summary>A remaining time, rounded up to whole seconds: hours and minutes from an hour on, else minutes and seconds.</summary>
    public static string Span(TimeSpan remaining) => Span(SpanSeconds(remaining));

    /// <summary>The whole seconds that <see cref="Span(TimeSpan)"/> shows for a remaining time: what its text depends on.</summary>
    public static long SpanSeconds(TimeSpan remaining) =>
        Math.Max(0L, (long)Math.Ceiling(Math.Max(0, remaining.TotalSeconds) - RoundingSlack));

    /// <summary>A remaining time given in whole seconds, as <see cref="Span(TimeSpan)"/> shows it.</summary>
    public static string Span(long seconds)
    {
        return seconds >= 3600
            ? Loc.Format("time.hm", seconds / 3600, seconds / 60 % 60)
            : Loc.Format("time.ms", seconds / 60, seconds % 60);
    }

    /// <summary>A length of time in whole minutes below an hour, else in whole hours (truncated).</summary>
    public static string Duration(TimeSpan length) =>
        length.TotalMinutes < 60
            ? Loc.Format("time.min", (long)length.TotalMinutes)
            : Loc.Format("time.h", (long)length.TotalHours);

    /// <summary>How long ago something happened: just now below a minute (or for a time ahead), else minutes, hours or days.</summary>
    public static string Ago(TimeSpan since)
    {
        if (since.TotalMinutes < 1)
            return Loc.Get("time.just_now");
        if (since.TotalHours < 1)
            return Loc.Format("time.min_ago", (long)since.TotalMinutes);
        if (since.TotalDays < 1)
            return Loc.Format("time.h_ago", (long)since.TotalHours);
        return Loc.Format("time.d_ago", (long)since.TotalDays);
    }
}
