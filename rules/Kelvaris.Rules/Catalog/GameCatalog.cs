using System.Text.Json.Serialization;

namespace Kelvaris.Rules;

/// <summary>
/// The game content. Read once from its document and then treated as read-only. Lookups search the lists in
/// order, the first match wins, and null entries are passed over.
/// </summary>
public sealed class GameCatalog
{
    public const int CurrentVersion = 3;

    public int Version = CurrentVersion;

    /// <summary>Hash of the content, carried in server requests.</summary>
    public string? ContentHash = "";

    public List<CurrencyInfo?>? Currencies = [];
    public EconomyRules? Economy = new();
    public List<BuildingInfo?>? Buildings = [];
    public List<UnitInfo?>? Units = [];
    public TerritoryInfo? Territory = new();
    public GameRules? Rules = new();

    /// <summary>Old building or unit id to the current id it stands for.</summary>
    public Dictionary<string, string?>? Aliases = new(StringComparer.Ordinal);

    /// <summary>The first non-null building with the station module, or null.</summary>
    [JsonIgnore]
    public BuildingInfo? Station => Buildings?.Find(b => b is not null && b.IsStation);

    /// <summary>The id an alias stands for (one step only), else the id itself.</summary>
    public string? Resolve(string? id)
    {
        if (string.IsNullOrEmpty(id) || Aliases is null)
        {
            return id;
        }

        return Aliases.TryGetValue(id, out var target) && !string.IsNullOrEmpty(target) ? target : id;
    }

    public BuildingInfo? Building(string? id)
    {
        var resolved = Resolve(id);
        foreach (var building in Buildings ?? [])
        {
            if (building is not null && string.Equals(building.Id, resolved, StringComparison.Ordinal))
                return building;
        }

        return null;
    }

    public UnitInfo? Unit(string? id)
    {
        var resolved = Resolve(id);
        foreach (var unit in Units ?? [])
        {
            if (unit is not null && string.Equals(unit.Id, resolved, StringComparison.Ordinal))
                return unit;
        }

        return null;
    }

    /// <summary>The currency under its own id; aliases never apply to currencies.</summary>
    public CurrencyInfo? Currency(string? id)
    {
        foreach (var currency in Currencies ?? [])
        {
            if (currency is not null && string.Equals(currency.Id, id, StringComparison.Ordinal))
                return currency;
        }

        return null;
    }

    public bool IsCapped(string? currencyId) => Currency(currencyId)?.Capped ?? false;

    /// <summary>The buildings, in catalog order and each once, that train the unit at any of their levels.</summary>
    public List<BuildingInfo> TrainersOf(string? unitId)
    {
        var resolved = Resolve(unitId);
        var trainers = new List<BuildingInfo>();
        if (Buildings is null)
        {
            return trainers;
        }

        foreach (var building in Buildings)
        {
            if (building is not null && TrainsAtAnyLevel(building, resolved))
            {
                trainers.Add(building);
            }
        }

        return trainers;
    }

    private static bool TrainsAtAnyLevel(BuildingInfo building, string? unitId)
    {
        for (var level = 1; level <= building.MaxLevel; level++)
        {
            if (building.TrainsAt(level, unitId))
            {
                return true;
            }
        }

        return false;
    }
}
