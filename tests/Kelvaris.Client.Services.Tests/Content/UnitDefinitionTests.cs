/*
 * Checks the unit content types on plain objects, with no engine host. UnitDefinition takes its
 * combat values from its weapon when it has one and from unarmed values otherwise, and ToInfo and
 * ToStats must carry the same numbers on. UnitAnimationSet keeps frames per drawn facing; its
 * setters edit one shared list, which the lookups then read.
 */
using Kelvaris.Army;

namespace Kelvaris.Client.Services.Tests.Content;

public class UnitDefinitionTests
{
    [Fact]
    public void A_unit_without_a_weapon_fights_with_the_unarmed_values()
    {
        var unarmed = new UnitDefinition();
        var armed = new UnitDefinition { weapon = new WeaponDefinition { damage = 30, range = 4.5f, interval = 2f } };

        Assert.Equal((0, 0.5f, 1f), (unarmed.Damage, unarmed.Range, unarmed.AttackInterval));
        Assert.Equal((30, 4.5f, 2f), (armed.Damage, armed.Range, armed.AttackInterval));
        var info = armed.Weapon!.ToInfo();
        Assert.Equal((30, 4.5f, 2f), (info.Damage, info.Range, info.Interval));
        var stats = unarmed.ToStats();
        Assert.Equal((0, 0.5f, 1f), (stats.Damage, stats.Range, stats.AttackInterval));
    }

    [Fact]
    public void A_clip_counts_only_with_walk_frames()
    {
        var set = new UnitAnimationSet();
        set.SetClip(DrawnFacing.S, ["s1"], null);
        set.SetClip(DrawnFacing.SE, ["se1"], null);
        set.SetClip(DrawnFacing.E, ["e1"], null);
        set.SetClip(DrawnFacing.NE, ["ne1"], ["ne-a"]);
        // N gets attack frames but no walk frames, so its lookup fails with a null clip and the
        // set stays incomplete until N is given a walk.
        set.SetAttack(DrawnFacing.N, ["n-a"]);

        Assert.False(set.TryGetClip(DrawnFacing.N, out var none));
        Assert.Null(none);
        Assert.False(set.IsComplete);
        Assert.True(set.TryGetClip(DrawnFacing.NE, out var clip));
        Assert.Equal(["ne-a"], clip!.Attack);

        set.SetClip(DrawnFacing.N, ["n1"], null);
        Assert.True(set.IsComplete);
    }

    [Fact]
    public void Set_clip_leaves_one_clip_per_facing_in_facing_order()
    {
        var set = new UnitAnimationSet
        {
            directions =
            [
                new DirectionClip { facing = DrawnFacing.N, walk = ["n"] },
                null,
                new DirectionClip { facing = DrawnFacing.E, walk = ["e-old"] },
                new DirectionClip { facing = DrawnFacing.S, walk = ["s"] },
                new DirectionClip { facing = DrawnFacing.E, walk = ["e-older"] },
            ],
        };

        // The list starts as N, null, E, S, E. Setting E must merge both E entries and replace
        // their old walk frames.
        set.SetClip(DrawnFacing.E, ["e"], null);
        // SE has no entry yet, so setting its attack creates one whose walk is empty. Null frames,
        // as for S below, read back as an empty list.
        set.SetAttack(DrawnFacing.SE, ["se-a"]);
        set.SetAttack(DrawnFacing.S, null);

        Assert.Equal([DrawnFacing.S, DrawnFacing.SE, DrawnFacing.E, DrawnFacing.N], set.Directions.Select(c => c!.Facing));
        Assert.Equal(["e"], set.Directions[2]!.Walk);
        Assert.Empty(set.Directions[2]!.Attack);
        Assert.Empty(set.Directions[1]!.Walk);
        Assert.Empty(set.Directions[0]!.Attack);
    }
}
