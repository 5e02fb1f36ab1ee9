namespace Kelvaris.Rules.Tests;

/// <summary>The game's shipped catalog, read once through the shared JSON options. Treat it as read-only.</summary>
public static class TestCatalog
{
    public static string Path => TestCatalogs.ShippedPath;

    public static GameCatalog Load() => TestCatalogs.ShippedCatalog;
}
