using System.Text.Json.Serialization;

namespace Kelvaris.Army;

/// <summary>The unit assets of the game.</summary>
public sealed class UnitCatalog
{
    [JsonInclude] internal List<UnitDefinition?> units = [];

    public IReadOnlyList<UnitDefinition?> Units => units ?? [];

    /// <summary>The first unit with the id (ordinal), or null.</summary>
    public UnitDefinition? Find(string? id) =>
        Units.FirstOrDefault(u => u is not null && string.Equals(u.Id, id, StringComparison.Ordinal));
}
