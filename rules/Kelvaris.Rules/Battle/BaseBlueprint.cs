using Kelvaris.Rules;

namespace Kelvaris.Battle;

/// <summary>A neighbour's base as the world map builds it and the battle scene lays it out.</summary>
public class BaseBlueprint
{
    public string? DisplayName = "Enemy base";
    public List<BlueprintBuilding> Buildings = new();
    public List<CostItem> LootPool = new();
}

/// <summary>One building of a blueprint: a catalog building at a level on a cell.</summary>
public class BlueprintBuilding
{
    public string? DefinitionId;
    public int Level = 1;
    public int X;
    public int Y;
}
