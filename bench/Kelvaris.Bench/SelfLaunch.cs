using System.Diagnostics;
using System.Reflection;

namespace Kelvaris.Bench;

/// <summary>
/// Starts this bench again in a new process with other arguments, the same way however this one was started: as the
/// apphost ("Kelvaris.Bench"), or as "dotnet Kelvaris.Bench.dll", where the process is the dotnet host and the
/// program's assembly has to be named first.
/// </summary>
public static class SelfLaunch
{
    public static ProcessStartInfo Info(params string[] args)
    {
        var process = Environment.ProcessPath ?? throw new InvalidOperationException("The bench cannot find its own program file.");
        var info = new ProcessStartInfo(process);
        if (IsDotnetHost(process))
            info.ArgumentList.Add(Assembly.GetEntryAssembly()!.Location);
        foreach (var arg in args)
            info.ArgumentList.Add(arg);
        return info;
    }

    /// <summary>Runs the bench with these arguments, its output passed through, and waits for it.</summary>
    public static void Run(params string[] args)
    {
        using var child = Process.Start(Info(args))!;
        child.WaitForExit();
        if (child.ExitCode != 0)
            throw new InvalidOperationException($"The bench run '{string.Join(' ', args)}' failed with exit code {child.ExitCode}.");
    }

    /// <summary>Runs the bench with these arguments and returns what it printed.</summary>
    public static string Output(params string[] args)
    {
        var info = Info(args);
        info.RedirectStandardOutput = true;
        using var child = Process.Start(info)!;
        var output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        if (child.ExitCode != 0)
            throw new InvalidOperationException($"The bench run '{string.Join(' ', args)}' failed with exit code {child.ExitCode}.");
        return output;
    }

    private static bool IsDotnetHost(string process) =>
        string.Equals(Path.GetFileNameWithoutExtension(process), "dotnet", StringComparison.OrdinalIgnoreCase);
}
