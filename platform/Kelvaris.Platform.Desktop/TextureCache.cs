using System.Runtime.CompilerServices;
using Kelvaris.Engine.Drawing;
using Microsoft.Xna.Framework.Graphics;
using Texture = Kelvaris.Engine.Drawing.Texture;
using TextureFilter = Kelvaris.Engine.Drawing.TextureFilter;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Kelvaris.Platform.Desktop;

/// <summary>
/// GPU copies of the engine's CPU textures, made on first draw and refreshed when a texture's version changes.
/// Rows are flipped (the engine keeps the bottom row first) and colours premultiplied on the way. The GPU copy of
/// a texture the game no longer holds is released when the next new texture is uploaded.
/// </summary>
public sealed class TextureCache(GraphicsDevice device) : IDisposable
{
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
        var gpu = new Texture2D(device, texture.Width, texture.Height, false, SurfaceFormat.Color) { Name = texture.Name };
        _all.Add((new WeakReference<Texture>(texture), gpu));
        entry = new Entry(gpu);
        Upload(texture, entry);
        _entries.Add(texture, entry);
        return gpu;
    }

    public void Dispose()
    {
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
        entry.Version = texture.Version;
    }

    private sealed class Entry(Texture2D gpu)
    {
        public Texture2D Gpu { get; } = gpu;
        public int Version { get; set; } = -1;
    }
}
