/*
 * Checks two rules of text placement: where a line starts within its box, and that layout measures
 * text as it is drawn. The second test loads the fonts from the content folder beside the test
 * assembly.
 */
using Kelvaris.Engine.UI;
using Kelvaris.Platform.Desktop.UI;

namespace Kelvaris.Platform.Desktop.Tests.UI;

public sealed class TextPlacementTests
{
    private static string Fonts => Path.Combine(AppContext.BaseDirectory, "content", "fonts");

    /// <summary>
    /// Centring a line of 60 in 100 leaves (100 - 60) / 2 = 20. A line of 130 would start at -15 or
    /// -30, and is held at 0.
    /// </summary>
    [Theory]
    [InlineData(TextAlign.Left, 100, 60, 0)]
    [InlineData(TextAlign.Center, 100, 60, 20)]
    [InlineData(TextAlign.Right, 100, 60, 40)]
    [InlineData(TextAlign.Center, 100, 130, 0)]
    [InlineData(TextAlign.Right, 100, 130, 0)]
    public void A_line_wider_than_its_box_starts_at_the_left_edge(TextAlign align, float box, float line, float expected) =>
        Assert.Equal(expected, UiRenderer.LineLeft(align, box, line));

    [Theory]
    [InlineData(0.8165f)]
    [InlineData(1f)]
    [InlineData(1.5f)]
    public void Text_is_measured_at_the_size_the_panel_scale_draws_it(float scale)
    {
        using var measurer = FontTextMeasurer.ForFonts(Fonts, () => scale);
        using var text = new DesktopText(Fonts);
        const string title = "Хранилище реголита";

        // The drawn size is 18 times the scale, 27 at 1.5; dividing by the scale brings the result
        // back to panel units.
        Assert.Equal(text.Measure(title, 18 * scale, bold: true).X / scale, measurer.MeasureWidth(title, 18, bold: true), 3);
        Assert.Equal(text.LineHeight(18 * scale, bold: true) / scale, measurer.LineHeight(18, bold: true), 3);
    }
}
