using Kelvaris.Rules;

namespace Kelvaris.Bots;

/// <summary>Instants as the bots read them: UTC, an instant of unspecified kind taken as UTC.</summary>
internal static class BotTime
{
    public static DateTime AsUtc(DateTime instant) => UtcDateTimeConverter.ToUtc(instant);

    public static int HourOf(DateTime instant) => AsUtc(instant).Hour;

    /// <summary>The UTC date of the instant, as a UTC midnight.</summary>
    public static DateTime UtcDate(DateTime instant) => AsUtc(instant).Date;
}
