using System.Numerics;
using System.Runtime.CompilerServices;
using Microsoft.Xna.Framework.Graphics;
using Texture = Kelvaris.Engine.Drawing.Texture;
using TextureFilter = Kelvaris.Engine.Drawing.TextureFilter;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Kelvaris.Platform.Desktop;

/// <summary>
/// The GPU side of the game's pictures packed into shared pages, so sprites of many pictures draw in one batch
/// instead of one draw per texture. A clamped texture that fits is copied onto a page of its sampling (filter and
/// mipmaps) on first draw, inside a slot whose corner and size are multiples of <see cref="Align"/>, with its edge
/// pixels repeated over a margin of <see cref="Padding"/>: sampling at its edge reads what a texture of its own would
/// (its edge pixel, as clamping does), and each of the first mipmap levels is made from the slot alone, so no
/// neighbour bleeds in at the zoom levels the game uses. A changed texture is copied again into its slot; the slot of
/// a texture the game no longer holds is given to the next texture of the same slot size.
/// </summary>
internal sealed class GpuAtlas(GraphicsDevice device) : IDisposable
{
    public const int PageSize = 2048;
    public const int Padding = 8;
    public const int Align = 8;

    /// <summary>The largest slot side; bigger pictures keep a texture of their own.</summary>
    public const int MaxSlot = 1024;

    private readonly ConditionalWeakTable<Texture, Slot> _slots = new();
    private readonly List<(WeakReference<Texture> Source, Slot Slot)> _held = [];
    private readonly Dictionary<(TextureFilter, bool), List<Page>> _pages = [];
    private readonly Dictionary<Texture2D, Vector2> _whiteSpots = [];
    private XnaColor[] _scratch = [];

    /// <summary>Whether a texture is drawn from a page: clamped (a repeating one needs a texture of its own) and small enough.</summary>
    public static bool Fits(Texture texture) =>
        texture.Wrap == Kelvaris.Engine.Drawing.TextureWrap.Clamp && SlotSide(texture.Width) <= MaxSlot && SlotSide(texture.Height) <= MaxSlot;

    /// <summary>
    /// A texture coordinate on an atlas page that reads opaque white at every mipmap level (each page keeps a white
    /// slot), so plain shapes drawn between pictures of that page stay in their batch.
    /// </summary>
    public bool TryWhiteSpot(Texture2D texture, out Vector2 uv) => _whiteSpots.TryGetValue(texture, out uv);

    public GpuPlace Place(Texture texture)
    {
        if (!_slots.TryGetValue(texture, out Slot? slot))
        {
            slot = Allocate(texture);
            _slots.Add(texture, slot);
            _held.Add((new WeakReference<Texture>(texture), slot));
        }
        if (slot.Version != texture.Version)
            Upload(texture, slot);
        return slot.Place;
    }

    public void Dispose()
    {
        foreach (var page in _pages.Values.SelectMany(p => p))
            page.Gpu.Dispose();
        _pages.Clear();
    }

    private static int SlotSide(int pixels) => (pixels + (Padding * 2) + Align - 1) / Align * Align;

    private Slot Allocate(Texture texture)
    {
        FreeUnheld();
        bool mipmaps = texture.Mipmaps;
        int w = SlotSide(texture.Width), h = SlotSide(texture.Height);
        if (!_pages.TryGetValue((texture.Filter, mipmaps), out var pages))
            _pages[(texture.Filter, mipmaps)] = pages = [];
        foreach (var page in pages)
        {
            if (page.Take(w, h) is { } spot)
                return new Slot(page, spot, texture.Width, texture.Height);
        }
        var fresh = new Page(new Texture2D(device, PageSize, PageSize, mipmaps, SurfaceFormat.Color) { Name = $"Atlas {texture.Filter} {pages.Count}" });
        pages.Add(fresh);
        PaintWhite(fresh);
        return new Slot(fresh, fresh.Take(w, h)!.Value, texture.Width, texture.Height);
    }

    private void PaintWhite(Page page)
    {
        var rect = page.Take(Align * 2, Align * 2)!.Value;
        var white = new XnaColor[rect.Width * rect.Height];
        Array.Fill(white, XnaColor.White);
        for (int level = 0; level < page.Gpu.LevelCount && (rect.Width >> level) > 0; level++)
            page.Gpu.SetData(level, new XnaRectangle(rect.X >> level, rect.Y >> level, rect.Width >> level, rect.Height >> level), white, 0, (rect.Width >> level) * (rect.Height >> level));
        _whiteSpots[page.Gpu] = new Vector2((rect.X + Align) / (float)PageSize, (rect.Y + Align) / (float)PageSize);
    }

