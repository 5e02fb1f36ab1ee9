namespace Kelvaris.Engine.UI;

/// <summary>
/// Measures text for layout. The window measures with its real font; headless runs use a fixed advance per character.
/// Line breaking is the toolkit's own (<see cref="TextWrapper"/>), so layout and drawing always break lines alike.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>The advance width of a run of text on one line, in panel pixels.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold);

    /// <summary>The distance from one line to the next, in panel pixels.</summary>
    float LineHeight(float fontSize, bool bold);
}
