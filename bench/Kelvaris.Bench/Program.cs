using BenchmarkDotNet.Running;
using Kelvaris.Bench.Battle;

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
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
