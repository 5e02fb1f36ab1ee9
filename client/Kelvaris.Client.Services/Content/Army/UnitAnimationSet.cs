using System.Text.Json.Serialization;

namespace Kelvaris.Army;

/// <summary>One walk and one attack clip of a drawn facing; frames are sprite resource paths.</summary>
public sealed class DirectionClip
{
    [JsonInclude] internal DrawnFacing facing;
    [JsonInclude] internal string?[] walk = [];
    [JsonInclude] internal string?[] attack = [];

    public DrawnFacing Facing => facing;

    public IReadOnlyList<string?> Walk => walk ?? [];

    public IReadOnlyList<string?> Attack => attack ?? [];
}

/// <summary>The frames and motion of a unit kind, as the unit animator plays them.</summary>
public sealed class UnitAnimationSet
{
    private static readonly DrawnFacing[] DrawnFacings = Enum.GetValues<DrawnFacing>();

    [JsonInclude] internal float worldHeight = 0.6f;
    [JsonInclude] internal List<DirectionClip?> directions = [];
    [JsonInclude] internal float walkFps = 8f;
    [JsonInclude] internal float attackFps = 10f;
    [JsonInclude] internal float bobAmplitude = 0.04f;
    [JsonInclude] internal float wobbleDegrees = 4f;
    [JsonInclude] internal float stepsPerSecond = 3f;
    [JsonInclude] internal float lungeDistance = 0.06f;
    [JsonInclude] internal bool dustTrail;
    [JsonInclude] internal float fireShake = 0.012f;
    [JsonInclude] internal float hoverHeight;
    [JsonInclude] internal float hoverBob = 0.02f;
    [JsonInclude] internal float hoverBobHz = 1.2f;

    /// <summary>Drawn height of the unit in world units.</summary>
    public float WorldHeight => worldHeight;

    /// <summary>One clip per drawn facing, sorted by facing.</summary>
    public IReadOnlyList<DirectionClip?> Directions => directions ?? [];

    public float WalkFps => walkFps;

    public float AttackFps => attackFps;

    /// <summary>Vertical bob while walking.</summary>
    public float BobAmplitude => bobAmplitude;

    /// <summary>Sway angle while walking.</summary>
    public float WobbleDegrees => wobbleDegrees;

    public float StepsPerSecond => stepsPerSecond;

    /// <summary>Forward lunge on attack.</summary>
    public float LungeDistance => lungeDistance;

    public bool DustTrail => dustTrail;

    public float FireShake => fireShake;

    /// <summary>Hover height above the ground; 0 for a ground unit.</summary>
    public float HoverHeight => hoverHeight;

    public float HoverBob => hoverBob;

    public float HoverBobHz => hoverBobHz;

    /// <summary>The first clip of the facing that has walk frames; attack frames alone do not make a clip usable.</summary>
    public bool TryGetClip(DrawnFacing facing, out DirectionClip? clip)
    {
        // Asked by every unit's animator every frame: a plain walk, without a delegate.
        if (directions is not null)
        {
            foreach (var c in directions)
            {
                if (c is not null && c.Facing == facing && c.Walk.Count > 0)
                {
                    clip = c;
                    return true;
                }
            }
        }
        clip = null;
        return false;
    }

    public bool IsComplete => DrawnFacings.All(facing => TryGetClip(facing, out _));

    /// <summary>Makes the clip the only one of its facing, drops empty entries and keeps the list sorted by facing.</summary>
    public void SetClip(DrawnFacing facing, string?[]? walkFrames, string?[]? attackFrames)
    {
        directions ??= [];
        directions.RemoveAll(c => c is null || c.Facing == facing);
        directions.Add(new DirectionClip { facing = facing, walk = walkFrames ?? [], attack = attackFrames ?? [] });
        directions = directions.OrderBy(c => c!.Facing).ToList();
    }

    /// <summary>Sets the attack frames of the facing's first clip, or adds a clip with attack frames only.</summary>
    public void SetAttack(DrawnFacing facing, string?[]? attackFrames)
    {
        var clip = Directions.FirstOrDefault(c => c is not null && c.Facing == facing);
        if (clip is null)
            SetClip(facing, null, attackFrames);
        else
            clip.attack = attackFrames ?? [];
    }
}
