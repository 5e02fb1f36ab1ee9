using Kelvaris.Engine.UI;

namespace Kelvaris.Engine.Headless;

/// <summary>
/// Text measured without a font: every character advances by <see cref="AdvanceRatio"/> × the font size and lines are
/// <see cref="LineHeightRatio"/> × the font size apart, bold or not. Layouts in tests come out in round numbers.
/// </summary>
public sealed class FixedAdvanceTextMeasurer : ITextMeasurer
{
    public FixedAdvanceTextMeasurer(float advanceRatio = 0.5f, float lineHeightRatio = 1.25f)
    {
        if (!(advanceRatio > 0) || !(lineHeightRatio > 0))
            throw new ArgumentOutOfRangeException(nameof(advanceRatio), "The advance and the line height must be positive.");
        AdvanceRatio = advanceRatio;
        LineHeightRatio = lineHeightRatio;
    }

    public float AdvanceRatio { get; }
    public float LineHeightRatio { get; }

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold) => text.Length * fontSize * AdvanceRatio;

    public float LineHeight(float fontSize, bool bold) => fontSize * LineHeightRatio;
}
