using System.Text.Json;
using Kelvaris.Rules;

namespace Kelvaris.Tests.Support;

/// <summary>
/// The pieces of the small hand-built catalogs that rule and bot tests shape (the two currencies, prices in the soft
/// currency, limit and drone steps), and the shipped catalog as the build copies it beside the tests.
/// </summary>
public static class TestCatalogs
{
    public const string Soft = "regolith";
    public const string Premium = "helion";

    private static readonly Lazy<GameCatalog> Shipped = new(ReadShipped);

    /// <summary>Where the build puts the shipped catalog beside the tests.</summary>
    public static string ShippedPath => Path.Combine(AppContext.BaseDirectory, "content", "Catalog.json");

    /// <summary>The shipped catalog, read once through the rules' JSON options; treat it as read-only.</summary>
    public static GameCatalog ShippedCatalog => Shipped.Value;

    /// <summary>A fresh copy of the shipped catalog that a test may change.</summary>
    public static GameCatalog ReadShipped() =>
        JsonSerializer.Deserialize<GameCatalog>(File.ReadAllText(ShippedPath), RulesJson.Options)
        ?? throw new InvalidOperationException($"{ShippedPath} is empty");

    /// <summary>The capped soft currency and the uncapped premium one.</summary>
    public static List<CurrencyInfo?> Currencies() =>
    [
        new CurrencyInfo { Id = Soft },
        new CurrencyInfo { Id = Premium, Kind = CurrencyKind.Premium, Capped = false },
    ];

    /// <summary>A price in the soft currency; nothing for zero.</summary>
    public static List<CostItem?> SoftCost(int amount) => amount > 0 ? [new CostItem(Soft, amount)] : [];

    /// <summary>Drone production: each drone's soft price and seconds, in order.</summary>
    public static DroneRules Drones(params (int Soft, int Seconds)[] steps) => new()
    {
        Production = [.. steps.Select(s => (DroneStep?)new DroneStep { Cost = SoftCost(s.Soft), Seconds = s.Seconds })],
    };

    /// <summary>One step of a limit table: from the player level, the value.</summary>
    public static LevelStep Step(int level, int value) => new() { Level = level, Value = value };
}
