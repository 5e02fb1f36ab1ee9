/*
 * Picks one run from the exact shape of the arguments: the first matching pattern runs its sweep
 * and returns, and anything else goes to BenchmarkDotNet. Some shapes are the child side of a
 * sweep that starts this program again through SelfLaunch, so their argument order must match what
 * the parent passes.
 */
using BenchmarkDotNet.Running;
using Kelvaris.Bench.Battle;
using Kelvaris.Bench.Catalog;
using Kelvaris.Bench.Frames;
using Kelvaris.Bench.Server;
using Kelvaris.Bench.Startup;

namespace Kelvaris.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args is [BattleSweep.Command])
        {
            BattleSweep.Run();
            return;
        }
        if (args is [ServerSweep.Command])
        {
            // Main is synchronous, so it blocks here; GetResult rethrows the sweep's own
            // exception, not an AggregateException.
            ServerSweep.RunAsync().GetAwaiter().GetResult();
            return;
        }
        if (args is [WorldSweep.Command])
        {
            WorldSweep.RunAsync().GetAwaiter().GetResult();
            return;
        }
        if (args is [FrameSweep.Command])
        {
            FrameSweep.Run();
            return;
        }
        if (args is [WindowSweep.Command])
        {
            WindowSweep.Run();
            return;
        }
        // WindowSweep.Run starts this form once per scene, as in "window-sweep home"; an unknown
        // key throws in Single.
        if (args is [WindowSweep.Command, var scene])
        {
            WindowSweep.RunOne(scene);
            return;
        }
        if (args is [ColdCatalog.Command])
        {
            ColdCatalog.Run();
            return;
        }
        if (args is [ColdCatalog.Once])
        {
            ColdCatalog.LoadOnce();
            return;
        }
        if (args is [StartupSweep.Command])
        {
            StartupSweep.Run();
            return;
        }
        // Without a second argument the stay is 120 seconds; three or more arguments do not match.
        if (args is [Startup.MemorySweep.Command, ..] && args.Length <= 2)
        {
            Startup.MemorySweep.Run(args.Length == 2 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 120);
            return;
        }
        // MemorySweep.Run passes the folder and deletes it after this process ends.
        if (args is [Startup.MemorySweep.OnceCommand, var folder, var seconds])
        {
            Startup.MemorySweep.Once(folder, double.Parse(seconds, System.Globalization.CultureInfo.InvariantCulture));
            return;
        }
        if (args is [StartupSweep.EmptyCommand])
        {
            StartupSweep.EmptyWindow();
            return;
        }
        if (args is [StartupSweep.GameCommand, var data, var who])
        {
            StartupSweep.Game(data, who);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
