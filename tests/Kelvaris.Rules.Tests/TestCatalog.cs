using System.Text.Json;

namespace Kelvaris.Rules.Tests;

/// <summary>The game's shipped catalog, read once through the shared JSON options. Treat it as read-only.</summary>
public static class TestCatalog
{
    private static readonly Lazy<GameCatalog> Shipped = new(Read);

    public static string Path => System.IO.Path.Combine(AppContext.BaseDirectory, "content", "Catalog.json");

    public static GameCatalog Load() => Shipped.Value;

    private static GameCatalog Read()
    {
        var catalog = JsonSerializer.Deserialize<GameCatalog>(File.ReadAllText(Path), RulesJson.Options);
        return catalog ?? throw new InvalidOperationException($"{Path} is empty");
    }
}