    /// <summary>Slots of textures the game let go of return to their page, for the next texture of that slot size.</summary>
    private void FreeUnheld()
    {
        for (int i = _held.Count - 1; i >= 0; i--)
        {
            if (_held[i].Source.TryGetTarget(out _))
                continue;
            var slot = _held[i].Slot;
            slot.Page.Free(slot.Rect);
            _held.RemoveAt(i);
        }
    }

    /// <summary>The texture's rows flipped and premultiplied into its slot, edges repeated over the margin, then each mipmap level of the slot.</summary>
    private void Upload(Texture texture, Slot slot)
    {
        int tw = texture.Width, th = texture.Height, sw = slot.Rect.Width, sh = slot.Rect.Height;
        if (_scratch.Length < sw * sh)
            _scratch = new XnaColor[sw * sh];
        ReadOnlySpan<Kelvaris.Engine.Drawing.Color32> pixels = texture.Pixels;
        for (int y = 0; y < sh; y++)
        {
            // Slot row y (top first) shows texture row th - 1 - (y - Padding), clamped to the picture.
            int from = (th - 1 - Math.Clamp(y - Padding, 0, th - 1)) * tw;
            for (int x = 0; x < sw; x++)
            {
                var p = pixels[from + Math.Clamp(x - Padding, 0, tw - 1)];
                _scratch[(y * sw) + x] = new XnaColor(p.R * p.A / 255, p.G * p.A / 255, p.B * p.A / 255, (int)p.A);
            }
        }
        var gpu = slot.Page.Gpu;
        int w = sw, h = sh;
        for (int level = 0; level < gpu.LevelCount; level++)
        {
            if (level > 0)
                (w, h) = TextureCache.Halve(_scratch, w, h);
            int size = Math.Max(1, PageSize >> level), x0 = slot.Rect.X >> level, y0 = slot.Rect.Y >> level;
            var rect = new XnaRectangle(x0, y0, Math.Min(w, size - x0), Math.Min(h, size - y0));
            if (rect.Width <= 0 || rect.Height <= 0)
                break;
            if (rect.Width == w)
            {
                gpu.SetData(level, rect, _scratch, 0, rect.Width * rect.Height);
            }
            else
            {
                // Only at the smallest levels can a slot run past the page edge; its left part goes in.
                var part = new XnaColor[rect.Width * rect.Height];
                for (int row = 0; row < rect.Height; row++)
                    Array.Copy(_scratch, row * w, part, row * rect.Width, rect.Width);
                gpu.SetData(level, rect, part, 0, part.Length);
            }
        }
        slot.Version = texture.Version;
    }

    /// <summary>A page: shelves of slots from the top left, and the slots given back, by size.</summary>
    private sealed class Page(Texture2D gpu)
    {
        private readonly Dictionary<(int, int), Stack<XnaRectangle>> _free = [];
        private int _x, _y, _shelf;

        public Texture2D Gpu { get; } = gpu;

        public XnaRectangle? Take(int w, int h)
        {
            if (_free.TryGetValue((w, h), out var freed) && freed.Count > 0)
                return freed.Pop();
            if (_x + w > PageSize)
                (_x, _y, _shelf) = (0, _y + _shelf, 0);
            if (_y + h > PageSize)
                return null;
            var rect = new XnaRectangle(_x, _y, w, h);
            _x += w;
            _shelf = Math.Max(_shelf, h);
            return rect;
        }

        public void Free(XnaRectangle rect)
        {
            if (!_free.TryGetValue((rect.Width, rect.Height), out var freed))
                _free[(rect.Width, rect.Height)] = freed = new Stack<XnaRectangle>();
            freed.Push(rect);
        }
    }

    private sealed class Slot(Page page, XnaRectangle rect, int width, int height)
    {
        public Page Page { get; } = page;
        public XnaRectangle Rect { get; } = rect;
        public int Version { get; set; } = -1;

        public GpuPlace Place { get; } = new(page.Gpu,
            new Vector2((float)(rect.X + Padding) / PageSize, (float)(rect.Y + Padding) / PageSize),
            new Vector2((float)width / PageSize, (float)height / PageSize));
    }
}
