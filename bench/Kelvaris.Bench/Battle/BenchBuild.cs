using System.Diagnostics;
using System.Reflection;

namespace Kelvaris.Bench.Battle;

/// <summary>Says which build the measured code is, since `dotnet run` without `-c Release` times a debug build.</summary>
public static class BenchBuild
{
    public static string Note(Type measured)
    {
        bool optimized = measured.Assembly.GetCustomAttribute<DebuggableAttribute>() is not { IsJITOptimizerDisabled: true };
        return optimized
            ? $"release build, .NET {Environment.Version}, {Environment.ProcessorCount} cores"
            : "DEBUG build: the figures are not comparable; run with -c Release";
    }
}
