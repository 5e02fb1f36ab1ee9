using SkiaSharp;

namespace Kelvaris.ArtTool.Output;

/// <summary>A transparent bitmap to paint one picture on.</summary>
public static class Canvas
{
    public static SKBitmap Paint(int width, int height, Action<SKCanvas> paint)
    {
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        paint(canvas);
        canvas.Flush();
        return bitmap;
    }

    /// <summary>The first row from the top that holds a visible pixel (the picture's height is the rest).</summary>
    public static int TopRow(SKBitmap bitmap)
    {
        for (var y = 0; y < bitmap.Height; y++)
        {
            for (var x = 0; x < bitmap.Width; x++)
            {
                if (bitmap.GetPixel(x, y).Alpha > 6)
                    return y;
            }
        }

        return bitmap.Height;
    }
}
