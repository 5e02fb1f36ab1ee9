namespace Kelvaris.Rules;

/// <summary>
/// The rules engine: applies commands and the passage of time to a saved state under one catalog.
/// It holds nothing but the catalog; the state and the current time are handed to every call.
/// </summary>
public partial class StateEngine
{
    /// <summary>Largest number of units in one training command.</summary>
    public const int MaxTrainBatch = 20;

    /// <summary>Most level-ups kept waiting for acknowledgement.</summary>
    public const int MaxPendingLevelUps = 50;

    public StateEngine(GameCatalog catalog)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        Catalog = catalog;
    }

    public GameCatalog Catalog { get; }

    /// <summary>The catalog's economy rules.</summary>
    private EconomyRules? E => Catalog.Economy;

    /// <summary>
    /// The instant as round-trip text with seven fractional digits and "Z". An instant of unspecified
    /// kind is taken as UTC, as <see cref="Parse"/> reads such text, and a local one is converted.
    /// </summary>
    public static string Iso(DateTime instant) => UtcDateTimeConverter.ToText(instant);

    /// <summary>
    /// The stored time as a UTC instant, read by the same rule as every instant of the rules records (text
    /// without a zone is UTC). Absent when the text is null, empty or not a time, so a damaged time counts
    /// as not set wherever it is read.
    /// </summary>
    public static DateTime? Parse(string? text) => UtcDateTimeConverter.TryParse(text, out var instant) ? instant : null;

    private static DateTime AsUtc(DateTime instant) => UtcDateTimeConverter.ToUtc(instant);
}
