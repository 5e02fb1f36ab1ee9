/*
 * Checks which renderers a camera's draw list holds and in what order they come. The constructor
 * installs the render system and one camera; tests build sprites through small helpers, run a
 * frame so the list reflects their latest changes, and then read it. Sorting order is compared
 * first, then world y from high to low, then creation order. A sorting group takes part as one
 * item, and its members are sorted among themselves.
 */
using System.Numerics;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Headless;
using Kelvaris.Engine.Runtime;

namespace Kelvaris.Engine.Tests.Drawing;

public sealed class DrawListTests : IDisposable
{
    /// <summary>
    /// 4 pixels at 4 pixels per unit make a sprite of 1 × 1 unit with its pivot in the middle, so
    /// it reaches half a unit above and below its position.
    /// </summary>
    private static readonly Kelvaris.Engine.Drawing.Sprite Dot = Kelvaris.Engine.Drawing.Sprite.Create(new Texture(4, 4), new Vector2(0.5f, 0.5f), 4);
    private readonly HeadlessHost _host = new();
    private readonly Camera _camera;

    public DrawListTests()
    {
        RenderSystem.Install(_host.Runtime);
        _camera = new SceneObject("Camera").AddComponent<Camera>();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The y is local, so under a parent the parent's position is added to it before sorting and
    /// culling see it.
    /// </summary>
    private static SpriteRenderer Sprite(string name, int order, float y = 0f, SceneObject? parent = null)
    {
        SceneObject o = parent?.CreateChild(name) ?? new SceneObject(name);
        o.Transform.LocalPosition = new Vector3(0, y, 0);
        var renderer = o.AddComponent<SpriteRenderer>();
        renderer.Sprite = Dot;
        renderer.SortingOrder = order;
        return renderer;
    }

    /// <summary>
    /// Runs a frame before reading, so a second call in the same test shows the effect of what was
    /// changed in between.
    /// </summary>
    private string[] Drawn()
    {
        _host.RunFrame();
        return _camera.DrawList.Entries.Select(e => ((Renderer)e.Item).SceneObject.Name).ToArray();
    }

    [Fact]
    public void A_camera_lists_only_what_its_view_can_show_and_keeps_the_order_of_the_rest()
    {
        // The default camera sees 5 units up and down and as far as its aspect across.
        Sprite("near", 1, y: 1);
        var far = Sprite("far", 0, y: 40);
        // Its lower side is at 5.4 − 0.5 = 4.9, just inside the top of the view at 5. Moved to 5.6
        // below, that side is at 5.1 and the sprite drops out.
        var edge = Sprite("edge", 2, y: 5.4f);
        Sprite("front", 3, y: -2);
        Assert.Equal(["near", "edge", "front"], Drawn());

        far.Transform.LocalPosition = new Vector3(0, 3, 0);
        edge.Transform.LocalPosition = new Vector3(0, 5.6f, 0);
        Assert.Equal(["far", "near", "front"], Drawn());

        // The view now spans y 35 to 45, and the sprite that began at 40 has been moved to 3, so
        // nothing is left to list.
        _camera.Transform.LocalPosition = new Vector3(0, 40, -10);
        Assert.Empty(Drawn());
    }

    [Fact]
    public void Bands_draw_from_the_lowest_sorting_order_up()
    {
        // All of these share y 0 and are created out of sequence, so only the sorting order can
        // give the expected result.
        Sprite("effect", 5000);
        Sprite("building", 0);
        Sprite("fill", 4991);
        Sprite("ground", -30000);
        Sprite("motes", 4500);
        Sprite("grid", -28999);
        Sprite("drone", 1000);
        Sprite("lava", -30020);
        Sprite("back", 4990);

        Assert.Equal(new[] { "lava", "ground", "grid", "building", "drone", "motes", "back", "fill", "effect" }, Drawn());
    }

    [Fact]
    public void Equal_orders_draw_higher_y_first_then_in_creation_order()
    {
        Sprite("a", 0, y: 1f);
        Sprite("b", 0, y: -0.5f);
        Sprite("c", 0, y: 1f);
        Sprite("d", 0, y: 0.25f);
        // Has the lowest y and is created last, yet draws first because the sorting order is
        // compared before either.
        Sprite("under", -1, y: -5f);

        Assert.Equal(new[] { "under", "a", "c", "d", "b" }, Drawn());
    }

    [Fact]
    public void Y_is_the_world_y_through_the_parents()
    {
        var root = new SceneObject("root");
        root.Transform.LocalPosition = new Vector3(0, -3, 0);
        // Its world y is −3 + 1 = −2, below free at −1, so free draws first. Comparing local y
        // would swap the two.
        Sprite("child", 0, y: 1f, parent: root);
        Sprite("free", 0, y: -1f);

        Assert.Equal(new[] { "free", "child" }, Drawn());
    }

    [Fact]
    public void A_sorting_group_sorts_as_one_item_and_inside_by_its_own_orders()
    {
        SceneObject near = Building("near", y: 0f);
        SceneObject far = Building("far", y: 1f);
        // At 0.5 it lies between the groups at y 1 and y 0, so it would land inside one of them if
        // a group did not stay together.
        Sprite("between", 0, y: 0.5f);
        Sprite("drone", 1000, y: 2f);
        Sprite("ground", -30000);
        // The −30000 counts only inside the group: it puts the part before the body of near, but
        // not back among the ground.
        Sprite("low-part", -30000, parent: near);

        Assert.Equal(new[] { "ground", "far", "far-glow", "far-parts", "far-fx", "between", "low-part", "near", "near-glow", "near-parts", "near-fx", "drone" }, Drawn());
        // Entry 2 is far-glow, after ground and far. Its own key keeps order 1, while its group
        // list carries the order 0 of the enclosing group.
        DrawEntry glow = _camera.DrawList.Entries[2];
        Assert.Equal(new[] { 0 }, glow.Groups.Select(g => g.Order));
        Assert.Equal(1, glow.Key.Order);
    }

    [Fact]
    public void Groups_nest_and_a_disabled_group_lets_its_renderers_sort_freely()
    {
        SceneObject outer = Building("outer", y: 0f);
        SceneObject inner = outer.CreateChild("inner");
        // At −1 the whole inner group goes before the body of outer at 0, and the 5 of inner-a
        // cannot lift it past the glow at 1.
        inner.AddComponent<SortingGroup>().SortingOrder = -1;
        Sprite("inner-a", 5, parent: inner);
        Sprite("inner-b", -5, parent: inner);
        Assert.Equal(new[] { "inner-b", "inner-a", "outer", "outer-glow", "outer-parts", "outer-fx" }, Drawn());

        outer.GetComponent<SortingGroup>()!.Enabled = false;
        // Nothing moves, because inner is still one item of order −1 and now competes directly
        // with the orders 0 to 3 of the freed renderers.
        Assert.Equal(new[] { "inner-b", "inner-a", "outer", "outer-glow", "outer-parts", "outer-fx" }, Drawn());
        inner.GetComponent<SortingGroup>()!.Enabled = false;
        // With both groups off the plain orders decide: −5, 0, 1, 2, 3, 5.
        Assert.Equal(new[] { "inner-b", "outer", "outer-glow", "outer-parts", "outer-fx", "inner-a" }, Drawn());
    }

    [Fact]
    public void Only_running_renderers_of_active_living_objects_are_drawn()
    {
        Sprite("shown", 0);
        Sprite("disabled", 0).Enabled = false;
        Sprite("inactive", 0).SceneObject.SetActive(false);
        var parent = new SceneObject("hidden-parent");
        parent.SetActive(false);
        Sprite("under-hidden", 0, parent: parent);
        SpriteRenderer doomed = Sprite("destroyed", 0);

        doomed.SceneObject.Destroy();
        Assert.Equal(new[] { "shown" }, Drawn());
    }

    [Fact]
    public void Kept_objects_sort_among_the_scene_objects_by_the_same_keys()
    {
        SpriteRenderer kept = Sprite("kept", 0);
        kept.SceneObject.KeepAcrossLoads();
        // Order and y equal those of the kept sprite, so the earlier creation of kept must decide
        // even across the two kinds of object.
        Sprite("scene", 0);

        Assert.Equal(new[] { "kept", "scene" }, Drawn());
    }

    [Fact]
    public void Draw_sends_the_entries_to_the_sink_in_order()
    {
        SpriteRenderer top = Sprite("top", 2);
        top.Color = new Color(1, 0, 0, 0.5f);
        Sprite("bottom", 1);
        // Order 3 would make this the last quad, but a fully clear colour sends none, so three
        // sprites give two quads.
        Sprite("invisible", 3).Color = Color.Clear;
        _host.RunFrame();

        var sink = new RecordingSink();
        _camera.DrawList.Draw(sink);

        Assert.Equal(2, sink.Quads.Count);
        Assert.Equal(Color.White, sink.Quads[0].Quad.Color);
        Assert.Equal(new Color(1, 0, 0, 0.5f), sink.Quads[1].Quad.Color);
    }

    [Fact]
    public void Every_running_camera_gets_the_list_and_cameras_come_in_depth_order()
    {
        Camera overlay = new SceneObject("Overlay").AddComponent<Camera>();
        overlay.Depth = -1;
        overlay.IsMain = false;
        Sprite("a", 0);
        _host.RunFrame();

        RenderSystem render = RenderSystem.Of(_host.Runtime)!;
        // The lower depth comes first although the overlay was created later, and not being main
        // does not cost it its list.
        Assert.Equal(new[] { overlay, _camera }, render.Cameras);
        Assert.Equal(1, overlay.DrawList.Count);
        Assert.Equal(1, _camera.DrawList.Count);
    }

    [Fact]
    public void Every_camera_gets_the_same_order()
    {
        Camera second = new SceneObject("Second").AddComponent<Camera>();
        second.Depth = 1;
        Sprite("front", 0, y: -1f);
        Sprite("top", 1);
        Sprite("back", 0, y: 1f);

        Assert.Equal(new[] { "back", "front", "top" }, Drawn());
        // Drawn reads only the first camera's list, so the second camera's entries are compared
        // with it here.
        Assert.Equal(_camera.DrawList.Entries, second.DrawList.Entries);
    }

    /// <summary>
    /// Gives a body of order 0 and three children at local y 0, all under one sorting group on the
    /// body's object. Further children added by a test join the same group.
    /// </summary>
    private static SceneObject Building(string name, float y)
    {
        SpriteRenderer body = Sprite(name, 0, y);
        SceneObject o = body.SceneObject;
        o.AddComponent<SortingGroup>();
        // Made in the reverse of their drawing order: inside the group only the orders count.
        Sprite(name + "-fx", 3, parent: o);
        Sprite(name + "-parts", 2, parent: o);
        Sprite(name + "-glow", 1, parent: o);
        return o;
    }
}
