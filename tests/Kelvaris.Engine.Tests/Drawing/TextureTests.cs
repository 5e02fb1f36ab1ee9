/*
 * Checks Texture's pixel storage, change counter, defaults and argument checks directly on the
 * object, without a host or runtime.
 */
using Kelvaris.Engine.Drawing;

namespace Kelvaris.Engine.Tests.Drawing;

public sealed class TextureTests
{
    [Fact]
    public void A_pixel_array_fills_from_the_bottom_row_up_each_row_from_the_left()
    {
        var texture = new Texture(3, 2, "t");
        var pixels = Enumerable.Range(0, 6).Select(i => new Color32((byte)i, 0, 0, 255)).ToArray();

        texture.SetPixels(pixels);

        // Index i lands at x = i % 3, y = i / 3, so pixel 3 is the first of the second row from
        // the bottom.
        Assert.Equal(0, texture.GetPixel(0, 0).R);
        Assert.Equal(2, texture.GetPixel(2, 0).R);
        Assert.Equal(3, texture.GetPixel(0, 1).R);
        Assert.Equal(5, texture.GetPixel(2, 1).R);
    }

    [Fact]
    public void Float_colours_are_stored_as_rounded_clamped_bytes()
    {
        var texture = new Texture(2, 1);

        texture.SetPixels([new Color(1.5f, 0.5f, -1f, 0.25f), new Color(0, 0, 0, 0)]);

        // 1.5 clamps to 255, 0.5 × 255 = 127.5 rounds up to 128, -1 clamps to 0, and 0.25 × 255 =
        // 63.75 rounds to 64.
        Assert.Equal(new Color32(255, 128, 0, 64), texture.GetPixel(0, 0));
        Assert.Equal(Color32.Transparent, texture.GetPixel(1, 0));
    }

    [Fact]
    public void Every_change_raises_the_version_so_the_platform_uploads_again()
    {
        var texture = new Texture(2, 2);
        int v0 = texture.Version;
        texture.SetPixel(1, 1, Color.White);
        int v1 = texture.Version;
        texture.Fill(Color32.Transparent);

        // Compares by order only, so a change may raise the version by more than one.
        Assert.True(v1 > v0 && texture.Version > v1);
    }

    [Fact]
    public void Defaults_are_bilinear_and_clamped_and_the_white_texture_is_shared()
    {
        var texture = new Texture(1, 1);

        Assert.Equal((TextureFilter.Bilinear, TextureWrap.Clamp), (texture.Filter, texture.Wrap));
        Assert.Same(Texture.White, Texture.White);
        Assert.Equal(new Color32(255, 255, 255, 255), Texture.White.GetPixel(0, 0));
    }

    [Fact]
    public void Wrong_sizes_and_coordinates_are_refused()
    {
        var texture = new Texture(2, 2);

        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture(0, 4));
        // Assert.Throws matches the exact type, so a wrong array length (3 for 4 pixels) must give
        // a plain ArgumentException, not its out-of-range subclass.
        Assert.Throws<ArgumentException>(() => texture.SetPixels(new Color32[3]));
        Assert.Throws<ArgumentOutOfRangeException>(() => texture.GetPixel(2, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => texture.SetPixel(0, -1, Color32.Transparent));
    }
}
