namespace Kelvaris.Rules;

/// <summary>The price and production time of one construction drone.</summary>
public sealed class DroneStep
{
    public List<CostItem?>? Cost = [];
    public int Seconds;
}

public sealed class DroneRules
{
    /// <summary>Step i prices the drone made when i drones exist.</summary>
    public List<DroneStep?>? Production = [];

    /// <summary>The step for the next drone; the last step repeats; null without steps.</summary>
    public DroneStep? NextAt(int dronesBuilt)
        => Production is null || Production.Count == 0 ? null : Production[Math.Clamp(dronesBuilt, 0, Production.Count - 1)];
}
