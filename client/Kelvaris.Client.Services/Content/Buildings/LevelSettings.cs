using System.Text.Json.Serialization;
using Kelvaris.Army;
using Kelvaris.Economy;

namespace Kelvaris.Buildings;

/// <summary>
/// One level of a building asset (the n-th entry is level n). A module override counts only when its change flag is
/// set and the building has that module at all.
/// </summary>
public sealed class LevelSettings
{
    [JsonInclude] internal List<CurrencyCost> cost = [];
    [JsonInclude] internal int buildSeconds = 30;
    [JsonInclude] internal int requiredLevel = 1;
    [JsonInclude] internal int hitPoints = 600;
    [JsonInclude] internal int drones = 1;
    [JsonInclude] internal string? sprite;
    [JsonInclude] internal bool producerChanges;
    [JsonInclude] internal int baseYield = ProducerSettings.DefaultBaseYield;
    [JsonInclude] internal bool storageChanges;
    [JsonInclude] internal int storageBonus;
    [JsonInclude] internal bool trainerChanges;
    [JsonInclude] internal List<UnitDefinition?> units = [];
    [JsonInclude] internal int queueCapacity = TrainerSettings.DefaultQueueCapacity;
    [JsonInclude] internal bool defenseChanges;
    [JsonInclude] internal WeaponDefinition? weapon;
    [JsonInclude] internal bool hubCapacityChanges;
    [JsonInclude] internal int hubCapacity = DroneHubSettings.DefaultCapacity;

    public IReadOnlyList<CurrencyCost> Cost => cost ?? [];

    public int BuildSeconds => buildSeconds;

    public int RequiredLevel => requiredLevel;

    public int HitPoints => hitPoints;

    public int Drones => drones;

    /// <summary>Resource path of the picture from this level on, or null.</summary>
    public string? Sprite => sprite;

    public bool ProducerChanges => producerChanges;

    public int BaseYield => baseYield;

    public bool StorageChanges => storageChanges;

    public int StorageBonus => storageBonus;

    public bool TrainerChanges => trainerChanges;

    public IReadOnlyList<UnitDefinition?> Units => units ?? [];

    public int QueueCapacity => queueCapacity;

    public bool DefenceChanges => defenseChanges;

    public WeaponDefinition? Weapon => weapon;

    public bool HubCapacityChanges => hubCapacityChanges;

    public int HubCapacity => hubCapacity;
}
