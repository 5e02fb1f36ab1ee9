using System.Text.Json.Serialization;

namespace Kelvaris.Buildings;

/// <summary>From <see cref="PlayerLevel"/> on, at most <see cref="Count"/> of the building may stand.</summary>
public sealed class LimitStep
{
    [JsonInclude] internal int playerLevel = 1;
    [JsonInclude] internal int count = 1;

    public int PlayerLevel => playerLevel;

    public int Count => count;
}
