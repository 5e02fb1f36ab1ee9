using BenchmarkDotNet.Running;
using Kelvaris.Bench.Battle;
using Kelvaris.Bench.Server;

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
            ServerSweep.RunAsync().GetAwaiter().GetResult();
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
