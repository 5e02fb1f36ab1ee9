using System.Numerics;
using Microsoft.Xna.Framework.Graphics;

namespace Kelvaris.Platform.Desktop;

/// <summary>
/// Where a texture's pixels are on the GPU: its own texture (offset 0, scale 1), or a rectangle of a shared atlas
/// page. <see cref="Map"/> turns a texture coordinate of the texture (v down, as the GPU reads it) into one of the page.
/// </summary>
public readonly record struct GpuPlace(Texture2D Texture, Vector2 Offset, Vector2 Scale)
{
    public Vector2 Map(Vector2 uv) => Offset + (uv * Scale);
}
