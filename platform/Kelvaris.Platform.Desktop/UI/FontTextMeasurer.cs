using Kelvaris.Engine.UI;

namespace Kelvaris.Platform.Desktop.UI;

/// <summary>Measures UI text with the window's fonts (panel units are measured as pixels at the given size).</summary>
public sealed class FontTextMeasurer(DesktopText text) : ITextMeasurer
{
    public float MeasureWidth(ReadOnlySpan<char> run, float fontSize, bool bold) =>
        run.IsEmpty ? 0f : text.Measure(run.ToString(), fontSize, bold).X;

    public float LineHeight(float fontSize, bool bold) => text.LineHeight(fontSize, bold);
}
