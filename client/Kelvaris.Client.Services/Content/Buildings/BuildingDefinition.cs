using System.Text.Json.Serialization;
using Kelvaris.Army;
using Kelvaris.Economy;

namespace Kelvaris.Buildings;

/// <summary>
/// A building as the content authors describe it: the rules data that the content mapper turns into the catalog's
/// building record, and its presentation. Sprites are named by resource path; a building may name none.
/// </summary>
public sealed class BuildingDefinition
{
    [JsonInclude] internal string? id = "station";
    [JsonInclude] internal string? displayName = "Station";
    [JsonInclude] internal BuildingCategoryKind category = BuildingCategoryKind.Economy;
    [JsonInclude] internal bool buildable = true;
    [JsonInclude] internal bool sellable = true;
    [JsonInclude] internal int footprint = 2;
    [JsonInclude] internal string? sprite;
    [JsonInclude] internal StationSettings? station = new();
    [JsonInclude] internal ProducerSettings? producer = new();
    [JsonInclude] internal StorageSettings? storage = new();
    [JsonInclude] internal TrainerSettings? trainer = new();
    [JsonInclude] internal DefenseSettings? defense = new();
    [JsonInclude] internal DroneHubSettings? droneHub = new();
    [JsonInclude] internal List<LevelSettings?> levels = [];
    [JsonInclude] internal List<LimitStep?> limits = [];
    [JsonInclude] internal WorkFxSettings? workFx = new();

    public string? Id => id;

    public string? DisplayName => displayName;

    public BuildingCategoryKind Category => category;

    /// <summary>The category as the catalog names it: "core", "economy", "military" or "defense".</summary>
    public string CategoryId => category.ToString().ToLowerInvariant();

    public bool Buildable => buildable;

    public bool Sellable => sellable;

    public int Footprint => footprint;

    /// <summary>Resource path of the base picture, or null.</summary>
    public string? Sprite => sprite;

    public WorkFxSettings? WorkFx => workFx;

    public IReadOnlyList<LevelSettings?> Levels => levels ?? [];

    public IReadOnlyList<LimitStep?> Limits => limits ?? [];

    public int MaxLevel => Levels.Count;

    public StationSettings? Station => station;

    public ProducerSettings? Producer => producer;

    public StorageSettings? Storage => storage;

    public TrainerSettings? Trainer => trainer;

    public DefenseSettings? Defense => defense;

    public DroneHubSettings? DroneHub => droneHub;

    public bool IsStation => station?.Enabled ?? false;

    public bool Produces => producer?.Enabled ?? false;

    public bool HasStorage => storage?.Enabled ?? false;

    public bool CanTrain => trainer?.Enabled ?? false;

    public bool IsDefense => defense?.Enabled ?? false;

    public bool IsDroneHub => droneHub?.Enabled ?? false;

    public CurrencyDefinition? ProducedCurrency => Produces ? producer!.Currency : null;

    /// <summary>The producer's yield, whether or not the producer is enabled.</summary>
    public int BaseYield => producer?.BaseYield ?? ProducerSettings.DefaultBaseYield;

    public int StorageBonus => HasStorage ? storage!.Bonus : 0;

    public IReadOnlyList<UnitDefinition?> TrainableUnits => trainer?.Units ?? [];

    public int TrainingQueueCapacity => trainer?.QueueCapacity ?? TrainerSettings.DefaultQueueCapacity;

    public WeaponDefinition? Weapon => IsDefense ? defense!.Weapon : null;

    public int DroneCapacity => droneHub?.Capacity ?? DroneHubSettings.DefaultCapacity;

    /// <summary>
    /// The picture at a building level: the sprite of the highest level at or below it that names one, else the base
    /// sprite. Missing level entries are passed over.
    /// </summary>
    public string? SpriteAt(int level)
    {
        var picture = sprite;
        var last = Math.Min(level, Levels.Count);
        for (var i = 0; i < last; i++)
        {
            if (Levels[i]?.Sprite is { } levelSprite)
                picture = levelSprite;
        }

        return picture;
    }

    /// <summary>Every unit the trainer lists, then those of each level that changes the trainer; duplicates stay.</summary>
    public IEnumerable<UnitDefinition> AllTrainableUnits
    {
        get
        {
            if (!CanTrain)
                yield break;
            foreach (var unit in trainer!.Units)
            {
                if (unit is not null)
                    yield return unit;
            }

            foreach (var level in Levels)
            {
                if (level is null || !level.TrainerChanges)
                    continue;
                foreach (var unit in level.Units)
                {
                    if (unit is not null)
                        yield return unit;
                }
            }
        }
    }

    /// <summary>The defence weapon, then the weapon of each level that changes it.</summary>
    public IEnumerable<WeaponDefinition> AllWeapons
    {
        get
        {
            if (!IsDefense)
                yield break;
            if (defense!.Weapon is { } weapon)
                yield return weapon;
            foreach (var level in Levels)
            {
                if (level is { DefenceChanges: true, Weapon: { } levelWeapon })
                    yield return levelWeapon;
            }
        }
    }
}
