using System.Numerics;

namespace Kelvaris.Engine.Drawing;

/// <summary>
/// Generated art packed into shared textures ("pages"), so sprites of many pictures draw in one batch instead of one
/// draw per texture. <see cref="Add"/> copies a picture onto a page, in rows (shelves) left to right, with its edge
/// pixels repeated into a margin around it so filtering never takes colour from a neighbour; a picture larger than a
/// page gets a page of its own. The returned sprite covers the picture's place on its page.
/// </summary>
public sealed class SpriteAtlas
{
    private readonly List<Texture> _pages = [];
    private int _x, _y, _shelfHeight;

    /// <param name="pageSize">Width and height of a page in pixels.</param>
    /// <param name="padding">Margin around each picture in pixels.</param>
    public SpriteAtlas(string name = "Atlas", int pageSize = 2048, int padding = 2, TextureFilter filter = TextureFilter.Bilinear)
    {
        if (pageSize < 16 || padding < 0)
            throw new ArgumentOutOfRangeException(nameof(pageSize), "A page is at least 16 pixels and the padding not negative.");
        Name = name;
        PageSize = pageSize;
        Padding = padding;
        Filter = filter;
    }

    public string Name { get; }
    public int PageSize { get; }
    public int Padding { get; }
    public TextureFilter Filter { get; }

    public IReadOnlyList<Texture> Pages => _pages;

    /// <summary>Copies the whole of a texture onto a page; a sprite of it with the pivot and scale given.</summary>
    public Sprite Add(Texture source, Vector2 pivot, float pixelsPerUnit, string name = "")
    {
        ArgumentNullException.ThrowIfNull(source);
        int w = source.Width + Padding * 2, h = source.Height + Padding * 2;
        if (w > PageSize || h > PageSize)
        {
            var own = Copy(source, new Texture(w, h, $"{Name} {name}") { Filter = Filter }, 0, 0);
            return new Sprite(own, new Rect(Padding, Padding, source.Width, source.Height), pivot, pixelsPerUnit, name);
        }
        if (_pages.Count == 0 || !Fits(w, h))
            NewPage();
        var page = _pages[^1];
        Copy(source, page, _x, _y);
        var rect = new Rect(_x + Padding, _y + Padding, source.Width, source.Height);
        _x += w;
        _shelfHeight = Math.Max(_shelfHeight, h);
        return new Sprite(page, rect, pivot, pixelsPerUnit, name);
    }

    /// <summary>Room on the current page, on this shelf or a new one above it.</summary>
    private bool Fits(int w, int h)
    {
        if (_x + w <= PageSize && _y + h <= PageSize)
            return true;
        if (_y + _shelfHeight + h > PageSize)
            return false;
        _y += _shelfHeight;
        _x = 0;
        _shelfHeight = 0;
        return true;
    }

    private void NewPage()
    {
        _pages.Add(new Texture(PageSize, PageSize, $"{Name} {_pages.Count}") { Filter = Filter });
        (_x, _y, _shelfHeight) = (0, 0, 0);
    }

    /// <summary>The picture at (x, y) + padding, its border pixels repeated outward over the padding.</summary>
    private Texture Copy(Texture source, Texture page, int x, int y)
    {
        var pixels = source.Pixels;
        int w = source.Width, h = source.Height, p = Padding;
        for (int ty = -p; ty < h + p; ty++)
        {
            int sy = Math.Clamp(ty, 0, h - 1);
            for (int tx = -p; tx < w + p; tx++)
                page.SetPixel(x + p + tx, y + p + ty, pixels[sy * w + Math.Clamp(tx, 0, w - 1)]);
        }
        return page;
    }
}
