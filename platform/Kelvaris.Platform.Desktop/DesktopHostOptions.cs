namespace Kelvaris.Platform.Desktop;

/// <summary>How the game window starts.</summary>
public sealed class DesktopHostOptions
{
    public string Title { get; init; } = "Kelvaris";
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Resizable { get; init; } = true;

    /// <summary>Frames per second the loop aims at from the start; it becomes the runtime's <c>App.TargetFrameRate</c>.</summary>
    public int TargetFrameRate { get; init; } = Kelvaris.Engine.Device.AppInfo.DefaultTargetFrameRate;

    /// <summary>Where DejaVuSans.ttf and DejaVuSans-Bold.ttf are; the copy beside the program by default.</summary>
    public string FontsDirectory { get; init; } = Path.Combine(AppContext.BaseDirectory, "content", "fonts");
}
