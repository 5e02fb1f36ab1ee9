/*
 * Checks how text is split into lines for a given width, using a measurer with a fixed advance so
 * that each width is a plain character count. The wrapper returns start and length ranges, which
 * the test cuts from the source text.
 */
using Kelvaris.Engine.Headless;
using Kelvaris.Engine.UI;

namespace Kelvaris.Engine.Tests.UI;

public class TextWrapperTests
{
    // 10 units per character at size 20.
    private static readonly FixedAdvanceTextMeasurer Measurer = new();

    /// <summary>
    /// A width of 60 holds six characters: "12 345" fits exactly, and a long word is cut every six,
    /// but a number joined by no-break spaces overflows whole.
    /// </summary>
    [Theory]
    [InlineData("Всего 12\u00A0345\u00A0678", 100, new[] { "Всего", "12\u00A0345\u00A0678" })]
    [InlineData("12\u00A0345\u00A0678", 60, new[] { "12\u00A0345\u00A0678" })]
    [InlineData("12\u202F345 kr", 60, new[] { "12\u202F345", "kr" })]
    [InlineData("12 345 678", 60, new[] { "12 345", "678" })]
    [InlineData("Regolithextractor", 60, new[] { "Regoli", "thextr", "actor" })]
    [InlineData("a\nb c", 30, new[] { "a", "b c" })]
    public void Lines_break_at_ordinary_spaces_and_never_at_no_break_spaces(string text, float width, string[] expected)
    {
        var lines = TextWrapper.Wrap(text, width, wrap: true, Measurer, 20, bold: false);
        Assert.Equal(expected, lines.Select(l => text.Substring(l.Start, l.Length)));
    }
}
