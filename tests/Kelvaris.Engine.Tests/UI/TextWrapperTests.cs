/*
 * Checks where TextWrapper.Wrap breaks a text, with a measurer of fixed character width so that
 * expected lines can be counted by hand. Both theories go through LinesOf, which turns the
 * returned ranges into strings.
 */
using Kelvaris.Engine.Headless;
using Kelvaris.Engine.UI;

namespace Kelvaris.Engine.Tests.UI;

public class TextWrapperTests
{
    // 10 units per character at size 20.
    private static readonly FixedAdvanceTextMeasurer Measurer = new();

    /// <summary>
    /// At width 60 six characters fit, so "12 345 678" breaks after "12 345". With no-break spaces
    /// the same ten characters stay on one line, although they need 100. A long word without spaces
    /// is cut every six characters.
    /// </summary>
    [Theory]
    [InlineData("Всего 12\u00A0345\u00A0678", 100, new[] { "Всего", "12\u00A0345\u00A0678" })]
    [InlineData("12\u00A0345\u00A0678", 60, new[] { "12\u00A0345\u00A0678" })]
    [InlineData("12\u202F345 kr", 60, new[] { "12\u202F345", "kr" })]
    [InlineData("12 345 678", 60, new[] { "12 345", "678" })]
    [InlineData("Regolithextractor", 60, new[] { "Regoli", "thextr", "actor" })]
    [InlineData("a\nb c", 30, new[] { "a", "b c" })]
    public void Lines_break_at_ordinary_spaces_and_never_at_no_break_spaces(string text, float width, string[] expected) =>
        Assert.Equal(expected, LinesOf(text, width));

    // A dash, a dot or a plus standing alone never starts or ends a line by itself: it goes with its neighbour.
    [Theory]
    [InlineData("letters, _ or -", 130, new[] { "letters, _", "or -" })]
    [InlineData("aaaa bb -", 70, new[] { "aaaa", "bb -" })]
    [InlineData("Base — one star", 70, new[] { "Base —", "one", "star" })]
    [InlineData("2 won · 1 lost", 70, new[] { "2 won ·", "1 lost" })]
    [InlineData("+ Buy more", 60, new[] { "+ Buy", "more" })]
    [InlineData("aaaa - bbbb", 40, new[] { "aaaa", "-", "bbbb" })]
    [InlineData("40\u00A0ore  ·  2m\u00A00s", 90, new[] { "40\u00A0ore  ·", "2m\u00A00s" })]
    public void A_word_of_marks_alone_stays_with_its_neighbour(string text, float width, string[] expected) =>
        Assert.Equal(expected, LinesOf(text, width));

    /// <summary>
    /// Size 20 gives the 10 units per character that the widths above count on.
    /// </summary>
    private static IEnumerable<string> LinesOf(string text, float width) =>
        TextWrapper.Wrap(text, width, wrap: true, Measurer, 20, bold: false).Select(l => text.Substring(l.Start, l.Length));
}
