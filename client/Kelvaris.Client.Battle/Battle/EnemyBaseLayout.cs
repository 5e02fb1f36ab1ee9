using System.Text.Json.Serialization;
using Kelvaris.Buildings;
using Kelvaris.Content;
using Kelvaris.Engine.Drawing;

namespace Kelvaris.Battle;

/// <summary>A local enemy base for practice battles, authored as a content asset.</summary>
public sealed class EnemyBaseLayout
{
    public const string DefaultDisplayName = "Rogue Outpost";

    [JsonInclude] internal string? displayName = DefaultDisplayName;
    [JsonInclude] internal List<Entry?> buildings = [];

    public string? DisplayName => displayName;

    public IReadOnlyList<Entry?> Buildings => buildings;

    /// <summary>The layout as a blueprint: every entry that names a building, in list order, at level 1 or more.</summary>
    public BaseBlueprint ToBlueprint()
    {
        var blueprint = new BaseBlueprint { DisplayName = displayName };
        foreach (var entry in buildings)
        {
            if (entry?.Building is not { } building)
                continue;
            blueprint.Buildings.Add(new BlueprintBuilding
            {
                DefinitionId = building.Id,
                X = entry.Cell.X,
                Y = entry.Cell.Y,
                Level = Math.Max(1, entry.Level),
            });
        }

        return blueprint;
    }

    /// <summary>
    /// The battle buildings of a blueprint in its order, ids 1, 2, 3 … without gaps; buildings the catalog lacks are
    /// skipped.
    /// </summary>
    public static List<BattleBuilding> ToBattleBuildings(BaseBlueprint? blueprint)
    {
        var made = new List<BattleBuilding>();
        foreach (var placed in blueprint?.Buildings ?? [])
        {
            if (placed is null || RuntimeCatalog.Instance.Building(placed.DefinitionId) is not { } info)
                continue;
            made.Add(BattleFactory.Building(info, Math.Max(1, placed.Level), made.Count + 1, info.Id, placed.X, placed.Y));
        }

        return made;
    }

    /// <summary>One building of the layout; an entry without a building is skipped.</summary>
    public sealed class Entry
    {
        [JsonInclude] internal BuildingDefinition? building;
        [JsonInclude] internal GridCell cell;
        [JsonInclude] internal int level = 1;

        public BuildingDefinition? Building => building;

        public GridCell Cell => cell;

        public int Level => level;
    }
}
