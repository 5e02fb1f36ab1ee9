using System.Diagnostics;

namespace Kelvaris.Engine.Device;

/// <summary>Starts the program directly (no shell), the argument passed as one argument, never parsed.</summary>
public sealed class ProcessStarter : IProcessStarter
{
    public void Start(string program, string argument)
    {
        var info = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
        };
        info.ArgumentList.Add(argument);
        using var process = Process.Start(info);
    }
}
