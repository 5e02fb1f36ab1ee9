using System.Text.Json.Serialization;
using Kelvaris.Content;
using Kelvaris.Engine.Drawing;
using Kelvaris.Rules;

namespace Kelvaris.Army;

/// <summary>
/// A weapon of a unit or a defence: its battle values and how its shots look and sound. Sprites and sound cues are
/// named by resource path; a weapon may name none (the battle scene then uses its fallback look).
/// </summary>
public sealed class WeaponDefinition
{
    [JsonInclude] internal int damage = 8;
    [JsonInclude] internal float range = 2.5f;
    [JsonInclude] internal float interval = 1f;
    [JsonInclude] internal string? projectileSprite;
    [JsonInclude] internal float projectileSpeed = 10f;
    [JsonInclude] internal float projectileArc;
    [JsonInclude] internal float projectileLength = 0.35f;
    [JsonInclude, JsonConverter(typeof(RgbaJsonConverter))] internal Color projectileTint = Color.White;
    [JsonInclude] internal string? muzzleFlashSprite;
    [JsonInclude] internal float muzzleScale = 1f;
    [JsonInclude] internal int sparkCount = 4;
    [JsonInclude, JsonConverter(typeof(RgbaJsonConverter))] internal Color sparkColor = new(1f, 0.85f, 0.5f, 1f);
    [JsonInclude] internal float sparkSize = 0.05f;
    [JsonInclude] internal float sparkSpeed = 1.8f;
    [JsonInclude] internal string? shotCue;

    /// <summary>Damage per hit.</summary>
    public int Damage => damage;

    /// <summary>Attack reach.</summary>
    public float Range => range;

    /// <summary>Seconds between attacks.</summary>
    public float Interval => interval;

    public string? ProjectileSprite => projectileSprite;

    public float ProjectileSpeed => projectileSpeed;

    /// <summary>Arc height of the flight.</summary>
    public float ProjectileArc => projectileArc;

    /// <summary>Drawn length of the projectile.</summary>
    public float ProjectileLength => projectileLength;

    public Color ProjectileTint => projectileTint;

    public string? MuzzleFlashSprite => muzzleFlashSprite;

    public float MuzzleScale => muzzleScale;

    /// <summary>Sparks per impact.</summary>
    public int SparkCount => sparkCount;

    public Color SparkColor => sparkColor;

    public float SparkSize => sparkSize;

    public float SparkSpeed => sparkSpeed;

    /// <summary>Resource path of the shot's sound cue, or null.</summary>
    public string? ShotCue => shotCue;

    public WeaponInfo ToInfo() => new() { Damage = damage, Range = range, Interval = interval };
}
