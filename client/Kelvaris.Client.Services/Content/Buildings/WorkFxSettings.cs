using System.Numerics;
using System.Text.Json.Serialization;
using Kelvaris.Engine.Drawing;

namespace Kelvaris.Buildings;

/// <summary>
/// How a building looks while it works: a pulsing glow, particle emitters and moving parts. Part of a building asset,
/// and also built in code for constructions.
/// </summary>
public sealed class WorkFxSettings
{
    [JsonInclude] internal string? glowMask;
    [JsonInclude] internal float glowMin = 0.15f;
    [JsonInclude] internal float glowMax = 0.95f;
    [JsonInclude] internal float glowHz = 1.1f;
    [JsonInclude] internal List<WorkEmitter?> emitters = [];
    [JsonInclude] internal List<WorkPart?> parts = [];

    /// <summary>Resource path of the glow overlay, or null.</summary>
    public string? GlowMask => glowMask;

    public float GlowMin => glowMin;

    public float GlowMax => glowMax;

    public float GlowHz => glowHz;

    public IReadOnlyList<WorkEmitter?> Emitters => emitters ?? [];

    public IReadOnlyList<WorkPart?> Parts => parts ?? [];

    public bool HasContent => glowMask is not null || Emitters.Count > 0 || Parts.Count > 0;

    /// <summary>
    /// The settings every building under construction shows: sparks blinking over the site and dust puffing from
    /// its foot, each only when its sprite is given.
    /// </summary>
    public static WorkFxSettings ConstructionPreset(string? sparks, string? dust)
    {
        var settings = new WorkFxSettings();
        if (sparks is not null)
        {
            settings.emitters.Add(new WorkEmitter
            {
                sprite = sparks,
                mode = WorkEmitterMode.Blink,
                anchor = new Vector2(0.5f, 0.42f),
                spread = new Vector2(0.3f, 0.18f),
                rate = 3f,
                lifetime = 0.35f,
                velocity = new Vector2(0f, 0.4f),
                startSize = 0.36f,
                endSize = 0.36f,
                color = Color.White,
            });
        }

        if (dust is not null)
        {
            settings.emitters.Add(new WorkEmitter
            {
                sprite = dust,
                mode = WorkEmitterMode.Puff,
                anchor = new Vector2(0.5f, 0.28f),
                spread = new Vector2(0.32f, 0.08f),
                rate = 1.6f,
                lifetime = 1.6f,
                velocity = new Vector2(0f, 0.36f),
                startSize = 0.3f,
                endSize = 0.8f,
                color = new Color(1f, 1f, 1f, 0.75f),
            });
        }

        return settings;
    }
}
