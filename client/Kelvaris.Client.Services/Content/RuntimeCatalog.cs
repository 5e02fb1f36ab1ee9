using System.Runtime.ExceptionServices;
using System.Text.Json;
using Kelvaris.Engine.Logging;
using Kelvaris.Engine.Resources;
using Kelvaris.Engine.Runtime;
using Kelvaris.Rules;

namespace Kelvaris.Content;

/// <summary>
/// The game catalog of the run: the packaged "Catalog" document, parsed and validated once, on first use, and kept.
/// A missing or empty document is a configuration error that fails once, at start-up: the failure is logged and
/// remembered, every later <see cref="Instance"/> raises it again without reading the document, and
/// <see cref="ContentHash"/> answers the empty text instead of failing inside a server request.
/// </summary>
public static class RuntimeCatalog
{
    public const string ResourcePath = "Catalog";

    public const string MissingMessage = "Resources/Catalog.json missing — run Kelvaris → Export Catalog.";

    public const string EmptyMessage = "Resources/Catalog.json is empty.";

    private static Loaded? _instance;

    /// <summary>The reader settings of the document: those of every rules record.</summary>
    public static JsonSerializerOptions Json => RulesJson.Options;

    /// <summary>The catalog; the first use reads it from the current runtime's resources.</summary>
    public static GameCatalog Instance
    {
        get
        {
            var loaded = LoadedFor(EngineRuntime.RequireCurrent());
            loaded.Failure?.Throw();
            return loaded.Catalog!;
        }
    }

    /// <summary>The catalog's content hash; the empty text when it has none or could not be loaded.</summary>
    public static string ContentHash =>
        EngineRuntime.Current is { } runtime ? LoadedFor(runtime).Catalog?.ContentHash ?? "" : "";

    /// <summary>The document read with <see cref="Json"/>; null for an empty document.</summary>
    public static GameCatalog? Parse(string? json) =>
        string.IsNullOrWhiteSpace(json) ? null : JsonSerializer.Deserialize<GameCatalog>(json, Json);

    /// <summary>
    /// Reads, parses and validates the document from the resources. Validation errors are logged as one error line
    /// and the catalog is used all the same; a missing or empty document raises an invalid-operation error.
    /// </summary>
    public static GameCatalog Load(ResourceStore resources, Logger logger)
    {
        ArgumentNullException.ThrowIfNull(resources);
        ArgumentNullException.ThrowIfNull(logger);
        var text = resources.LoadText(ResourcePath) ?? throw new InvalidOperationException(MissingMessage);
        var catalog = Parse(text) ?? throw new InvalidOperationException(EmptyMessage);
        var errors = CatalogValidator.Validate(catalog);
        if (errors.Count > 0)
            logger.Error($"Catalog has {errors.Count} error(s): {string.Join("; ", errors)}");
        return catalog;
    }

    private static Loaded LoadedFor(EngineRuntime runtime)
    {
        if (_instance is { } held && ReferenceEquals(held.Source, runtime.Resources))
            return held;
        Loaded loaded;
        try
        {
            loaded = new Loaded(runtime.Resources, Load(runtime.Resources, runtime.Logger), null);
        }
        catch (Exception ex) when (ex is InvalidOperationException or JsonException)
        {
            runtime.Logger.Error(ex is JsonException ? "Catalog unreadable: " + ex.Message : ex.Message);
            loaded = new Loaded(runtime.Resources, null, ExceptionDispatchInfo.Capture(ex));
        }

        _instance = loaded;
        return loaded;
    }

    private sealed record Loaded(ResourceStore Source, GameCatalog? Catalog, ExceptionDispatchInfo? Failure);
}
