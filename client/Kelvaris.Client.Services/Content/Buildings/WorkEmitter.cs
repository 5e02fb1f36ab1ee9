using System.Numerics;
using System.Text.Json.Serialization;
using Kelvaris.Content;
using Kelvaris.Engine.Drawing;

namespace Kelvaris.Buildings;

public enum WorkEmitterMode
{
    /// <summary>Particles drift and grow.</summary>
    Puff = 0,

    /// <summary>Particles flash in place.</summary>
    Blink = 1,
}

/// <summary>
/// A particle emitter of a building's work animation. Positions are fractions of the building picture's rectangle;
/// an emitter without a sprite emits nothing.
/// </summary>
public sealed class WorkEmitter
{
    [JsonInclude] internal string? sprite;
    [JsonInclude] internal WorkEmitterMode mode = WorkEmitterMode.Puff;
    [JsonInclude] internal Vector2 anchor = new(0.5f, 0.5f);
    [JsonInclude] internal Vector2 spread = Vector2.Zero;
    [JsonInclude] internal float rate = 1f;
    [JsonInclude] internal float lifetime = 1.5f;
    [JsonInclude] internal Vector2 velocity = new(0f, 0.4f);
    [JsonInclude] internal float startSize = 0.25f;
    [JsonInclude] internal float endSize = 0.6f;
    [JsonInclude, JsonConverter(typeof(RgbaJsonConverter))] internal Color color = Color.White;

    /// <summary>Resource path of the particle picture, or null.</summary>
    public string? Sprite => sprite;

    public WorkEmitterMode Mode => mode;

    /// <summary>Emission centre.</summary>
    public Vector2 Anchor => anchor;

    /// <summary>Half-extent of the emission area around the anchor.</summary>
    public Vector2 Spread => spread;

    /// <summary>Particles per second.</summary>
    public float Rate => rate;

    /// <summary>Seconds a particle lives.</summary>
    public float Lifetime => lifetime;

    /// <summary>Drift in world units per second.</summary>
    public Vector2 Velocity => velocity;

    public float StartSize => startSize;

    public float EndSize => endSize;

    /// <summary>Tint (r, g, b, a); alpha scales the particle's fade.</summary>
    public Color Color => color;

    /// <summary>A white flash in place with no sprite of its own; the other values are the defaults.</summary>
    public static WorkEmitter Blink(float lifetime, float startSize, float endSize) =>
        new() { mode = WorkEmitterMode.Blink, lifetime = lifetime, startSize = startSize, endSize = endSize };
}
