using System.Globalization;
using Kelvaris.Core;
using Kelvaris.Engine.Runtime;
using Kelvaris.Net;
using Kelvaris.Rules;

namespace Kelvaris.Desktop.Tests.Process;

/// <summary>
/// The whole game in one process without its window, for tests that kill it by its process id: the launcher's
/// composition (the runtime, the built-in server on the data folder, the services and their sync) on a frozen wall
/// clock, playing a burst of premium exchanges whose amounts tell them apart. It writes one line per step to its
/// standard output: "ready PLAYER", "queuing I", "queued I" (the command is in the queue file), "refused I ERROR",
/// "drained VERSION" once nothing waits. Run as "dotnet Kelvaris.Desktop.Tests.dll game-process DATA UTC FROM COUNT PAUSE_MS".
/// </summary>
public static class GameProcess
{
    public const string Verb = "game-process";

    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <summary>The amount of the I-th exchange of a burst.</summary>
    public static int AmountOf(int index) => index + 1;

    public static int Main(string[] args)
    {
        if (args.Length != 6 || args[0] != Verb)
        {
            Console.Error.WriteLine("usage: " + Verb + " DATA UTC FROM COUNT PAUSE_MS");
            return 2;
        }

        var utc = DateTime.Parse(args[2], CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
        var (from, count, pause) = (Number(args[3]), Number(args[4]), Number(args[5]));
        using var game = LaunchedGame.Start([], new EngineOptions { DataFolder = args[1], WallClock = new FrozenClock(utc), LogToConsole = false });
        if (game.StartProblem is { } problem)
        {
            Console.WriteLine("problem " + problem.TextKey + " " + problem.Path);
            return 3;
        }

        var runtime = game.Runtime;
        runtime.RunFrame();
        var services = GameServices.Ensure();
        services.Sync.Begin();
        if (!Pump(runtime, () => services.Sync.Pulled && services.Sync.Online))
            return 4;
        Console.WriteLine("ready " + DeviceIdentity.PlayerId);
        for (var i = from; i < from + count && !runtime.IsQuitting; i++)
        {
            Console.WriteLine("queuing " + i);
            var result = services.Store.Execute(CommandType.Exchange, ("amount", AmountOf(i).ToString(CultureInfo.InvariantCulture)));
            Console.WriteLine(result.Ok ? "queued " + i : "refused " + i + " " + result.Error);
            var until = DateTime.UtcNow.AddMilliseconds(pause);
            Pump(runtime, () => DateTime.UtcNow >= until);
        }

        if (!Pump(runtime, () => services.Sync.Pending == 0 && services.Sync.Online))
            return 5;
        Console.WriteLine("drained " + services.Sync.Version.ToString(CultureInfo.InvariantCulture));
        runtime.Quit();
        return 0;
    }

    private static int Number(string text) => int.Parse(text, CultureInfo.InvariantCulture);

    /// <summary>Runs frames in real time until the condition holds, the game quits or the patience runs out.</summary>
    private static bool Pump(EngineRuntime runtime, Func<bool> condition)
    {
        var giveUp = DateTime.UtcNow + Patience;
        while (!condition())
        {
            if (runtime.IsQuitting || DateTime.UtcNow > giveUp)
                return false;
            runtime.RunFrame();
            Thread.Sleep(5);
        }

        return true;
    }

    /// <summary>A wall clock that stands still: nothing is produced and no bot plays while the burst runs.</summary>
    public sealed class FrozenClock(DateTime utc) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => new(DateTime.SpecifyKind(utc, DateTimeKind.Utc));
    }
}
