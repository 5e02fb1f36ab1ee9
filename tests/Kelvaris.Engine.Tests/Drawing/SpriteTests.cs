/*
 * Checks sprite geometry in steps: Sprite's size, bounds and texture rectangle first, then
 * SpriteRenderer's bounds and quads under a transform. Drawing tests attach a renderer to a scene
 * object, call Draw with a RecordingSink and read back the quad it kept. The host field provides
 * the runtime that scene objects need, and xUnit builds a fresh instance, and so a fresh host, for
 * each test.
 */
using System.Numerics;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Headless;
using Kelvaris.Engine.Runtime;

namespace Kelvaris.Engine.Tests.Drawing;

public sealed class SpriteTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    // A 64 × 32 pixel sprite at 32 pixels per unit is 2 × 1 units.
    [Theory]
    [InlineData(0.5f, 0.5f, false, 0f, 0f)]
    [InlineData(0.5f, 0f, false, 0f, 0.5f)]
    [InlineData(0f, 0f, false, 1f, 0.5f)]
    [InlineData(0f, 0f, true, -1f, 0.5f)]
    [InlineData(0.25f, 1f, false, 0.5f, -0.5f)]
    [InlineData(0.25f, 1f, true, -0.5f, -0.5f)]
    public void Bounds_sit_around_the_pivot_and_mirror_about_it(float px, float py, bool flip, float cx, float cy)
    {
        var sprite = Sprite.Create(new Texture(64, 32), new Vector2(px, py), 32);

        // The centre is ((0.5 - px) × 2, (0.5 - py) × 1), with x negated when flipped: pivot
        // (0.25, 1) gives (0.5, -0.5), or (-0.5, -0.5) mirrored.
        Bounds b = sprite.BoundsFor(flip);

        Assert.Equal(new Vector2(cx, cy), b.Center);
        Assert.Equal(new Vector2(2f, 1f), b.Size);
    }

    [Fact]
    public void A_sprite_of_part_of_a_texture_maps_its_rectangle_to_texture_coordinates()
    {
        var sprite = new Sprite(new Texture(128, 64), new Rect(32, 16, 64, 32), new Vector2(0.5f, 0.5f), 64);

        // 64 × 32 pixels at 64 per unit give 1 × 0.5 units; dividing the rectangle by the 128 × 64
        // texture gives the coordinates below.
        Assert.Equal(new Vector2(1f, 0.5f), sprite.Size);
        Assert.Equal(new Rect(0.25f, 0.25f, 0.5f, 0.5f), sprite.UvRect);
    }

    /// <summary>
    /// Cases in order: zero and negative pixels per unit, a height of 17 in a 16-pixel texture, a
    /// negative x, and a zero width.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 1f)]
    [InlineData(-1f, 0f, 0f, 1f, 1f)]
    [InlineData(32f, 0f, 0f, 16f, 17f)]
    [InlineData(32f, -1f, 0f, 4f, 4f)]
    [InlineData(32f, 0f, 0f, 0f, 4f)]
    public void Bad_sprites_are_refused(float ppu, float x, float y, float w, float h)
    {
        var texture = new Texture(16, 16);
        Assert.Throws<ArgumentOutOfRangeException>(() =>
            new Sprite(texture, new Rect(x, y, w, h), Vector2.Zero, ppu));
    }

    [Fact]
    public void Renderer_bounds_follow_the_transform_and_the_flip()
    {
        var o = new SceneObject("building");
        o.Transform.LocalPosition = new Vector3(3, 1, 0);
        o.Transform.LocalScale = new Vector2(2, 0.5f);
        var renderer = o.AddComponent<SpriteRenderer>();
        renderer.Sprite = Sprite.Create(new Texture(64, 32), new Vector2(0.25f, 0f), 32);

        // The sprite's local centre (0.5, 0.5) scaled by (2, 0.5) and moved by (3, 1) lands at (4,
        // 1.25); flipping negates the local x before scaling, giving (2, 1.25).
        Assert.Equal(new Bounds(new Vector2(3 + 2 * 0.5f, 1 + 0.5f * 0.5f), new Vector2(4, 0.5f)), renderer.Bounds);
        renderer.FlipX = true;
        Assert.Equal(new Bounds(new Vector2(3 - 2 * 0.5f, 1 + 0.5f * 0.5f), new Vector2(4, 0.5f)), renderer.Bounds);
    }

    [Fact]
    public void A_renderer_without_a_sprite_has_empty_bounds_at_its_position_and_draws_nothing()
    {
        var o = new SceneObject("empty");
        o.Transform.LocalPosition = new Vector3(2, -1, 0);
        var renderer = o.AddComponent<SpriteRenderer>();
        var sink = new RecordingSink();

        renderer.Draw(sink);

        Assert.Equal(new Bounds(new Vector2(2, -1), Vector2.Zero), renderer.Bounds);
        Assert.Empty(sink.Quads);
    }

    [Fact]
    public void A_flipped_sprite_draws_its_texture_mirrored_on_the_mirrored_box()
    {
        var texture = new Texture(64, 32);
        var renderer = new SceneObject("s").AddComponent<SpriteRenderer>();
        renderer.Sprite = Sprite.Create(texture, new Vector2(0f, 0f), 32);
        renderer.FlipX = true;
        var sink = new RecordingSink();

        renderer.Draw(sink);

        Quad q = sink.Quads.Single().Quad;
        Assert.Same(texture, sink.Quads[0].Texture);
        // P0 stays the lower left corner of the mirrored box, which spans x from -2 to 0; the flip
        // shows in U running from 1 to 0, not in the corner order.
        Assert.Equal(new Vector2(-2, 0), q.P0);
        Assert.Equal(new Vector2(0, 1), q.P2);
        Assert.Equal(new Vector2(1, 0), q.Uv0);
        Assert.Equal(new Vector2(0, 1), q.Uv2);
    }

    [Fact]
    public void A_rotated_child_of_a_flattened_parent_draws_sheared()
    {
        var parent = new SceneObject("root");
        parent.Transform.LocalScale = new Vector2(1, 0.5f);
        SceneObject rotor = parent.CreateChild("rotor");
        rotor.Transform.LocalRotation = 45f;
        var renderer = rotor.AddComponent<SpriteRenderer>();
        renderer.Sprite = Sprite.Create(new Texture(2, 2), new Vector2(0.5f, 0.5f), 2);
        var sink = new RecordingSink();

        renderer.Draw(sink);

        Quad q = sink.Quads.Single().Quad;
        // The edges of the 1 × 1 sprite turned by 45° are perpendicular; halving y afterwards
        // gives about (0.71, 0.35) and (-0.71, 0.35), whose dot product is -0.375. A transform
        // reduced to one rotation and one scale couldn't show this.
        Vector2 across = q.P1 - q.P0, up = q.P3 - q.P0;
        Assert.NotEqual(0f, Vector2.Dot(across, up), 3);
    }
}
