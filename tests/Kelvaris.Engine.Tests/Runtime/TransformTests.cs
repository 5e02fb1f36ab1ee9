/*
 * Pins down the transform arithmetic of scene objects: the order of scale, rotation and
 * translation, how a child's world values follow from its parent, and what reparenting does to
 * them. Each test builds a small object tree on a fresh headless host, sets local values and reads
 * world values back, without running a frame. Rotations are in degrees and counter-clockwise.
 */
using System.Numerics;
using Kelvaris.Engine.Headless;
using Kelvaris.Engine.Runtime;

namespace Kelvaris.Engine.Tests.Runtime;

public sealed class TransformTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Rotation goes through sine and cosine, so 90 degrees gives values a hair off whole numbers;
    /// results that involve it are compared by distance.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Local_matrix_scales_then_rotates_counter_clockwise_then_translates()
    {
        var o = new SceneObject("o");
        o.Transform.LocalScale = new Vector2(2, 1);
        o.Transform.LocalRotation = 90;
        o.Transform.LocalPosition = new Vector3(10, 5, 0);

        // (1, 0) scales to (2, 0), turns to (0, 2) and moves to (10, 7). Below, (0, 1) keeps its
        // length, turns to (-1, 0) and moves to (9, 5).
        Near(new Vector2(10, 7), o.Transform.TransformPoint(new Vector2(1, 0)));
        Near(new Vector2(9, 5), o.Transform.TransformPoint(new Vector2(0, 1)));
    }

    [Fact]
    public void World_is_parent_times_local_so_a_rotated_child_of_a_flattened_parent_shears()
    {
        var parent = new SceneObject("parent");
        parent.Transform.LocalScale = new Vector2(1, 0.5f);
        var child = parent.CreateChild("rotor");
        child.Transform.LocalRotation = 45;

        var world = child.Transform.WorldMatrix;
        // System.Numerics multiplies row vectors from the left, so the local matrix stands first
        // and is applied first.
        var expected = child.Transform.LocalMatrix * parent.Transform.WorldMatrix;
        Assert.Equal(expected, world);
        // The child's x and y axes are no longer perpendicular: a shear no rotation-and-scale form can hold.
        var x = new Vector2(world.M11, world.M12);
        var y = new Vector2(world.M21, world.M22);
        // The axes come out near (0.71, 0.35) and (-0.71, 0.35), with a dot product of about
        // -0.375.
        Assert.True(MathF.Abs(Vector2.Dot(x, y)) > 0.1f);
    }

    [Fact]
    public void Moving_a_parent_moves_the_children_and_z_adds_up()
    {
        var parent = new SceneObject("parent");
        var child = parent.CreateChild("child");
        child.Transform.LocalPosition = new Vector3(1, 2, -1);
        // Reading the position before the parent moves means a world value remembered from here
        // would fail the check below.
        _ = child.Transform.Position;

        parent.Transform.LocalPosition = new Vector3(10, 20, -10);

        Assert.Equal(new Vector3(11, 22, -11), child.Transform.Position);
    }

    [Fact]
    public void Setting_the_world_position_under_a_transformed_parent_finds_the_local_position()
    {
        var parent = new SceneObject("parent");
        parent.Transform.LocalPosition = new Vector3(5, 5, 0);
        parent.Transform.LocalScale = new Vector2(2, 2);
        parent.Transform.LocalRotation = 90;
        var child = parent.CreateChild("child");

        child.Transform.Position = new Vector3(5, 9, 3);

        // Relative to the parent the target is (0, 4); turned back by 90 degrees it is (4, 0), and
        // halved it is (2, 0).
        Near(new Vector2(2, 0), new Vector2(child.Transform.LocalPosition.X, child.Transform.LocalPosition.Y));
        Assert.Equal(3, child.Transform.LocalPosition.Z);
        Near(new Vector2(5, 9), new Vector2(child.Transform.Position.X, child.Transform.Position.Y));
    }

    [Fact]
    public void Reparenting_keeps_the_local_values_and_follows_the_new_parent()
    {
        var a = new SceneObject("a");
        a.Transform.LocalPosition = new Vector3(100, 0, 0);
        var b = new SceneObject("b");
        var child = a.CreateChild("child");
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        Assert.Equal(101, child.Transform.Position.X);

        child.SetParent(b);

        // The local 1 is kept, and b stands at the origin, so the child jumps from 101 to 1.
        Assert.Equal(1, child.Transform.Position.X);
        Assert.Same(b, child.Parent);
        Assert.DoesNotContain(child, a.Children);
    }

    [Fact]
    public void A_parent_cycle_is_refused()
    {
        var a = new SceneObject("a");
        var b = a.CreateChild("b");

        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
    }
}
