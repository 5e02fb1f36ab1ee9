using System.Numerics;

namespace Kelvaris.Engine.UI;

/// <summary>One line of a laid-out text: a range of the text and its width.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>
/// Breaks text into lines at explicit newlines and, when wrapping, at ordinary spaces (never next to a word of marks
/// alone, such as a lone dash), or inside a word too long for a line. No-break spaces (U+00A0, U+202F, U+2007, and the
/// word joiner U+2060) join: "12 345 678" grouped with them stays on one line, and overflows rather than splits when it
/// is wider than the line.
/// </summary>
public static class TextWrapper
{
    private static readonly System.Buffers.SearchValues<char> NoBreak = System.Buffers.SearchValues.Create("\u00A0\u202F\u2007\u2060");

    public static List<TextLine> Wrap(string text, float maxWidth, bool wrap, ITextMeasurer measurer, float fontSize, bool bold)
    {
        var lines = new List<TextLine>();
        WrapInto(lines, text, maxWidth, wrap, measurer, fontSize, bold);
        return lines;
    }

    /// <summary>The lines into a list of the caller's (cleared first), so a layout can reuse one.</summary>
    public static void WrapInto(List<TextLine> lines, string text, float maxWidth, bool wrap, ITextMeasurer measurer, float fontSize, bool bold)
    {
        lines.Clear();
        var limit = wrap && maxWidth > 0 && float.IsFinite(maxWidth) ? maxWidth : float.PositiveInfinity;
        var start = 0;
        while (true)
        {
            var newline = text.IndexOf('\n', start);
            var end = newline < 0 ? text.Length : newline;
            WrapParagraph(text, start, end, limit, measurer, fontSize, bold, lines);
            if (newline < 0)
                break;
            start = newline + 1;
        }
    }

    /// <summary>The size of the text block: the widest line by the number of lines (at the line height given, else the font's).</summary>
    public static Vector2 Measure(string text, float maxWidth, bool wrap, ITextMeasurer measurer, float fontSize, bool bold,
        float lineHeight = float.NaN) => Measure(text, maxWidth, wrap, measurer, fontSize, bold, lineHeight, []);

    /// <summary>The size of the text block, breaking the lines into a list of the caller's.</summary>
    public static Vector2 Measure(string text, float maxWidth, bool wrap, ITextMeasurer measurer, float fontSize, bool bold,
        float lineHeight, List<TextLine> scratch)
    {
        if (text.Length == 0)
            return Vector2.Zero;
        var lines = scratch;
        WrapInto(lines, text, maxWidth, wrap, measurer, fontSize, bold);
        var width = 0f;
        foreach (var line in lines)
            width = MathF.Max(width, line.Width);
        return new Vector2(width, lines.Count * (float.IsNaN(lineHeight) ? measurer.LineHeight(fontSize, bold) : lineHeight));
    }

    private static void WrapParagraph(string text, int start, int end, float limit, ITextMeasurer m, float size, bool bold,
        List<TextLine> lines)
    {
        var span = text.AsSpan();
        var whole = m.MeasureWidth(span[start..end], size, bold);
        if (whole <= limit)
        {
            lines.Add(new TextLine(start, end - start, whole));
            return;
        }
        var lineStart = start;
        while (lineStart < end)
        {
            var lineEnd = lineStart;
            var lastFit = -1;
            // Grow the line word by word while it fits.
            while (lineEnd < end)
            {
                var wordEnd = WordEnd(span, lineEnd, end);
                if (m.MeasureWidth(span[lineStart..wordEnd], size, bold) > limit)
                    break;
                lastFit = wordEnd;
                lineEnd = wordEnd < end ? wordEnd + 1 : end;
            }
            if (lastFit < 0)
            {
                var word = WordEnd(span, lineStart, end);
                // Words joined to a mark that do not fit together part at their first space rather than inside a word.
                lastFit = span[lineStart..word].ContainsAny(NoBreak) ? word
                    : span[lineStart..word].Contains(' ') ? SpaceAfter(span, lineStart, end)
                    : BreakWord(span, lineStart, end, limit, m, size, bold);
            }
            lines.Add(new TextLine(lineStart, lastFit - lineStart, m.MeasureWidth(span[lineStart..lastFit], size, bold)));
            lineStart = lastFit;
            while (lineStart < end && span[lineStart] == ' ')
                lineStart++;
        }
    }

    /// <summary>
    /// A line cut to fit a width with "…" at its end, on a whole text element; the line itself when it fits. At least
    /// the ellipsis is kept.
    /// </summary>
    public static string Ellipsize(string line, float maxWidth, ITextMeasurer m, float size, bool bold)
    {
        if (m.MeasureWidth(line, size, bold) <= maxWidth)
            return line;
        const string ellipsis = "…";
        var room = maxWidth - m.MeasureWidth(ellipsis, size, bold);
        var end = 0;
        var elements = System.Globalization.StringInfo.GetTextElementEnumerator(line);
        while (elements.MoveNext())
        {
            var next = elements.ElementIndex + ((string)elements.Current).Length;
            if (m.MeasureWidth(line.AsSpan(0, next), size, bold) > room)
                break;
            end = next;
        }
        return line[..end].TrimEnd(' ') + ellipsis;
    }

    /// <summary>
    /// The end of the word that starts at <paramref name="start"/>. A word of marks alone ("-", "—", "·") goes with
    /// the word before it, and one that opens the text ("+ Buy") with the word after it, so that wrapping never leaves
    /// it alone on a line: "_ or -" keeps "or -" together.
    /// </summary>
    private static int WordEnd(ReadOnlySpan<char> span, int start, int end)
    {
        var wordEnd = SpaceAfter(span, start, end);
        var joinNext = IsMarks(span[start..wordEnd]);
        while (wordEnd < end)
        {
            var nextStart = wordEnd;
            while (nextStart < end && span[nextStart] == ' ')
                nextStart++;
            if (nextStart == end)
                break;
            var next = SpaceAfter(span, nextStart, end);
            if (!joinNext && !IsMarks(span[nextStart..next]))
                break;
            (wordEnd, joinNext) = (next, false);
        }
        return wordEnd;
    }

    private static int SpaceAfter(ReadOnlySpan<char> span, int start, int end)
    {
        var next = span[start..end].IndexOf(' ');
        return next < 0 ? end : start + next;
    }

    private static bool IsMarks(ReadOnlySpan<char> word)
    {
        if (word.IsEmpty)
            return false;
        foreach (var c in word)
        {
            if (!char.IsPunctuation(c) && !char.IsSymbol(c))
                return false;
        }
        return true;
    }

    /// <summary>The end of the longest prefix of a too-long word that fits (at least one character).</summary>
    private static int BreakWord(ReadOnlySpan<char> span, int start, int end, float limit, ITextMeasurer m, float size, bool bold)
    {
        var i = start + 1;
        while (i < end && m.MeasureWidth(span[start..(i + 1)], size, bold) <= limit)
            i++;
        return i;
    }
}
