/*
 * Tests the map view without a server, flow or HUD: first the static Hash and Scatter, which need
 * no scene, then a built view with its markers, picking and selection reticle. For the latter,
 * ViewRig puts a bare WorldMapView on a headless host, and Build has to run before nodes, bounds
 * or reticle are read. Sizes and edges are worked out from sprite size and scale by the helpers at
 * the end.
 */
using System.Numerics;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Headless;
using Kelvaris.Engine.Runtime;
using Kelvaris.Net;
using Kelvaris.World;

namespace Kelvaris.Client.Battle.Tests.World;

public sealed class WorldMapViewTests
{
    /// <summary>
    /// Fixed FNV-1a results pin the algorithm. For the non-empty texts the order matters: each byte
    /// is xored in before the multiplication, and the reverse order gives other numbers.
    /// </summary>
    [Theory]
    [InlineData("", 2166136261u)]
    [InlineData("a", 0xE40C292Cu)]
    [InlineData("foobar", 0xBF9CF968u)]
    public void Hash_is_32_bit_fnv_1a(string text, uint expected) => Assert.Equal(expected, WorldMapView.Hash(text));

    [Fact]
    public void The_same_ids_give_the_same_layout_and_a_node_without_an_id_is_placed_by_its_index()
    {
        // Two separately built lists with equal ids must give exactly equal positions, with no
        // tolerance, so nothing random or tied to object identity may enter the layout.
        var a = WorldMapView.Scatter(Nodes(8), 5f, 3f);
        var b = WorldMapView.Scatter(Nodes(8), 5f, 3f);
        Assert.Equal(a, b);

        // A missing id is replaced by the index as text, so two nodes with null ids match nodes
        // called "0" and "1" and do not share a place.
        var withoutId = WorldMapView.Scatter([new ServerClient.WorldNode { id = null }, new ServerClient.WorldNode { id = null }], 5f, 3f);
        var byIndex = WorldMapView.Scatter([new ServerClient.WorldNode { id = "0" }, new ServerClient.WorldNode { id = "1" }], 5f, 3f);
        Assert.Equal(byIndex, withoutId);
    }

    [Fact]
    public void Markers_end_at_least_1_8_from_the_centre_apart_and_inside_the_radii_unless_the_clamp_forces_them_in()
    {
        var offsets = WorldMapView.Scatter(Nodes(10), 5.3f, 2.9f);
        // The 0.001 allows for float rounding at the limit.
        Assert.All(offsets, o => Assert.True(o.Length() >= WorldMapView.MinFromCentre - 0.001f, $"{o} is too close"));
        Assert.All(offsets, o => Assert.True(MathF.Abs(o.X) <= 5.3f && MathF.Abs(o.Y) <= 2.9f, $"{o} is outside"));

        // The farthest corner of a 1.2 by 0.8 area is about 1.44 from the centre, short of 1.8, so
        // both rules cannot hold; staying inside the radii wins over the distance from the centre.
        var clamped = WorldMapView.Scatter(Nodes(4), 1.2f, 0.8f);
        Assert.All(clamped, o => Assert.True(MathF.Abs(o.X) <= 1.2f && MathF.Abs(o.Y) <= 0.8f));
        Assert.Contains(clamped, o => o.Length() < WorldMapView.MinFromCentre);
    }

    [Fact]
    public void Two_neighbours_on_one_seed_are_pushed_apart_along_the_fixed_vector()
    {
        // Equal ids start at the same point, where the difference between the two is zero and
        // gives no direction to push in; that is why a fixed vector is needed. The wide radii
        // leave room for the push.
        var twins = new ServerClient.WorldNode?[] { new() { id = "same" }, new() { id = "same" } };

        var offsets = WorldMapView.Scatter(twins, 6f, 6f);

        Assert.NotEqual(offsets[0], offsets[1]);
        Assert.True(Vector2.Distance(offsets[0], offsets[1]) >= WorldMapView.MinSpacing - 0.01f);
    }

