namespace Kelvaris.Bots;

/// <summary>
/// The hour test of a bot's active period, which runs from the first hour to the second and wraps past
/// midnight when the second is smaller; 24 is midnight at the end of the day.
/// </summary>
internal static class ActiveHours
{
    public static bool Contains(int fromHour, int toHour, int hour)
    {
        // Equal hours describe a period that goes all the way round: the always-on bot.
        if (fromHour == toHour)
            return true;
        if (Wraps(fromHour, toHour))
            return hour >= fromHour || hour < toHour;
        return hour >= fromHour && hour < toHour;
    }

    public static bool Wraps(int fromHour, int toHour) => toHour < fromHour;
}
