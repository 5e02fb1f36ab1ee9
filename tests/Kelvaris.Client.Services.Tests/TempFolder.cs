/*
 * Gives a test its own folder, named with a new GUID so that parallel runs do not collide.
 */
namespace Kelvaris.Client.Services.Tests;

/// <summary>A fresh folder under the system's temporary folder, deleted with its content on dispose.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "kelvaris-client-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public void Write(string name, string text)
    {
        var file = System.IO.Path.Combine(Path, name);
        // Lets the name contain subfolders, which WriteAllText would not create.
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    public void Dispose()
    {
        // Deleting a missing folder throws, so one already removed is skipped.
        if (Directory.Exists(Path))
            Directory.Delete(Path, recursive: true);
    }
}
