/*
 * Copies the back buffer to the CPU, makes it opaque and encodes it as PNG through a temporary
 * texture, replacing a file already at the path.
 */
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Kelvaris.Platform.Desktop;

/// <summary>Writes the back buffer to a PNG file, opaque, for tests and for people.</summary>
public static class Screenshot
{
    public static void SaveBackBuffer(GraphicsDevice device, string path)
    {
        int width = device.PresentationParameters.BackBufferWidth;
        int height = device.PresentationParameters.BackBufferHeight;
        var pixels = new XnaColor[width * height];
        device.GetBackBufferData(pixels);
        // Alpha left over from drawing would otherwise show as transparency in the PNG.
        for (int i = 0; i < pixels.Length; i++)
            pixels[i].A = 255;
        // The full path gives a bare name like "shot.png" the current directory as its folder.
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null)
            Directory.CreateDirectory(folder);
        using var texture = new Texture2D(device, width, height, false, SurfaceFormat.Color);
        texture.SetData(pixels);
        using FileStream file = File.Create(path);
        texture.SaveAsPng(file, width, height);
    }
}
