using System.Diagnostics;
using System.Runtime.Versioning;

namespace Kelvaris.Server.Tests.Storage;

/// <summary>
/// Makes a folder that this user cannot write to, and writable again when disposed: its mode 0555 for a plain user,
/// the immutable attribute ("chattr +i") for root, whom modes do not stop.
/// </summary>
[UnsupportedOSPlatform("windows")]
public sealed class ReadOnlyFolder : IDisposable
{
    private const UnixFileMode Writable = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode ReadOnly = UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead
        | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;

    private readonly bool _root = Environment.UserName == "root";

    public ReadOnlyFolder(string path)
    {
        Path = path;
        Directory.CreateDirectory(path);
        if (_root)
            Chattr("+i");
        else
            File.SetUnixFileMode(path, ReadOnly);
        Assert.ThrowsAny<Exception>(() => File.WriteAllText(System.IO.Path.Combine(path, "probe"), ""));
    }

    public string Path { get; }

    public void Dispose()
    {
        if (_root)
            Chattr("-i");
        else
            File.SetUnixFileMode(Path, Writable);
    }

    private void Chattr(string change)
    {
        using var chattr = Process.Start(new ProcessStartInfo("chattr", [change, Path]) { UseShellExecute = false })!;
        chattr.WaitForExit();
        Assert.Equal(0, chattr.ExitCode);
    }
}
