/*
 * Holds a building's optional abilities, filled from JSON through the internal fields and read
 * through the getters. BuildingDefinition creates each module disabled, and its checks such as
 * Produces treat a null module as disabled too.
 */
using System.Text.Json.Serialization;
using Kelvaris.Army;
using Kelvaris.Economy;

namespace Kelvaris.Buildings;

// The modules of a building asset; a module exists when its settings are enabled.

public sealed class StationSettings
{
    [JsonInclude] internal bool enabled;

    public bool Enabled => enabled;
}

public sealed class ProducerSettings
{
    /// <summary>
    /// Shared by three places: the field below, a level's own yield, and
    /// BuildingDefinition.BaseYield when the producer is null.
    /// </summary>
    public const int DefaultBaseYield = 100;

    [JsonInclude] internal bool enabled;
    [JsonInclude] internal CurrencyDefinition? currency;
    [JsonInclude] internal int baseYield = DefaultBaseYield;

    public bool Enabled => enabled;

    public CurrencyDefinition? Currency => currency;

    public int BaseYield => baseYield;
}

public sealed class StorageSettings
{
    [JsonInclude] internal bool enabled;
    [JsonInclude] internal int bonus;

    public bool Enabled => enabled;

    public int Bonus => bonus;
}

public sealed class TrainerSettings
{
    public const int DefaultQueueCapacity = 10;

    [JsonInclude] internal bool enabled;
    [JsonInclude] internal List<UnitDefinition?> units = [];
    [JsonInclude] internal int queueCapacity = DefaultQueueCapacity;

    public bool Enabled => enabled;

    /// <summary>
    /// JSON null can replace the list, so it reads as empty; single entries may still be null, and
    /// AllTrainableUnits skips those.
    /// </summary>
    public IReadOnlyList<UnitDefinition?> Units => units ?? [];

    public int QueueCapacity => queueCapacity;
}

public sealed class DefenseSettings
{
    [JsonInclude] internal bool enabled;
    /// <summary>
    /// May stay null on an enabled defence; AllWeapons then yields only the level weapons.
    /// </summary>
    [JsonInclude] internal WeaponDefinition? weapon;

    public bool Enabled => enabled;

    public WeaponDefinition? Weapon => weapon;
}

public sealed class DroneHubSettings
{
    /// <summary>
    /// DroneCapacity falls back to this only for a null hub; a disabled hub still reports its own
    /// capacity.
    /// </summary>
    public const int DefaultCapacity = 1;

    [JsonInclude] internal bool enabled;
    [JsonInclude] internal int capacity = DefaultCapacity;

    public bool Enabled => enabled;

    public int Capacity => capacity;
}
