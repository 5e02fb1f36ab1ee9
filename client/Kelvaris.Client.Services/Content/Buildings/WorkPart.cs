using System.Numerics;
using System.Text.Json.Serialization;
using Kelvaris.Army;

namespace Kelvaris.Buildings;

public enum WorkPartMode
{
    Spin = 0,
    Conveyor = 1,
    Patrol = 2,
}

/// <summary>A moving part of a building's work animation: a rotor, loads on a conveyor, or walkers on a patrol.</summary>
public sealed class WorkPart
{
    [JsonInclude] internal WorkPartMode mode = WorkPartMode.Spin;
    [JsonInclude] internal string? sprite;
    [JsonInclude] internal UnitDefinition? unit;
    [JsonInclude] internal Vector2 anchor = new(0.5f, 0.5f);
    [JsonInclude] internal Vector2[] path = [];
    [JsonInclude] internal float size = 0.2f;
    [JsonInclude] internal float speed = 90f;
    [JsonInclude] internal int count = 1;
    [JsonInclude] internal float flatten = 1f;
    [JsonInclude] internal float alpha = 1f;
    [JsonInclude] internal string? muzzle;
    [JsonInclude] internal string? hit;
    [JsonInclude] internal float shootEvery = 3f;

    public WorkPartMode Mode => mode;

    /// <summary>Resource path of the rotor or load picture, or null.</summary>
    public string? Sprite => sprite;

    /// <summary>The walker of a patrol.</summary>
    public UnitDefinition? Unit => unit;

    /// <summary>Position as fractions of the building picture's rectangle.</summary>
    public Vector2 Anchor => anchor;

    /// <summary>Path points of conveyors and patrols.</summary>
    public IReadOnlyList<Vector2> Path => path ?? [];

    public float Size => size;

    /// <summary>Degrees per second for a spin; distance per second along the path otherwise.</summary>
    public float Speed => speed;

    /// <summary>Loads on a conveyor, walkers on a patrol.</summary>
    public int Count => count;

    /// <summary>Vertical squash of a rotor.</summary>
    public float Flatten => flatten;

    public float Alpha => alpha;

    /// <summary>Resource path of a walker's muzzle flash, or null.</summary>
    public string? Muzzle => muzzle;

    /// <summary>Resource path of a walker's hit flash, or null.</summary>
    public string? Hit => hit;

    /// <summary>Seconds between a walker's shots.</summary>
    public float ShootEvery => shootEvery;
}
