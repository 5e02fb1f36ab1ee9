/*
 * Turns point lists or drawing callbacks into Skia paths, each handed to the caller, who must
 * dispose it.
 */
using SkiaSharp;

namespace Kelvaris.ArtTool.Drawing;

/// <summary>Path building shared by the shapes, icons and portraits.</summary>
public static class Paths
{
    /// <summary>
    /// Walks the points once, so a lazy sequence will do; an empty one gives an empty path.
    /// </summary>
    public static SKPath Polygon(IEnumerable<SKPoint> points, bool close)
    {
        using var builder = new SKPathBuilder();
        var first = true;
        foreach (var p in points)
        {
            if (first)
                builder.MoveTo(p);
            else
                builder.LineTo(p);
            first = false;
        }

        if (close)
            builder.Close();
        return builder.Detach();
    }

    /// <summary>
    /// The builder is disposed on return, so the callback must not keep it.
    /// </summary>
    public static SKPath Build(Action<SKPathBuilder> draw)
    {
        using var builder = new SKPathBuilder();
        draw(builder);
        return builder.Detach();
    }
}
