using System.Text.Json.Serialization;

namespace Kelvaris.Buildings;

/// <summary>The building assets in the order the build menu lists them.</summary>
public sealed class BuildingCatalog
{
    [JsonInclude] internal List<BuildingDefinition?> buildings = [];

    public IReadOnlyList<BuildingDefinition?> Buildings => buildings ?? [];

    /// <summary>The first building with the id (ordinal), or null.</summary>
    public BuildingDefinition? Find(string? id) =>
        Buildings.FirstOrDefault(b => b is not null && string.Equals(b.Id, id, StringComparison.Ordinal));
}
