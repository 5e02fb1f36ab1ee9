using Kelvaris.Content;
using Kelvaris.Rules;

namespace Kelvaris.Client.Services.Tests;

/// <summary>The packaged resources as the build copies them beside the tests, and the catalog document among them.</summary>
internal static class ShippedContent
{
    private static readonly Lazy<GameCatalog> Document = new(() => Read(File.ReadAllText(CatalogFile)));

    public static string Root => Path.Combine(AppContext.BaseDirectory, "content");

    public static string CatalogFile => Path.Combine(Root, "Catalog.json");

    /// <summary>The shipped catalog, parsed once; treat it as read-only.</summary>
    public static GameCatalog Catalog => Document.Value;

    /// <summary>A fresh copy of the shipped catalog that a test may change.</summary>
    public static GameCatalog FreshCatalog() => Read(File.ReadAllText(CatalogFile));

    private static GameCatalog Read(string json) =>
        RuntimeCatalog.Parse(json) ?? throw new InvalidOperationException("The shipped catalog document is empty.");
}
