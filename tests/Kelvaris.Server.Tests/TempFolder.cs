/*
 * Makes a unique path under the system temp folder without creating it; Dispose deletes whatever
 * folder a test made there.
 */
namespace Kelvaris.Server.Tests;

public sealed class TempFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "kelvaris-server-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(Path))
            Directory.Delete(Path, recursive: true);
    }
}
