namespace Kelvaris.Rules;

/// <summary>The start of a new game.</summary>
public sealed class GameRules
{
    /// <summary>Storage capacity without any storage building.</summary>
    public int BaseStorage = 2000;

    public List<CostItem?>? StartWallet = [];

    /// <summary>Definition id of the building placed in a new game; the station when it names none.</summary>
    public string? StartBuilding = "";

    /// <summary>That building's cell, counted from the core's corner.</summary>
    public int StartCellX = 9;

    public int StartCellY = 9;
}