    /// <summary>
    /// With the player at level 5, level 7 is two up and becomes a fortress, while level 6 stays an
    /// outpost. The shielded node also has canAttack: true, so its tint can come only from the
    /// shield.
    /// </summary>
    [Fact]
    public void Build_lays_markers_out_as_fortresses_from_two_levels_up_tinted_by_shield_and_reach()
    {
        using var rig = new ViewRig();
        var nodes = new ServerClient.WorldNode?[]
        {
            new() { id = "up2", level = 7, canAttack = true },
            new() { id = "up1", level = 6, canAttack = true },
            new() { id = "shielded", level = 5, canAttack = true, shieldUntilUtc = DateTime.UtcNow.AddHours(1) },
            new() { id = "far", level = 5, canAttack = false },
            new() { id = "me", level = 5 },
        };

        rig.View.Build(nodes, null, null, null, null, playerLevel: 5, halfHeight: 3.5f, halfWidth: 6f, ownId: "me");

        var byId = rig.View.Nodes.ToDictionary(n => n.Info.id!);
        Assert.Equal(WorldMapView.FortressHeight, Height(byId["up2"]), 3);
        Assert.Equal(WorldMapView.OutpostHeight, Height(byId["up1"]), 3);
        Assert.True(WorldMapView.FortressHeight > WorldMapView.OutpostHeight);
        // Both marker sizes must stand with their lower edge on the node's position, whatever
        // their height.
        Assert.All(rig.View.Nodes, n => Assert.Equal(n.World.Y, Bottom(n.Marker), 3));
        Assert.Equal(Color.White, byId["up1"].Marker.Color);
        Assert.Equal(WorldMapView.ShieldedTint, byId["shielded"].Marker.Color);
        Assert.Equal(WorldMapView.UnreachableTint, byId["far"].Marker.Color);
        Assert.True(byId["me"].Own);
        // The drawing order follows from the height on the map alone, so markers that overlap are
        // layered by position and not by list order.
        Assert.All(rig.View.Nodes, n => Assert.Equal(WorldMapView.SortingOrderAt(n.World.Y), n.Marker.SortingOrder));
        Assert.Equal("node_up2", byId["up2"].Marker.SceneObject.Name);
    }

    [Fact]
    public void The_scatter_radii_are_read_from_the_background_half_extent()
    {
        using var rig = new ViewRig();
        // The placeholder background is 6 × 4 world units: half-extents 3 × 2, so the radii are 2.76 and 1.84.
        rig.View.Build(Nodes(12), null, null, null, null, 1, halfHeight: 10f, halfWidth: 10f, ownId: null);

        Assert.Equal(new Vector2(6f, 4f), rig.View.Bounds.Size);
        Assert.All(rig.View.Nodes, n => Assert.True(MathF.Abs(n.World.X - rig.View.PlayerWorld.X) <= 2.76f + 0.001f && MathF.Abs(n.World.Y - rig.View.PlayerWorld.Y) <= 1.84f + 0.001f));
        // Some marker must come close to the limit, or radii that are too small would pass as
        // well.
        Assert.Contains(rig.View.Nodes, n => MathF.Abs(n.World.X - rig.View.PlayerWorld.X) > 2.7f || MathF.Abs(n.World.Y - rig.View.PlayerWorld.Y) > 1.8f);
    }

    [Fact]
    public void NodeAt_needs_a_point_strictly_closer_than_the_radius_to_the_marker_centre_and_prefers_the_nearest()
    {
        using var rig = new ViewRig();
        rig.View.Build(Nodes(5), null, null, null, null, 1, 3.5f, 6f, null);
        var node = rig.View.Nodes[2];
        // Picking measures from a point PickLift above the marker's foot, not from the node's
        // position itself.
        var centre = node.World + new Vector3(0f, WorldMapView.PickLift, 0f);

        Assert.Same(node, rig.View.NodeAt(centre + new Vector3(0.1f, 0f, 0f), 0.75f));
        // Exactly 0.5 away with a radius of 0.5 is a miss; the slightly larger radius below makes
        // it a hit.
        Assert.Null(rig.View.NodeAt(centre + new Vector3(0.5f, 0f, 0f), 0.5f));
        Assert.Same(node, rig.View.NodeAt(centre + new Vector3(0.5f, 0f, 0f), 0.5001f));
    }

