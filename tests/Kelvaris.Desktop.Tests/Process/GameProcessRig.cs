using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Kelvaris.Desktop.Tests.Process;

/// <summary>
/// A real process of the game: the launcher ("Kelvaris.dll", with its window) or the windowless
/// <see cref="GameProcess"/>, on a data folder of the test's. Keeps every line of its standard output; kills it or
/// sends it a signal by its process id.
/// </summary>
public sealed partial class GameProcessRig : IDisposable
{
    public const int SigInt = 2;
    public const int SigTerm = 15;

    private readonly System.Diagnostics.Process _process;
    private readonly ConcurrentQueue<string> _lines = new();

    private GameProcessRig(System.Diagnostics.Process process)
    {
        _process = process;
    }

    public int Id => _process.Id;

    public bool HasExited => _process.HasExited;

    public int ExitCode => _process.ExitCode;

    /// <summary>Every line written so far to standard output and standard error, in order of arrival.</summary>
    public IReadOnlyList<string> Lines => _lines.ToArray();

    /// <summary>The windowless game on the data folder, playing a burst of exchanges from the given index.</summary>
    public static GameProcessRig Burst(string dataFolder, DateTime utc, int from, int count, int pauseMilliseconds) =>
        Start(Path.Combine(AppContext.BaseDirectory, "Kelvaris.Desktop.Tests.dll"), [
            GameProcess.Verb, dataFolder, utc.ToString("O", CultureInfo.InvariantCulture),
            from.ToString(CultureInfo.InvariantCulture), count.ToString(CultureInfo.InvariantCulture),
            pauseMilliseconds.ToString(CultureInfo.InvariantCulture)], display: null);

    /// <summary>The launcher with its window on the given X display and the data folder; more arguments follow.</summary>
    public static GameProcessRig Launcher(string dataFolder, string display, params string[] more) =>
        Start(Path.Combine(AppContext.BaseDirectory, "Kelvaris.dll"), ["--data-dir", dataFolder, .. more], display);

    private static GameProcessRig Start(string assembly, IEnumerable<string> args, string? display)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(assembly);
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        // The test's own server address must not steer the game's.
        start.Environment.Remove("KELVARIS_SERVER");
        if (display is not null)
            start.Environment["DISPLAY"] = display;
        var process = System.Diagnostics.Process.Start(start) ?? throw new InvalidOperationException("The game process did not start.");
        var rig = new GameProcessRig(process);
        process.OutputDataReceived += (_, e) => rig.Take(e.Data);
        process.ErrorDataReceived += (_, e) => rig.Take(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return rig;
    }

    /// <summary>Waits until a line starting with the text has come; the line, or null when the process ended or time ran out first.</summary>
    public string? WaitForLine(string start, TimeSpan patience)
    {
        var until = DateTime.UtcNow + patience;
        while (DateTime.UtcNow < until)
        {
            if (Lines.FirstOrDefault(l => l.StartsWith(start, StringComparison.Ordinal)) is { } line)
                return line;
            if (_process.HasExited)
            {
                _process.WaitForExit();
                return Lines.FirstOrDefault(l => l.StartsWith(start, StringComparison.Ordinal));
            }

            Thread.Sleep(10);
        }

        return null;
    }

    /// <summary>Kills the process outright by its id, as a crash or a power cut would stop it, and waits for its end.</summary>
    public void Kill()
    {
        if (!_process.HasExited)
        {
            using var byId = System.Diagnostics.Process.GetProcessById(_process.Id);
            byId.Kill();
        }

        _process.WaitForExit();
    }

    /// <summary>Sends the signal to the process by its id.</summary>
    public void Signal(int signal) => Assert.Equal(0, SendSignal(_process.Id, signal));

    /// <summary>Whether the process ended within the time; its output is read to the end when it did.</summary>
    public bool WaitForExit(TimeSpan patience)
    {
        if (!_process.WaitForExit(patience))
            return false;
        _process.WaitForExit();
        return true;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
            Kill();
        _process.Dispose();
    }

    private void Take(string? line)
    {
        if (line is not null)
            _lines.Enqueue(line);
    }

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int SendSignal(int pid, int signal);
}
