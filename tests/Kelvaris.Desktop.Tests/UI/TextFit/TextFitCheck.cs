using System.Globalization;
using Kelvaris.Engine.UI;

namespace Kelvaris.Desktop.Tests.UI.TextFit;

/// <summary>
/// Lists every shown text that does not fit where it is drawn: lines wider or a block taller than the element's
/// content box, an in-flow text element reaching out of its parent's padding box (it would run into its neighbours),
/// a text outside a clipping ancestor or the panel, a word broken across two lines and a line that is nothing but
/// punctuation (a stranded dash).
/// Lines are broken as the renderer breaks them, with the measurer the panel lays out with.
/// </summary>
internal static class TextFitCheck
{
    /// <summary>Rounding room, in panel units.</summary>
    private const float Slack = 0.5f;

    public static IEnumerable<string> Faults(UiElement root, ITextMeasurer measurer)
    {
        foreach (var e in Shown(root))
        {
            if (e is TextField || e.ContentText is not { Length: > 0 } text || !e.Layout.IsSet)
                continue;
            foreach (var fault in FaultsOf(e, text, measurer, root))
                yield return Describe(e, text) + ": " + fault;
        }
    }

    private static IEnumerable<string> FaultsOf(UiElement e, string text, ITextMeasurer m, UiElement root)
    {
        var s = e.ComputedStyle;
        var box = e.ContentRect;
        var lines = TextWrapper.Wrap(text, box.Width, s.WhiteSpace == WhiteSpace.Normal, m, s.FontSize, s.IsBold);
        var widest = lines.Count == 0 ? 0f : lines.Max(l => l.Width);
        var lineHeight = s.LineHeight.Resolve(s.FontSize, m.LineHeight(s.FontSize, s.IsBold));
        if (widest > box.Width + Slack)
            yield return Invariant($"wider than its box ({widest:0.#} > {box.Width:0.#})");
        if (lines.Count * lineHeight > box.Height + Slack)
            yield return Invariant($"taller than its box ({lines.Count} lines, {lines.Count * lineHeight:0.#} > {box.Height:0.#})");
        foreach (var line in lines)
        {
            var shown = text.Substring(line.Start, line.Length).Trim();
            if (shown.Length > 0 && shown.All(c => char.IsPunctuation(c) || char.IsSymbol(c)) && lines.Count > 1)
                yield return "a line of only \"" + shown + "\"";
            var next = line.Start + line.Length;
            if (next < text.Length && text[next] is not (' ' or '\n') && next > 0 && text[next - 1] != ' ')
                yield return "a word broken after \"" + shown + "\"";
        }
        if (e.Parent is { } parent && s.Position != Position.Absolute && parent.Layout.IsSet && OutsidePaddingBox(e, parent))
            yield return Invariant($"out of its parent {Name(parent)} ({R(e.Layout)} in {parent.Layout.Width:0.#}x{parent.Layout.Height:0.#})");
        var bound = e.WorldBound;
        ScrollMode? scrolled = null;
        for (var a = e.Parent; a is not null; a = a.Parent)
        {
            var along = ScrollsAlong(a);
            scrolled ??= along;
            if (a.ComputedStyle.Overflow == Overflow.Hidden && !Inside(bound, a.WorldBound, along))
                yield return Invariant($"clipped by {Name(a)} ({R(bound)} in {R(a.WorldBound)})");
        }
        // A text scrolled out of its scroll view is reached by scrolling; the view itself must be on the panel.
        if (!Inside(bound, root.WorldBound, scrolled))
            yield return Invariant($"off the panel ({R(bound)} in {R(root.WorldBound)})");
    }

    private static bool OutsidePaddingBox(UiElement e, UiElement parent)
    {
        var p = parent.ComputedStyle;
        var r = e.Layout;
        return r.X < p.BorderLeftWidth - Slack || r.Y < p.BorderTopWidth - Slack
            || r.X + r.Width > parent.Layout.Width - p.BorderRightWidth + Slack
            || r.Y + r.Height > parent.Layout.Height - p.BorderBottomWidth + Slack;
    }

    /// <summary>Whether the box lies inside the other, leaving out the axis a scroll view scrolls along (null: none).</summary>
    private static bool Inside(UiRect inner, UiRect outer, ScrollMode? scrolls = null)
    {
        var acrossX = scrolls == ScrollMode.Horizontal
            || (inner.X >= outer.X - Slack && inner.X + inner.Width <= outer.X + outer.Width + Slack);
        var acrossY = scrolls == ScrollMode.Vertical
            || (inner.Y >= outer.Y - Slack && inner.Y + inner.Height <= outer.Y + outer.Height + Slack);
        return acrossX && acrossY;
    }

    /// <summary>The axis a clipping element scrolls its content along: a scroll view's viewport or the view itself.</summary>
    private static ScrollMode? ScrollsAlong(UiElement clip) =>
        clip is ScrollView view ? view.Mode : clip.Parent is ScrollView owner && owner.Viewport == clip ? owner.Mode : null;

    /// <summary>The displayed, visible and not fully transparent elements under the root, depth first.</summary>
    public static IEnumerable<UiElement> Shown(UiElement root)
    {
        foreach (var child in root.HierarchyChildren)
        {
            var s = child.ResolvedStyle;
            if (s.Display == Display.None || child.ComputedStyle.Display == Display.None || s.Opacity <= 0.01f)
                continue;
            if (s.Visibility == Visibility.Visible)
                yield return child;
            foreach (var inner in Shown(child))
                yield return inner;
        }
    }

    private static string Describe(UiElement e, string text) => "\"" + text.Replace("\n", "\\n", StringComparison.Ordinal) + "\" " + Name(e);

    private static string Name(UiElement e) =>
        e.GetType().Name + (string.IsNullOrEmpty(e.Name) ? "" : "#" + e.Name) + (e.ClassList.Any() ? "." + string.Join('.', e.ClassList) : "");

    private static string R(UiRect r) => Invariant($"{r.X:0.#},{r.Y:0.#} {r.Width:0.#}x{r.Height:0.#}");

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
