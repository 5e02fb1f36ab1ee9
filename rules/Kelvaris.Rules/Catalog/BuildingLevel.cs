namespace Kelvaris.Rules;

/// <summary>One level of a catalog building, with the modules that take effect from it.</summary>
public sealed class BuildingLevel
{
    /// <summary>Price of building or upgrading to this level.</summary>
    public List<CostItem?>? Cost = [];

    public int BuildSeconds;

    /// <summary>Player level needed.</summary>
    public int RequiredLevel = 1;

    public int HitPoints = 1;

    /// <summary>Construction drones that the construction or upgrade to this level occupies while it runs.</summary>
    public int Drones = 1;

    public ProducerModule? Producer;
    public StorageModule? Storage;
    public TrainerModule? Trainer;
    public DefenseModule? Defense;
    public DroneHubModule? DroneHub;
}
