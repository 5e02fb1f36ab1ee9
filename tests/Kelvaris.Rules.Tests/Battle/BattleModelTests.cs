/*
 * Pins the small value types of a battle: the star rating, a building's geometry and state, vector
 * arithmetic, command factories and event text. Each test builds its own objects and reads results
 * straight from them, with no simulator and no shared state, so the tests can run in any order.
 * Most floats are compared exactly, so a change in rounding or in the order of arithmetic can fail
 * a test even when the formula stays equivalent.
 */
using Kelvaris.Battle;
using static Kelvaris.Rules.Tests.Battle.BattleRig;

namespace Kelvaris.Rules.Tests.Battle;

public class BattleModelTests
{
    /// <summary>
    /// Full destruction starts at 0.999, so a sum of fractions that ends just short of 1 still
    /// earns three stars. Below that, 0.998 gives two stars with the command centre destroyed and
    /// one without. Under one half, even a destroyed command centre earns nothing.
    /// </summary>
    [Theory]
    [InlineData(0.999f, false, 3)]
    [InlineData(1f, false, 3)]
    [InlineData(0.998f, true, 2)]
    [InlineData(0.998f, false, 1)]
    [InlineData(0.5f, false, 1)]
    [InlineData(0.49f, true, 0)]
    [InlineData(0f, true, 0)]
    public void Stars_follow_destruction_and_the_command_centre(float destruction, bool commandCenter, int stars)
    {
        Assert.Equal(stars, BattleResult.StarsFor(destruction, commandCenter));
    }

    /// <summary>
    /// Halves go to the even neighbour: 12.5 becomes 12 but 37.5 becomes 38. Both inputs are exact
    /// in binary, so they are true ties.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 12)]
    [InlineData(0.375f, 38)]
    [InlineData(0.5f, 50)]
    [InlineData(1f, 100)]
    public void Destruction_percent_rounds_halves_to_even(float destruction, int percent)
    {
        var result = new BattleResult { Destruction = destruction };
        Assert.Equal(percent, result.DestructionPercent);
    }

    /// <summary>
    /// The footprint spans x 3 to 5 and y 4 to 6. From (0, 0) the gaps are 3 and 4, hence 5; points
    /// inside or on the border give 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 5f)]
    [InlineData(4f, 5f, 0f)]
    [InlineData(3f, 4f, 0f)]
    [InlineData(5f, 5f, 0f)]
    [InlineData(7f, 5f, 2f)]
    [InlineData(4f, 9f, 3f)]
    public void Distance_is_measured_from_the_footprints_edge(float x, float y, float distance)
    {
        BattleBuilding building = Building(1, 3, 4, footprint: 2);
        Assert.Equal(distance, building.DistanceTo(new Vec2(x, y)));
    }

    [Fact]
    public void Centre_and_nearest_point_of_a_footprint()
    {
        BattleBuilding building = Building(1, 3, 4, footprint: 3);
        Assert.Equal(new Vec2(4.5f, 5.5f), building.Center);
        Assert.Equal(new Vec2(3f, 7f), building.NearestPoint(new Vec2(-1f, 9f)));
    }

    /// <summary>
    /// The rig fills in only MaxHp, so Hp is set by hand here. Shooting needs life, attack and
    /// range together: the second building has attack 5 but keeps the default range of 0.
    /// </summary>
    [Fact]
    public void Alive_and_shooting_follow_hit_points_and_weapon()
    {
        BattleBuilding turret = Building(1, 0, 0, attack: 5, range: 3f);
        turret.Hp = 1;
        Assert.True(turret.IsAlive && turret.CanShoot);
        turret.Hp = 0;
        Assert.False(turret.IsAlive || turret.CanShoot);
        BattleBuilding noRange = Building(2, 0, 0, attack: 5);
        noRange.Hp = 1;
        Assert.False(noRange.CanShoot);
    }

    [Fact]
    public void Normalizing_a_vector_shorter_than_the_epsilon_gives_zero()
    {
        Assert.Equal(Vec2.Zero, new Vec2(5e-7f, -5e-7f).Normalized);
        Assert.Equal(new Vec2(0.6f, 0.8f), new Vec2(3f, 4f).Normalized);
    }

    [Fact]
    public void Vector_arithmetic_and_text()
    {
        var a = new Vec2(1.5f, -2f);
        var b = new Vec2(0.25f, 4f);
        Assert.Equal(new Vec2(1.75f, 2f), a + b);
        Assert.Equal(new Vec2(1.25f, -6f), a - b);
        Assert.Equal(new Vec2(3f, -4f), a * 2f);
        Assert.Equal(25f, new Vec2(3f, 4f).SqrLength);
        Assert.Equal(5f, Vec2.Distance(new Vec2(1f, 1f), new Vec2(4f, 5f)));
        Assert.Equal("(1.50,-2.00)", a.ToString());
        Assert.Equal(a.GetHashCode(), new Vec2(1.5f, -2f).GetHashCode());
        Assert.NotEqual(a, b);
    }

    /// <summary>
    /// A command without a target building carries -1, not 0, and one without a unit type carries
    /// null.
    /// </summary>
    [Fact]
    public void Command_factories_set_only_their_fields()
    {
        var all = BattleCommand.All(7);
        Assert.Equal((7, BattleCommandType.AllAttack, null, 0f, 0f, -1),
            (all.Tick, all.Type, all.UnitId, all.X, all.Y, all.TargetBuildingId));

        var deploy = BattleCommand.DeployAt(3, "rover", 1.5f, 2.5f);
        Assert.Equal((3, BattleCommandType.Deploy, "rover", 1.5f, 2.5f, -1),
            (deploy.Tick, deploy.Type, deploy.UnitId, deploy.X, deploy.Y, deploy.TargetBuildingId));

        var focus = BattleCommand.FocusOn(4, "rover", 9);
        Assert.Equal((BattleCommandType.Focus, "rover", 9), (focus.Type, focus.UnitId, focus.TargetBuildingId));
        Assert.Equal(BattleCommandType.FocusDefenses, BattleCommand.Defenses(1).Type);
        Assert.Equal(BattleCommandType.End, BattleCommand.EndAt(1).Type);
    }

    [Fact]
    public void Event_text_names_the_type_and_the_four_numbers()
    {
        var e = new BattleEvent(BattleEventType.UnitHitUnit, 3, -1, 12, 7);
        Assert.Equal("UnitHitUnit u=3 b=-1 n=12 o=7", e.ToString());
    }
}
