namespace Kelvaris.Rules;

/// <summary>Marks the station, the base's central building.</summary>
public sealed class StationModule
{
}

public sealed class ProducerModule
{
    /// <summary>The currency id produced.</summary>
    public string? Currency;

    /// <summary>The yield of a harvest at multiplier 1.</summary>
    public int BaseYield = 100;
}

public sealed class StorageModule
{
    /// <summary>Storage capacity added.</summary>
    public int Bonus;
}

public sealed class TrainerModule
{
    /// <summary>Ids of the units it trains.</summary>
    public List<string?>? Units = [];

    /// <summary>Units that may wait in its queue.</summary>
    public int QueueCapacity = 10;
}

public sealed class DefenseModule
{
    public WeaponInfo? Weapon = new();
}

public sealed class DroneHubModule
{
    /// <summary>Drones it supports.</summary>
    public int Capacity = 1;
}
