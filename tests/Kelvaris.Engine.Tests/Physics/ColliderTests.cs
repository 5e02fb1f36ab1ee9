/*
 * Tests point queries against box colliders: which points a box holds, how scale, offset and
 * sprite bounds shape it, and which boxes are reported in which order. Box places a collider on a
 * new scene object in the current runtime, and Hits turns a query's result into object names that
 * can be compared. No frame is run, so each change to an object must show in the next query at
 * once.
 */
using System.Numerics;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Headless;
using Kelvaris.Engine.Physics;
using Kelvaris.Engine.Runtime;

namespace Kelvaris.Engine.Tests.Physics;

public sealed class ColliderTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The new object is given no runtime, so it joins the current one, and a host must be alive
    /// when this is called.
    /// </summary>
    private static BoxCollider Box(string name, Vector2 at, Vector2 size, Vector2 offset = default)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = new Vector3(at, 0);
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.Offset = offset;
        return box;
    }

    private string[] Hits(float x, float y) =>
        Physics2D.OverlapPointAll(new Vector2(x, y)).Select(c => c.SceneObject.Name).ToArray();

    /// <summary>
    /// Size 2 x 2 with offset (0, 0.5) covers x from -1 to 1 and y from -0.5 to 1.5. The second
    /// case lies on an edge, the third on a corner, and the last two just outside.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, true)]
    [InlineData(1f, 0.5f, true)]
    [InlineData(-1f, 1.5f, true)]
    [InlineData(1.01f, 0.5f, false)]
    [InlineData(0f, -0.6f, false)]
    public void A_box_holds_the_points_inside_its_offset_size_edges_included(float x, float y, bool hit)
    {
        Box("b", Vector2.Zero, new Vector2(2, 2), offset: new Vector2(0, 0.5f));

        Assert.Equal(hit, Hits(x, y).Length == 1);
    }

    [Fact]
    public void Boxes_scale_with_their_object_and_fit_a_sprite()
    {
        var o = new SceneObject("drone");
        o.Transform.LocalPosition = new Vector3(4, 2, 0);
        o.Transform.LocalScale = new Vector2(0.5f, 0.5f);
        var renderer = o.AddComponent<SpriteRenderer>();
        // 64 pixels at 32 per unit make 2 x 2 units. The pivot at the bottom middle puts the local
        // centre at (0, 1), so scale 0.5 gives size 1 x 1 and centre (4, 2 + 0.5).
        renderer.Sprite = Sprite.Create(new Texture(64, 64), new Vector2(0.5f, 0f), 32);
        var box = o.AddComponent<BoxCollider>();
        box.Size = renderer.Sprite.Bounds.Size;
        box.Offset = renderer.Sprite.Bounds.Center;

        Assert.Equal(new Bounds(new Vector2(4, 2.5f), new Vector2(1, 1)), box.Bounds);
        // The box spans x 3.5 to 4.5 and y 2 to 3, so this point is its corner and the next one
        // lies just below it.
        Assert.True(box.OverlapPoint(new Vector2(4.5f, 3f)));
        Assert.False(box.OverlapPoint(new Vector2(4f, 1.9f)));
    }

    [Fact]
    public void Hits_come_in_creation_order_whatever_the_enabling_order()
    {
        BoxCollider a = Box("a", Vector2.Zero, new Vector2(4, 4));
        Box("b", new Vector2(0.5f, 0), new Vector2(4, 4));
        BoxCollider c = Box("c", new Vector2(-0.5f, 0), new Vector2(4, 4));
        Box("far", new Vector2(10, 10), Vector2.One);
        // Enabling c before a would give b, c, a if the order of enabling counted.
        a.Enabled = false;
        c.Enabled = false;
        c.Enabled = true;
        a.Enabled = true;

        Assert.Equal(new[] { "a", "b", "c" }, Hits(0, 0));
    }

    [Fact]
    public void Disabled_inactive_and_destroyed_boxes_are_not_hit()
    {
        Box("shown", Vector2.Zero, Vector2.One);
        Box("off", Vector2.Zero, Vector2.One).Enabled = false;
        Box("hidden", Vector2.Zero, Vector2.One).SceneObject.SetActive(false);
        BoxCollider doomed = Box("destroyed", Vector2.Zero, Vector2.One);

        // The query follows without a frame in between, so a destroyed object must drop out before
        // its removal at the end of a frame.
        doomed.SceneObject.Destroy();

        Assert.Equal(new[] { "shown" }, Hits(0, 0));
        Assert.Equal("shown", Physics2D.OverlapPoint(Vector2.Zero)!.SceneObject.Name);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(5, 5)));
    }

    [Fact]
    public void Each_runtime_has_its_own_colliders()
    {
        Box("here", Vector2.Zero, Vector2.One);
        // The box was created before this host, so it belongs to the first runtime. Both queries
        // name their runtime and don't depend on which one is current.
        using var other = new HeadlessHost();

        Assert.Empty(Physics2D.OverlapPointAll(other.Runtime, Vector2.Zero));
        // The list starts with a stale entry, so a single element afterwards proves that the query
        // clears it before filling it.
        var results = new List<BoxCollider> { null! };
        Assert.Equal(1, Physics2D.OverlapPointAll(_host.Runtime, Vector2.Zero, results));
        Assert.Single(results);
    }
}
