using System.Text.Json.Serialization;

namespace Kelvaris.Rules;

/// <summary>
/// A building of the catalog. A building level counts from 1 (the first element of <see cref="Levels"/>);
/// a player level is the player's. Null entries of a damaged document are passed over, never dereferenced.
/// </summary>
public sealed class BuildingInfo
{
    public string? Id;
    public string? DisplayName;

    /// <summary>One of <see cref="BuildingCategory.All"/>.</summary>
    public string? Category = BuildingCategory.Economy;

    public bool Buildable = true;
    public bool Sellable = true;

    /// <summary>Edge of the square footprint in cells.</summary>
    public int Footprint = 2;

    public StationModule? Station;
    public ProducerModule? Producer;
    public StorageModule? Storage;
    public TrainerModule? Trainer;
    public DefenseModule? Defense;
    public DroneHubModule? DroneHub;

    public List<BuildingLevel?>? Levels = [];

    /// <summary>How many of this building the player may own from which player level.</summary>
    public List<LevelStep?>? Limits = [];

    [JsonIgnore]
    public int MaxLevel => Levels?.Count ?? 0;

    [JsonIgnore]
    public bool HasLimit => Limits is { Count: > 0 };

    [JsonIgnore]
    public bool IsStation => Station is not null;

    [JsonIgnore]
    public bool IsDroneHub => DroneHub is not null;

    [JsonIgnore]
    public bool Produces => Producer is not null;

    [JsonIgnore]
    public bool CanTrain => Trainer is not null;

    [JsonIgnore]
    public bool IsDefense => Defense is not null;

    /// <summary>The level record at the level clamped to 1 … count; null without levels (or for a null entry).</summary>
    public BuildingLevel? Level(int level)
        => Levels is null || Levels.Count == 0 ? null : Levels[Math.Clamp(level, 1, Levels.Count) - 1];

    public ProducerModule? ProducerAt(int level) => ModuleAt(Producer, l => l.Producer, level);

    public StorageModule? StorageAt(int level) => ModuleAt(Storage, l => l.Storage, level);

    public TrainerModule? TrainerAt(int level) => ModuleAt(Trainer, l => l.Trainer, level);

    public DefenseModule? DefenseAt(int level) => ModuleAt(Defense, l => l.Defense, level);

    public DroneHubModule? DroneHubAt(int level) => ModuleAt(DroneHub, l => l.DroneHub, level);

    public int StorageBonusAt(int level) => StorageAt(level)?.Bonus ?? 0;

    /// <summary>At least 1; a missing level record counts as the record's default of 1.</summary>
    public int HitPointsAt(int level) => Level(level) is { } record ? Math.Max(1, record.HitPoints) : 1;

    /// <summary>Drones a construction to the level occupies; a missing level record counts as the default of 1.</summary>
    public int DronesFor(int level) => Level(level) is { } record ? Math.Max(0, record.Drones) : 1;

    /// <summary>Whether the trainer in effect lists the unit id as written (no alias resolution).</summary>
    public bool TrainsAt(int level, string? unitId)
    {
        var units = TrainerAt(level)?.Units;
        return units is not null && units.Exists(id => string.Equals(id, unitId, StringComparison.Ordinal));
    }

    /// <summary>The summed costs of levels 1 to the level, as a new list.</summary>
    public List<CostItem> InvestedUpTo(int level)
    {
        var total = new List<CostItem>();
        var last = Math.Min(level, MaxLevel);
        for (var i = 0; i < last; i++)
        {
            total = Content.Add(total, Levels![i]?.Cost);
        }

        return total;
    }

    /// <summary>
    /// How many may stand at a player level: 1 for the station, unlimited without limit steps, otherwise the
    /// last step in list order that applies (0 when none does).
    /// </summary>
    public int MaxCount(int playerLevel)
    {
        if (IsStation)
        {
            return 1;
        }

        if (Limits is null || Limits.Count == 0)
        {
            return int.MaxValue;
        }

        var limit = 0;
        foreach (var step in Limits)
        {
            if (step is not null && step.Level <= playerLevel)
            {
                limit = step.Value;
            }
        }

        return limit;
    }

    /// <summary>
    /// The module of a kind in effect at a level: none without a base module; otherwise the base module,
    /// replaced by each level up to this one that sets its own.
    /// </summary>
    private T? ModuleAt<T>(T? baseModule, Func<BuildingLevel, T?> overrideOf, int level)
        where T : class
    {
        if (baseModule is null || Levels is null)
        {
            return baseModule;
        }

        var current = baseModule;
        var last = Math.Min(level, Levels.Count);
        for (var i = 0; i < last; i++)
        {
            if (Levels[i] is { } record && overrideOf(record) is { } replacement)
            {
                current = replacement;
            }
        }

        return current;
    }
}
