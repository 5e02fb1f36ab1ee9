using Kelvaris.Engine.Drawing;

namespace Kelvaris.Engine.Input;

/// <summary>
/// The screen in pixels: size, density (dots per inch, 0 when unknown), the safe area free of notches and the
/// area an on-screen keyboard covers (empty when none is shown), both with the origin at the bottom left.
/// <see cref="KeyboardVisible"/> tells whether an on-screen keyboard is up.
/// </summary>
public readonly record struct ScreenInfo(int Width, int Height, float Dpi, Rect SafeArea, Rect KeyboardArea, bool KeyboardVisible = false)
{
    /// <summary>A screen with no notch and no keyboard: the safe area is the whole screen.</summary>
    public static ScreenInfo Plain(int width, int height, float dpi = 0f) =>
        new(width, height, dpi, new Rect(0, 0, width, height), default);
}
