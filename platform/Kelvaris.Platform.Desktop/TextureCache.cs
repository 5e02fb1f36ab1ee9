using System.Runtime.CompilerServices;
using Kelvaris.Engine.Drawing;
using Microsoft.Xna.Framework.Graphics;
using Texture = Kelvaris.Engine.Drawing.Texture;
using TextureFilter = Kelvaris.Engine.Drawing.TextureFilter;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Kelvaris.Platform.Desktop;

/// <summary>
/// GPU copies of the engine's CPU textures, made on first draw and refreshed when a texture's version changes.
/// Rows are flipped (the engine keeps the bottom row first) and colours premultiplied on the way; each mipmap level
/// is the level above averaged 2 × 2 in premultiplied colour (so clear pixels never darken an edge). The GPU copy of
/// a texture the game no longer holds is released when the next new texture is uploaded. <see cref="Place"/> puts the
/// game's small clamped pictures on shared atlas pages instead (<see cref="GpuAtlas"/>), so drawing many of them does
/// not break the batch at every picture.
/// </summary>
public sealed class TextureCache(GraphicsDevice device) : IDisposable
{
    private readonly GpuAtlas _atlas = new(device);
    private readonly ConditionalWeakTable<Texture, Entry> _entries = new();
    private readonly List<(WeakReference<Texture> Source, Texture2D Gpu)> _all = [];
    private XnaColor[] _scratch = [];

    public Texture2D Get(Texture texture)
    {
        if (_entries.TryGetValue(texture, out Entry? entry))
        {
            if (entry.Version != texture.Version)
                Upload(texture, entry);
            return entry.Gpu;
        }
        ReleaseUnused();
        bool mipmaps = texture.Mipmaps && (texture.Width > 1 || texture.Height > 1);
        var gpu = new Texture2D(device, texture.Width, texture.Height, mipmaps, SurfaceFormat.Color) { Name = texture.Name };
        _all.Add((new WeakReference<Texture>(texture), gpu));
        entry = new Entry(gpu);
        Upload(texture, entry);
        _entries.Add(texture, entry);
        return gpu;
    }

    /// <summary>
    /// Where to draw a texture from when a quad covers part of it: its place on an atlas page when it fits one, else its
    /// own texture. Meshes and repeating textures use <see cref="Get"/>.
    /// </summary>
    public GpuPlace Place(Texture texture) =>
        GpuAtlas.Fits(texture) ? _atlas.Place(texture) : new GpuPlace(Get(texture), System.Numerics.Vector2.Zero, System.Numerics.Vector2.One);

    /// <summary>Where an atlas page reads plain white (see <see cref="GpuAtlas.TryWhiteSpot"/>); false for any other texture.</summary>
    internal bool TryWhiteSpot(Texture2D texture, out System.Numerics.Vector2 uv) => _atlas.TryWhiteSpot(texture, out uv);

    public void Dispose()
    {
        _atlas.Dispose();
        foreach ((_, Texture2D gpu) in _all)
            gpu.Dispose();
        _all.Clear();
    }

    private void ReleaseUnused()
    {
        for (int i = _all.Count - 1; i >= 0; i--)
        {
            if (!_all[i].Source.TryGetTarget(out _))
            {
                _all[i].Gpu.Dispose();
                _all.RemoveAt(i);
            }
        }
    }

    private void Upload(Texture texture, Entry entry)
    {
        int w = texture.Width, h = texture.Height;
        if (_scratch.Length < w * h)
            _scratch = new XnaColor[w * h];
        ReadOnlySpan<Color32> pixels = texture.Pixels;
        for (int y = 0; y < h; y++)
        {
            int from = y * w, to = (h - 1 - y) * w;
            for (int x = 0; x < w; x++)
            {
                Color32 p = pixels[from + x];
                _scratch[to + x] = new XnaColor(p.R * p.A / 255, p.G * p.A / 255, p.B * p.A / 255, (int)p.A);
            }
        }
        entry.Gpu.SetData(_scratch, 0, w * h);
        for (int level = 1; level < entry.Gpu.LevelCount; level++)
        {
            (w, h) = Halve(_scratch, w, h);
            entry.Gpu.SetData(level, null, _scratch, 0, w * h);
        }
        entry.Version = texture.Version;
    }

    /// <summary>The next mipmap level in place: each pixel the mean of the 2 × 2 (or fewer, at an odd edge) above it.</summary>
    internal static (int Width, int Height) Halve(XnaColor[] pixels, int w, int h)
    {
        int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
        for (int y = 0; y < nh; y++)
        {
            for (int x = 0; x < nw; x++)
            {
                int r = 0, g = 0, b = 0, a = 0, n = 0;
                for (int dy = 0; dy < 2 && y * 2 + dy < h; dy++)
                {
                    for (int dx = 0; dx < 2 && x * 2 + dx < w; dx++)
                    {
                        XnaColor p = pixels[(y * 2 + dy) * w + x * 2 + dx];
                        (r, g, b, a, n) = (r + p.R, g + p.G, b + p.B, a + p.A, n + 1);
                    }
                }
                pixels[y * nw + x] = new XnaColor((r + n / 2) / n, (g + n / 2) / n, (b + n / 2) / n, (a + n / 2) / n);
            }
        }
        return (nw, nh);
    }

    private sealed class Entry(Texture2D gpu)
    {
        public Texture2D Gpu { get; } = gpu;
        public int Version { get; set; } = -1;
    }
}
