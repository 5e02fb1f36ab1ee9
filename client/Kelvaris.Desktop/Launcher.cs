using System.Globalization;

namespace Kelvaris.Desktop;

/// <summary>The program's start: the game put together (<see cref="LaunchedGame"/>), its window run until it closes.</summary>
public static class Launcher
{
    public const string SceneOption = "--scene";

    /// <summary>Runs the game's clock, the client's and the built-in server's, this many times faster than real time.</summary>
    public const string ClockRateOption = "--debug-clock-rate";

    public static int Run(string[] args)
    {
        using var game = LaunchedGame.Start(args);
        game.OpenWindow(args).Run();
        return 0;
    }

    /// <summary>The scene to open: "--scene NAME" (or "--scene=NAME") for development, else the game's start scene.</summary>
    public static string StartScene(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        return OptionValue(args, SceneOption) ?? SceneRegistry.StartScene;
    }

    /// <summary>
    /// The rate of "--debug-clock-rate N" (or "--debug-clock-rate=N"), a finite number above 0 in invariant notation;
    /// null without the switch. A missing or faulty number is refused.
    /// </summary>
    public static double? ClockRate(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (!args.Any(a => a == ClockRateOption || a.StartsWith(ClockRateOption + "=", StringComparison.Ordinal)))
            return null;
        var text = OptionValue(args, ClockRateOption)
            ?? throw new ArgumentException($"{ClockRateOption} needs a rate after it, a number greater than 0 such as 60 or 2.5.", nameof(args));
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var rate) && double.IsFinite(rate) && rate > 0)
            return rate;
        throw new ArgumentException($"The clock rate '{text}' of {ClockRateOption} is not a finite number greater than 0 such as 60 or 2.5.", nameof(args));
    }

    /// <summary>The value of the first "OPTION VALUE" or "OPTION=VALUE" among the arguments; null when there is none.</summary>
    private static string? OptionValue(IReadOnlyList<string> args, string option)
    {
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] == option && i + 1 < args.Count)
                return args[i + 1];
            if (args[i].StartsWith(option + "=", StringComparison.Ordinal))
                return args[i][(option.Length + 1)..];
        }

        return null;
    }
}