    [Fact]
    public void The_reticle_shrinks_onto_its_target_within_a_quarter_second_and_fades_in_in_its_colour()
    {
        using var rig = new ViewRig();
        rig.View.Build(Nodes(3), null, null, null, null, 1, 3.5f, 6f, null);
        var reticle = rig.View.Reticle!;
        Assert.False(reticle.SceneObject.ActiveSelf);

        rig.View.SetSelected(rig.View.Nodes[0]);
        float outerAtLock = WorldSize(reticle.Outer!);
        // At the moment of selection the outer ring is 1.7 times its final size of 1.7, about
        // 2.89, and has a fifth of the colour's alpha.
        Assert.Equal(1.7f * 1.7f, outerAtLock, 2);
        Assert.Equal(0.2f * rig.View.enemyColor.A, reticle.Outer!.Color.A, 3);

        // 0.3 seconds is just past the quarter second that the shrinking takes, so size and alpha
        // must have settled.
        rig.Host.RunFor(0.3);
        Assert.Equal(1.7f, WorldSize(reticle.Outer!), 2);
        Assert.Equal(1f, reticle.Outer!.Color.A, 3);
        float inner = WorldSize(reticle.Inner!) / WorldSize(reticle.Outer!);
        // The inner ring's share of the outer may lie anywhere from 0.656 to 0.787, so the check
        // does not depend on the exact moment.
        Assert.InRange(inner, 0.8f * 0.82f - 0.001f, 0.96f * 0.82f + 0.001f);
        Assert.Equal(rig.View.enemyColor with { A = 1f }, reticle.Outer.Color);
        Assert.Equal(rig.View.Nodes[0].World + new Vector3(0f, 0.3f, 0f), reticle.Transform.Position);

        rig.View.SetSelected(null);
        Assert.False(reticle.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Sprite height times local scale, which is the world height as long as no parent is scaled.
    /// </summary>
    private static float Height(WorldMapView.NodeVisual node) => node.Marker.Sprite!.Size.Y * node.Marker.Transform.LocalScale.Y;

    /// <summary>The world y of a marker picture's bottom edge, which stands on the marker's foot.</summary>
    private static float Bottom(SpriteRenderer marker) => marker.Transform.Position.Y - (marker.Sprite!.Pivot.Y * marker.Sprite.Size.Y * marker.Transform.LocalScale.Y);

    private static float WorldSize(SpriteRenderer layer) => layer.Sprite!.Size.X * layer.Transform.LocalScale.X;

    /// <summary>
    /// Ids run from "player-0" and levels from 1, so equal counts give equal lists, and a longer
    /// list begins with the same nodes as a shorter one.
    /// </summary>
    private static ServerClient.WorldNode?[] Nodes(int count) =>
        [.. Enumerable.Range(0, count).Select(i => new ServerClient.WorldNode { id = "player-" + i, level = 1 + i, canAttack = true })];

    /// <summary>
    /// Owns the host and disposes it with the test; the view is built on that host's runtime.
    /// </summary>
    private sealed class ViewRig : IDisposable
    {
        public ViewRig()
        {
            Host = new HeadlessHost();
            Host.Runtime.MakeCurrent();
            View = new SceneObject("WorldMap", Host.Runtime).AddComponent<WorldMapView>();
        }

        public HeadlessHost Host { get; }

        public WorldMapView View { get; }

        public void Dispose() => Host.Dispose();
    }
}
