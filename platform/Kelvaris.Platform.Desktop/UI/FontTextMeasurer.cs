using Kelvaris.Engine.UI;

namespace Kelvaris.Platform.Desktop.UI;

/// <summary>
/// Measures UI text with the window's fonts. Glyph advances do not scale exactly with the pixel size, so a text is
/// measured at the size it is drawn on screen (its panel size times the panel's scale) and given back in panel units:
/// a line laid out to fit its box is as wide as the glyphs that are drawn there.
/// </summary>
public sealed class FontTextMeasurer : ITextMeasurer, IDisposable
{
    private readonly DesktopText _text;
    private readonly bool _ownsText;
    private readonly Func<float> _screenScale;

    public FontTextMeasurer(DesktopText text, Func<float>? screenScale = null)
        : this(text, false, screenScale)
    {
    }

    private FontTextMeasurer(DesktopText text, bool ownsText, Func<float>? screenScale)
    {
        _text = text ?? throw new ArgumentNullException(nameof(text));
        _ownsText = ownsText;
        _screenScale = screenScale ?? (() => 1f);
    }

    /// <summary>A measurer with its own copy of the shipped fonts and no window, for checks that lay the UI out headless.</summary>
    public static FontTextMeasurer ForFonts(string fontsDirectory, Func<float>? screenScale = null) =>
        new(new DesktopText(fontsDirectory), true, screenScale);

    public float MeasureWidth(ReadOnlySpan<char> run, float fontSize, bool bold)
    {
        if (run.IsEmpty)
            return 0f;
        var scale = Scale;
        return _text.Measure(run.ToString(), fontSize * scale, bold).X / scale;
    }

    public float LineHeight(float fontSize, bool bold)
    {
        var scale = Scale;
        return _text.LineHeight(fontSize * scale, bold) / scale;
    }

    public void Dispose()
    {
        if (_ownsText)
            _text.Dispose();
    }

    private float Scale => _screenScale() is var s && float.IsFinite(s) && s > 0 ? s : 1f;
}
