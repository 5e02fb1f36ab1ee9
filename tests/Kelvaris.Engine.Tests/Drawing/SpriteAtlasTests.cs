/*
 * Pins down how SpriteAtlas places pictures, using solid grey textures whose shade tells which
 * picture a page pixel came from.
 */
using System.Numerics;
using Kelvaris.Engine.Drawing;

namespace Kelvaris.Engine.Tests.Drawing;

public class SpriteAtlasTests
{
    private static Texture Solid(int w, int h, byte shade)
    {
        var t = new Texture(w, h);
        t.Fill(new Color32(shade, shade, shade, 255));
        return t;
    }

    [Fact]
    public void Pictures_share_a_page_in_shelves_with_their_edges_repeated_into_the_margin()
    {
        var atlas = new SpriteAtlas(pageSize: 64, padding: 2);
        // With padding 2, a takes a 24 × 14 cell, so b's cell starts at x = 24 and its picture at
        // 26.
        var a = atlas.Add(Solid(20, 10, 10), new Vector2(0.5f, 0), 32, "a");
        var b = atlas.Add(Solid(20, 20, 20), new Vector2(0.5f, 0.5f), 32, "b");
        // c needs 34 pixels of width and only 64 - 48 = 16 are left, so it starts a new shelf at y
        // = 24, the height of b's cell.
        var c = atlas.Add(Solid(30, 10, 30), new Vector2(0, 0), 32, "c");

        Assert.Single(atlas.Pages);
        Assert.Same(a.Texture, c.Texture);
        Assert.Equal(new Rect(2, 2, 20, 10), a.Rect);
        Assert.Equal(new Rect(26, 2, 20, 20), b.Rect);
        Assert.Equal(new Rect(2, 26, 30, 10), c.Rect);
        Assert.Equal((new Vector2(0.5f, 0), new Vector2(20, 10) / 32), (a.Pivot, a.Size));
        var page = atlas.Pages[0];
        Assert.Equal(10, page.GetPixel(0, 0).R);
        // (23, 13) is the far corner of a's margin, and (24, 0) the first pixel of b's.
        Assert.Equal(10, page.GetPixel(23, 13).R);
        Assert.Equal(20, page.GetPixel(24, 0).R);
    }

    [Fact]
    public void A_full_page_opens_another_and_an_oversized_picture_gets_its_own()
    {
        var atlas = new SpriteAtlas(pageSize: 32, padding: 1);
        // A 14-pixel picture with its margins takes 16, so four fill a 32 × 32 page and the fifth
        // needs a second.
        var sprites = Enumerable.Range(0, 5).Select(_ => atlas.Add(Solid(14, 14, 50), Vector2.Zero, 1)).ToList();
        Assert.Equal(2, atlas.Pages.Count);
        Assert.Same(atlas.Pages[1], sprites[4].Texture);
        var big = atlas.Add(Solid(40, 8, 90), Vector2.Zero, 1);
        Assert.Equal((42, 10), (big.Texture.Width, big.Texture.Height));
        Assert.Equal(new Rect(1, 1, 40, 8), big.Rect);
        // The 42 × 10 texture of the oversized picture isn't counted among the pages.
        Assert.Equal(2, atlas.Pages.Count);
    }
}
