/*
 * Checks the sprites drawn in code for circles, isometric diamonds and isometric boxes. Each test
 * draws a sprite with the shared colours and hands single pixels to AssertPixel, which turns a
 * letter into the colour wanted there: c for clear, o for outline, f or t for fill, l and r for
 * the box sides. The expected letters come from the geometry of the shape, so a change to a
 * radius, rim or pivot shows up as a wrong pixel at a known place.
 */
using System.Numerics;
using Kelvaris.Art;
using Kelvaris.Engine.Drawing;

namespace Kelvaris.Client.Services.Tests.UI;

public sealed class PlaceholderArtTests
{
    private static readonly Color Fill = new(0.2f, 0.6f, 0.9f, 1f);
    private static readonly Color Outline = new(1f, 0.8f, 0.2f, 1f);
    private static readonly Color Left = new(0.4f, 0.3f, 0.2f, 1f);
    private static readonly Color Right = new(0.6f, 0.5f, 0.3f, 1f);

    [Fact]
    public void A_circle_reaches_the_distances_given_from_its_centre_point()
    {
        // The radius is half the size less one, here 31, and the outline takes the outer 3 of it.
        // Distances are measured from 31.5, the middle of pixels 0 to 63.
        var sprite = PlaceholderArt.CreateCircle(64, Fill, Outline, 3f);
        var centre = new Vector2(31.5f, 31.5f);

        for (var y = 0; y < 64; y++)
        {
            for (var x = 0; x < 64; x++)
            {
                var d = Vector2.Distance(new Vector2(x, y), centre);
                var expected = d > 31f ? 'c' : d > 28f ? 'o' : 'f';
                AssertPixel(sprite.Texture, x, y, expected);
            }
        }
    }

    [Fact]
    public void An_odd_sized_circle_keeps_its_half_pixel()
    {
        // size 5: the radius is 1.5, so a corner-adjacent pixel at distance √2 from the centre is inside.
        var sprite = PlaceholderArt.CreateCircle(5, Fill, Outline, 0.2f);

        // The centre is pixel 2, 2. The distance 1.41 lies between 1.5 - 0.2 = 1.3 and 1.5, hence
        // outline; pixel 0, 2 is 2 away and stays clear.
        AssertPixel(sprite.Texture, 1, 1, 'o');
        AssertPixel(sprite.Texture, 2, 2, 'f');
        AssertPixel(sprite.Texture, 0, 2, 'c');
        AssertPixel(sprite.Texture, 0, 0, 'c');
    }

    [Fact]
    public void Sprites_have_the_given_texture_pivot_and_scale()
    {
        var circle = PlaceholderArt.CreateCircle(64, Fill, Outline, 3f);
        var diamond = PlaceholderArt.CreateIsoDiamond(256, 128, Fill, Outline, 2f);
        // The box texture is 64 / 2 + 20 = 52 high: the diamond's height plus the wall. Its pivot
        // is 16 pixels up, the middle of the base diamond.
        var box = PlaceholderArt.CreateIsoBox(64, 20, Fill, Left, Right, Outline);

        Assert.Equal((100f, new Vector2(0.5f, 0.5f)), (circle.PixelsPerUnit, circle.Pivot));
        Assert.Equal((256f, new Vector2(0.5f, 0.5f), 256, 128), (diamond.PixelsPerUnit, diamond.Pivot, diamond.Texture.Width, diamond.Texture.Height));
        Assert.Equal((256f, 64, 52), (box.PixelsPerUnit, box.Texture.Width, box.Texture.Height));
        Assert.Equal(0.5f, box.Pivot.X);
        Assert.Equal(16f / 52f, box.Pivot.Y, 6);
        foreach (var texture in new[] { circle.Texture, diamond.Texture, box.Texture })
            Assert.Equal(("PlaceholderArt", TextureFilter.Bilinear, TextureWrap.Clamp), (texture.Name, texture.Filter, texture.Wrap));
        // Equal arguments still give a new texture, so callers do not share one.
        Assert.NotSame(PlaceholderArt.CreateCircle(64, Fill, Outline, 3f).Texture, circle.Texture);
    }

    /// <summary>
    /// A pixel is inside when |dx| / 128 + |dy| / 64 from the centre is at most 1. For 64, 95 that
    /// is about 0.99, just within the rim; for 64, 100 it is about 1.07, so clear.
    /// </summary>
    [Theory]
    [InlineData(127, 64, 'f')]
    [InlineData(0, 0, 'c')]
    [InlineData(255, 127, 'c')]
    [InlineData(1, 64, 'o')]
    [InlineData(127, 0, 'o')]
    [InlineData(127, 3, 'f')]
    [InlineData(64, 95, 'o')]
    [InlineData(64, 100, 'c')]
    public void A_diamond_fills_the_rhombus_with_an_outline_along_its_edges(int x, int y, char expected)
    {
        var sprite = PlaceholderArt.CreateIsoDiamond(256, 128, Fill, Outline, 2f);

        AssertPixel(sprite.Texture, x, y, expected);
    }

    /// <summary>
    /// Row 0 is the bottom. The top face is centred on row 20 + 16 = 36, and the outline at 31, 10
    /// is the upright edge where the two sides meet.
    /// </summary>
    [Theory]
    [InlineData(31, 36, 't')]
    [InlineData(31, 51, 'o')]
    [InlineData(1, 35, 'o')]
    [InlineData(10, 25, 'l')]
    [InlineData(53, 25, 'r')]
    [InlineData(31, 10, 'o')]
    [InlineData(10, 12, 'o')]
    [InlineData(10, 4, 'c')]
    [InlineData(0, 51, 'c')]
    [InlineData(63, 0, 'c')]
    public void A_box_shows_its_top_and_two_shaded_sides_with_rims(int x, int y, char expected)
    {
        var sprite = PlaceholderArt.CreateIsoBox(64, 20, Fill, Left, Right, Outline);

        AssertPixel(sprite.Texture, x, y, expected, top: Fill);
    }

    /// <summary>
    /// Colours are compared as bytes after conversion, so the match is exact. A letter outside the
    /// listed ones is taken as the right side.
    /// </summary>
    private static void AssertPixel(Texture texture, int x, int y, char expected, Color? top = null)
    {
        var actual = texture.GetPixel(x, y);
        var want = expected switch
        {
            'c' => Color32.Transparent,
            'o' => Outline.ToColor32(),
            'f' or 't' => (top ?? Fill).ToColor32(),
            'l' => Left.ToColor32(),
            _ => Right.ToColor32(),
        };
        Assert.True(want == actual, $"pixel ({x}, {y}): expected {expected} {want}, got {actual}");
    }
}
