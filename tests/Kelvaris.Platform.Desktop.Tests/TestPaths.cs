namespace Kelvaris.Platform.Desktop.Tests;

internal static class TestPaths
{
    /// <summary>The repository's TestResults folder (found from the test's output folder), where screenshots go.</summary>
    public static string Screenshot(string name)
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Kelvaris.sln")))
                return Path.Combine(Directory.CreateDirectory(Path.Combine(d.FullName, "TestResults", "screenshots")).FullName, name);
        }
        return Path.Combine(Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "screenshots")).FullName, name);
    }
}
