using Kelvaris.Engine.Drawing;

namespace Kelvaris.Engine.Input;

/// <summary>
/// Wraps another input source and fakes the mobile screen facts a desktop lacks, for trying layouts: an on-screen
/// keyboard over the bottom <see cref="KeyboardShare"/> of the screen, shown while <see cref="FakeKeyboard"/> is on,
/// and a notch that takes <see cref="NotchHeight"/> pixels off the top of the safe area while <see cref="FakeNotch"/> is on.
/// Everything else passes through unchanged.
/// </summary>
public sealed class DebugScreenSource(IInputSource inner) : IInputSource
{
    public IInputSource Inner { get; } = inner ?? throw new ArgumentNullException(nameof(inner));

    public bool FakeKeyboard { get; set; }

    /// <summary>The share of the screen's height the fake keyboard covers; 0.45 by default.</summary>
    public float KeyboardShare { get; set; } = 0.45f;

    public bool FakeNotch { get; set; }

    /// <summary>The fake notch's height in pixels; 80 by default.</summary>
    public float NotchHeight { get; set; } = 80f;

    public void Poll(InputState state)
    {
        Inner.Poll(state);
        ScreenInfo screen = state.Screen;
        if (FakeKeyboard)
        {
            float height = MathF.Round(screen.Height * Math.Clamp(KeyboardShare, 0f, 1f));
            screen = screen with { KeyboardArea = new Rect(0, 0, screen.Width, height), KeyboardVisible = true };
        }
        if (FakeNotch)
        {
            Rect safe = screen.SafeArea;
            float top = MathF.Min(safe.YMax, screen.Height - NotchHeight);
            screen = screen with { SafeArea = safe with { Height = MathF.Max(0f, top - safe.Y) } };
        }
        state.SetScreen(screen);
    }
}
