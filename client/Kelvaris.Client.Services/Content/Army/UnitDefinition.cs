using System.Text.Json.Serialization;
using Kelvaris.Battle;
using Kelvaris.Content;
using Kelvaris.Economy;

namespace Kelvaris.Army;

/// <summary>
/// A unit as the content authors describe it: the rules data that the content mapper turns into the catalog's unit
/// record, and its presentation. Sprites and sound cues are named by resource path; a unit may name none.
/// </summary>
public sealed class UnitDefinition
{
    /// <summary>What a unit without a weapon counts as in battle.</summary>
    public const int UnarmedDamage = 0;

    public const float UnarmedRange = 0.5f;

    public const float UnarmedInterval = 1f;

    [JsonInclude] internal string? id = "soldier";
    [JsonInclude] internal string? displayName = "Soldier";
    [JsonInclude] internal string? family = "";
    [JsonInclude] internal int tier = 1;
    [JsonInclude] internal string? unitClass = "";
    [JsonInclude] internal string? sprite;
    [JsonInclude] internal UnitAnimationSet? animationSet;
    [JsonInclude] internal List<CurrencyCost> cost = [];
    [JsonInclude] internal int trainSeconds = 10;
    [JsonInclude] internal int housing = 1;
    [JsonInclude] internal int hitPoints = 50;
    [JsonInclude] internal float moveSpeed = 1.2f;
    [JsonInclude] internal WeaponDefinition? weapon;
    [JsonInclude] internal string? deployCue;
    [JsonInclude] internal string? deathCue;

    public string? Id => id;

    public string? DisplayName => displayName;

    public string? Family => family;

    public int Tier => tier;

    public string? UnitClass => unitClass;

    /// <summary>Resource path of the unit's still picture, or null.</summary>
    public string? Sprite => sprite;

    public UnitAnimationSet? AnimationSet => animationSet;

    /// <summary>Price of one unit.</summary>
    public IReadOnlyList<CurrencyCost> Cost => cost ?? [];

    public int TrainSeconds => trainSeconds;

    public int Housing => housing;

    public int HitPoints => hitPoints;

    public float MoveSpeed => moveSpeed;

    public WeaponDefinition? Weapon => weapon;

    /// <summary>Resource path of the deploy sound cue, or null.</summary>
    public string? DeployCue => deployCue;

    /// <summary>Resource path of the death sound cue, or null.</summary>
    public string? DeathCue => deathCue;

    public int Damage => weapon?.Damage ?? UnarmedDamage;

    public float Range => weapon?.Range ?? UnarmedRange;

    public float AttackInterval => weapon?.Interval ?? UnarmedInterval;

    /// <summary>
    /// The unit's battle statistics, made from the catalog record that the content mapper makes of this asset, so a
    /// unit fights with the same values whether its stats come from the asset or from the catalog.
    /// </summary>
    public UnitStats ToStats() => ContentMapper.ToInfo(this).ToStats();
}
