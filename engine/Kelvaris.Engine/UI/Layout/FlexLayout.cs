/*
 * Turns the styles of an element tree into rectangles, one parent at a time. Run calls Arrange,
 * which stores a box on an element and has LayoutChildren size its in-flow children line by line;
 * PlaceLines and PlaceAbsolute then call Arrange on the children, and so the walk goes down.
 * Sizing uses the same code: Measure asks ContentSize, which runs LayoutChildren with measureOnly
 * set, so nothing is placed. NaN stands for a size that is not known yet throughout. The measure
 * cache and the rented items are valid for one Run, while text sizes stay on the elements between
 * runs.
 */
using System.Numerics;

namespace Kelvaris.Engine.UI;

/// <summary>
/// The flex layout of the toolkit. Sizes are border-box (width and height include padding and border); percentages
/// of sizes, offsets, margins and paddings refer to the parent's content box (an absolute child: the padding box);
/// lines of a wrapping container pack at its cross start. An element's own text is part of its content size.
/// One layout serves a panel for good: its items and lists are reused, so a steady frame allocates nothing here.
/// </summary>
internal sealed class FlexLayout
{
    private readonly ITextMeasurer _measurer;
    /// <summary>
    /// The caller's list. Arrange adds to it before it goes into the children, so a parent's change
    /// comes ahead of its descendants' changes; nothing here clears it.
    /// </summary>
    private readonly List<GeometryChange> _changes;
    /// <summary>
    /// Record equality treats NaN as equal to NaN, so a question with unknown sizes finds its
    /// earlier answer too.
    /// </summary>
    private readonly Dictionary<MeasureKey, Vector2> _measureCache = new();
    /// <summary>
    /// Grows to the largest number of items a run has needed. The first _itemsUsed entries are
    /// taken, the rest are free.
    /// </summary>
    private readonly List<Item> _itemPool = new();
    /// <summary>
    /// LayoutChildren calls itself through Measure and Arrange while its own lists are still in
    /// use, so every nesting level needs lists of its own; a single shared list would be
    /// overwritten.
    /// </summary>
    private readonly Stack<List<Item>> _freeItemLists = new();
    private readonly Stack<List<List<Item>>> _freeLineLists = new();
    private readonly Stack<List<float>> _freeFloatLists = new();
    private readonly List<TextLine> _lines = new();
    private int _itemsUsed;

    public FlexLayout(ITextMeasurer measurer, List<GeometryChange> changes)
    {
        _measurer = measurer;
        _changes = changes;
    }

    /// <summary>Lays out an element as a box of the given rectangle (relative to its parent) and everything below it.</summary>
    public void Run(UiElement root, UiRect rect)
    {
        // The key holds no styles, text or children, so a size kept from an earlier run could be
        // out of date once one of them changes.
        _measureCache.Clear();
        // Hands all pooled items back at once. A nested Run would therefore overwrite the items of
        // the outer one.
        _itemsUsed = 0;
        // The root's own width stands in as the reference for its percentage paddings.
        Arrange(root, rect, rect.Width);
    }

    /// <summary>
    /// Items are not given back one by one: a measuring pass uses up items just as a placing pass
    /// does, until the next Run.
    /// </summary>
    private Item RentItem(UiElement element, ComputedStyle style)
    {
        if (_itemsUsed == _itemPool.Count)
            _itemPool.Add(new Item());
        var item = _itemPool[_itemsUsed++];
        item.Reset(element, style);
        return item;
    }

    private List<Item> RentItems() => _freeItemLists.TryPop(out var list) ? list : new List<Item>();

    /// <summary>
    /// The list may be rented again right after this, so the caller must drop it. The items in it
    /// are untouched, since other lists may hold them too.
    /// </summary>
    private void Return(List<Item> list)
    {
        list.Clear();
        _freeItemLists.Push(list);
    }

    /// <summary>
    /// W and H are the sizes imposed on the element, CbW and CbH the references for its
    /// percentages; the same element can be asked with several combinations in one run.
    /// </summary>
    private readonly record struct MeasureKey(UiElement Element, float W, float H, float CbW, float CbH);

    /// <summary>
    /// The working values of one child while its parent is laid out. Main and cross follow the
    /// parent's direction: in a row main is the width, in a column the height.
    /// </summary>
    private sealed class Item
    {
        public UiElement Element = null!;
        public ComputedStyle Style = null!;
        public float MarginMainStart, MarginMainEnd, MarginCrossStart, MarginCrossEnd;
        /// <summary>
        /// Basis is the wanted main size before limits, Hyp the same size clamped to MinMain and
        /// MaxMain. ResolveFlexible compares the two to see which limit was hit.
        /// </summary>
        public float Basis, Hyp, MinMain, MaxMain, MinCross, MaxCross;
        /// <summary>
        /// CrossFixed is NaN while the cross size has to come from measuring or from stretching to
        /// the line.
        /// </summary>
        public float Main, Cross, CrossFixed;
        public Align Align;
        public bool Frozen;
        public float MarginsMain => MarginMainStart + MarginMainEnd;

        /// <summary>
        /// A pooled item still carries the values of its last use, so a field added to the class
        /// has to be reset here as well.
        /// </summary>
        public void Reset(UiElement element, ComputedStyle style)
        {
            Element = element;
            Style = style;
            MarginMainStart = MarginMainEnd = MarginCrossStart = MarginCrossEnd = 0;
            Basis = Hyp = MinMain = MaxMain = MinCross = MaxCross = Main = Cross = CrossFixed = 0;
            Align = Align.Auto;
            Frozen = false;
        }
        public float MarginsCross => MarginCrossStart + MarginCrossEnd;
    }

    /// <summary>
    /// Stores the box, then lays out the children in what is left inside padding and border: a
    /// width of 100 with paddings of 10 and borders of 1 on both sides leaves 78.
    /// </summary>
    private void Arrange(UiElement e, UiRect rect, float paddingReference)
    {
        rect = rect with { Width = MathF.Max(0, rect.Width), Height = MathF.Max(0, rect.Height) };
        if (e.SetLayout(rect, out var old))
            _changes.Add(new GeometryChange(e, old, rect));
        // Kept on the element because PlaceLines and PlaceAbsolute resolve the same paddings again
        // and must get the same result as the inner size below.
        e.PaddingReference = float.IsNaN(paddingReference) ? 0 : paddingReference;
        var s = e.ComputedStyle;
        var innerW = MathF.Max(0, rect.Width - HorizontalExtras(s, e.PaddingReference));
        var innerH = MathF.Max(0, rect.Height - VerticalExtras(s, e.PaddingReference));
        LayoutChildren(e, innerW, innerH, measureOnly: false);
    }

    private static float HorizontalExtras(ComputedStyle s, float cbW) =>
        s.PaddingLeft.ResolveOr(cbW, 0) + s.PaddingRight.ResolveOr(cbW, 0) + s.BorderLeftWidth + s.BorderRightWidth;

    /// <summary>
    /// Percentages of top and bottom padding refer to the width as well, so both extras take the
    /// same reference.
    /// </summary>
    private static float VerticalExtras(ComputedStyle s, float cbW) =>
        s.PaddingTop.ResolveOr(cbW, 0) + s.PaddingBottom.ResolveOr(cbW, 0) + s.BorderTopWidth + s.BorderBottomWidth;

    /// <summary>
    /// Hidden children are neither sized nor arranged in this class; absolute ones take no room in
    /// the lines and are left to PlaceAbsolute.
    /// </summary>
    private static bool InFlow(UiElement e) =>
        e.ComputedStyle.Display != Display.None && e.ComputedStyle.Position != Position.Absolute;

    /// <summary>
    /// Places the in-flow and absolute children of <paramref name="c"/> inside its content box of the given size
    /// (NaN where the size is not known yet) and returns the size its in-flow children need.
    /// </summary>
    private Vector2 LayoutChildren(UiElement c, float innerW, float innerH, bool measureOnly)
    {
        var s = c.ComputedStyle;
        var row = s.FlexDirection is FlexDirection.Row or FlexDirection.RowReverse;
        var reverse = s.FlexDirection is FlexDirection.RowReverse or FlexDirection.ColumnReverse;
        var mainInner = row ? innerW : innerH;
        var crossInner = row ? innerH : innerW;
        // Without a known main size there is no edge to break at, so a wrapping container is then
        // measured as one line.
        var wrap = s.FlexWrap == FlexWrap.Wrap && !float.IsNaN(mainInner);
        var items = RentItems();
        var children = c.HierarchyChildren;
        for (var i = 0; i < children.Count; i++)
        {
            if (InFlow(children[i]))
                items.Add(PrepareItem(children[i], s, row, innerW, innerH, singleLine: !wrap));
        }
        var lines = BreakLines(items, wrap, mainInner);
        var lineCrosses = _freeFloatLists.TryPop(out var crosses) ? crosses : new List<float>();
        var usedMain = 0f;
        foreach (var line in lines)
        {
            // Growing and shrinking need a size to fill. While it is unknown, the items keep their
            // clamped basis.
            if (!float.IsNaN(mainInner))
            {
                ResolveFlexible(line, mainInner);
            }
            else
            {
                foreach (var item in line)
                    item.Main = item.Hyp;
            }
            var lineCross = 0f;
            var lineMain = 0f;
            foreach (var item in line)
            {
                // Has to follow the main sizes: the height of a wrapped text in a row depends on
                // the width the item ended up with.
                item.Cross = float.IsNaN(item.CrossFixed) ? MeasureCross(item, row, innerW, innerH) : item.CrossFixed;
                lineCross = MathF.Max(lineCross, item.Cross + item.MarginsCross);
                lineMain += item.Main + item.MarginsMain;
            }
            // The line of a container that does not wrap spans its whole cross size, so items
            // align against the container and not against the largest item.
            if (!wrap && !float.IsNaN(crossInner))
                lineCross = crossInner;
            foreach (var item in line)
            {
                // Stretching waits until the line's cross size is known. In a line of 50, an item
                // with margins of 10 in total becomes 40, or 30 if that is its maximum.
                if (item.Align == Align.Stretch && float.IsNaN(item.CrossFixed))
                    item.Cross = Clamp(lineCross - item.MarginsCross, item.MinCross, item.MaxCross);
            }
            lineCrosses.Add(lineCross);
            usedMain = MathF.Max(usedMain, lineMain);
        }
        // A known main size is returned as it is, even when the items overflow it or leave room;
        // PlaceLines works out the free space from it.
        if (!float.IsNaN(mainInner))
            usedMain = mainInner;
        var crossSum = 0f;
        foreach (var cross in lineCrosses)
            crossSum += cross;
        var usedCross = float.IsNaN(crossInner) ? crossSum : crossInner;
        // Measuring passes run with provisional sizes, so storing rectangles from them would
        // report changes that never take effect.
        if (!measureOnly)
        {
            PlaceLines(c, s, lines, lineCrosses, row, reverse, usedMain, innerW, innerH);
            PlaceAbsolute(c, s);
        }
        // Returned only after placing, because PlaceLines still reads the lines while the nested
        // layouts rent lists of their own.
        Return(items);
        foreach (var line in lines)
            Return(line);
        lines.Clear();
        _freeLineLists.Push(lines);
        lineCrosses.Clear();
        _freeFloatLists.Push(lineCrosses);
        return row ? new Vector2(usedMain, usedCross) : new Vector2(usedCross, usedMain);
    }

    /// <summary>
    /// Gathers what can be known about a child before the lines are formed: margins, limits,
    /// alignment, a fixed cross size if there is one, and the basis.
    /// </summary>
    private Item PrepareItem(UiElement child, ComputedStyle parent, bool row, float innerW, float innerH, bool singleLine)
    {
        var es = child.ComputedStyle;
        var mainInner = row ? innerW : innerH;
        var crossInner = row ? innerH : innerW;
        // Margins on all four sides refer to the parent's inner width, and their percentages count
        // against zero while that is unknown.
        var marginRef = float.IsNaN(innerW) ? 0 : innerW;
        var item = RentItem(child, es);
        var (ml, mr, mt, mb) = (es.MarginLeft.ResolveOr(marginRef, 0), es.MarginRight.ResolveOr(marginRef, 0),
            es.MarginTop.ResolveOr(marginRef, 0), es.MarginBottom.ResolveOr(marginRef, 0));
        (item.MarginMainStart, item.MarginMainEnd, item.MarginCrossStart, item.MarginCrossEnd) = row ? (ml, mr, mt, mb) : (mt, mb, ml, mr);
        var pbW = HorizontalExtras(es, marginRef);
        var pbH = VerticalExtras(es, marginRef);
        // A border-box can't be smaller than its own padding and border, so they act as a lower
        // limit next to the style's minimum.
        item.MinMain = MathF.Max(MinOf(row ? es.MinWidth : es.MinHeight, mainInner), row ? pbW : pbH);
        item.MaxMain = MaxOf(row ? es.MaxWidth : es.MaxHeight, mainInner);
        item.MinCross = MathF.Max(MinOf(row ? es.MinHeight : es.MinWidth, crossInner), row ? pbH : pbW);
        item.MaxCross = MaxOf(row ? es.MaxHeight : es.MaxWidth, crossInner);
        // The child's own alignment comes first, then the parent's AlignItems; Auto in both places
        // means Stretch.
        item.Align = es.AlignSelf == Align.Auto ? (parent.AlignItems == Align.Auto ? Align.Stretch : parent.AlignItems) : es.AlignSelf;
        var shown = child.ResolvedStyle;
        var crossFixed = (row ? shown.Height : shown.Width).Resolve(crossInner);
        // With a single line the stretched size is known up front, so the basis below can be
        // measured at it. In a wrapping container it depends on the other items of the line and is
        // set later.
        if (float.IsNaN(crossFixed) && item.Align == Align.Stretch && singleLine && !float.IsNaN(crossInner))
            crossFixed = crossInner - item.MarginsCross;
        item.CrossFixed = float.IsNaN(crossFixed) ? float.NaN : Clamp(crossFixed, item.MinCross, item.MaxCross);
        // A text of a column that is not stretched across it takes its text's width, but no more than the column has
        // room for (CSS's fit-content): a long text wraps inside the column instead of running out of both sides.
        // Boxes of other content keep their width: what they hold may not narrow (a scroll view's strip of cards).
        var across = row ? float.NaN : item.CrossFixed;
        if (!row && float.IsNaN(across) && !float.IsNaN(crossInner) && child.ContentText is not null && child.HierarchyChildren.Count == 0)
        {
            // MaxCross is lowered as well because MeasureCross later measures with an open width
            // and clamps to it. In a column of 200 with margins of 20, a text 300 wide gets 180
            // here, has its height measured at 180, and is clamped to 180 again there.
            item.MaxCross = MathF.Min(item.MaxCross, MathF.Max(item.MinCross, crossInner - item.MarginsCross));
            if (Measure(child, float.NaN, float.NaN, innerW, innerH).X > item.MaxCross)
                across = item.MaxCross;
        }
        // The basis comes from FlexBasis, else from the main size in the style, else from the
        // content.
        var basis = es.FlexBasis.Resolve(mainInner);
        if (float.IsNaN(basis))
            basis = (row ? shown.Width : shown.Height).Resolve(mainInner);
        if (float.IsNaN(basis))
        {
            var size = Measure(child, across, row ? item.CrossFixed : float.NaN, innerW, innerH);
            basis = row ? size.X : size.Y;
        }
        item.Basis = basis;
        // A basis of 50 with a minimum of 80 gives 80 here, while Basis stays 50.
        item.Hyp = Clamp(basis, item.MinMain, item.MaxMain);
        return item;
    }

    /// <summary>
    /// Measures across the line with the main size held at its final value.
    /// </summary>
    private float MeasureCross(Item item, bool row, float innerW, float innerH)
    {
        var size = Measure(item.Element, row ? item.Main : float.NaN, row ? float.NaN : item.Main, innerW, innerH);
        return Clamp(row ? size.Y : size.X, item.MinCross, item.MaxCross);
    }

    /// <summary>
    /// Holds at least one line even without items, so the loops over lines need no special case.
    /// </summary>
    private List<List<Item>> BreakLines(List<Item> items, bool wrap, float mainInner)
    {
        var lines = _freeLineLists.TryPop(out var reused) ? reused : new List<List<Item>>();
        lines.Add(RentItems());
        var used = 0f;
        foreach (var item in items)
        {
            var outer = item.Hyp + item.MarginsMain;
            if (wrap && lines[^1].Count > 0 && used + outer > mainInner + 0.001f)
            {
                lines.Add(RentItems());
                used = 0;
            }
            lines[^1].Add(item);
            used += outer;
        }
        return lines;
    }

    /// <summary>Grows or shrinks the items of a line to fill its main size, freezing items that hit their min or max.</summary>
    private void ResolveFlexible(List<Item> line, float mainSize)
    {
        var hypSum = 0f;
        foreach (var i in line)
            hypSum += i.Hyp + i.MarginsMain;
        // Decided once from the clamped sizes and kept for all passes, so a line either grows or
        // shrinks and never does both.
        var growing = hypSum < mainSize;
        foreach (var item in line)
        {
            var factor = growing ? item.Style.FlexGrow : item.Style.FlexShrink;
            // An item is settled from the start if it has no factor, or if its limit already
            // pushed it against the direction: capped by its maximum while growing, or raised by
            // its minimum while shrinking.
            item.Frozen = factor == 0 || (growing && item.Basis > item.Hyp) || (!growing && item.Basis < item.Hyp);
            item.Main = item.Hyp;
        }
        var initialFree = mainSize;
        foreach (var i in line)
            initialFree -= i.Frozen ? i.Hyp + i.MarginsMain : i.Basis + i.MarginsMain;
        var unfrozen = RentItems();
        // With finite sizes each pass freezes at least one item, which ends the loop: either
        // nothing was clamped and all freeze, or an item at the limit that caused the violation
        // does.
        while (true)
        {
            unfrozen.Clear();
            var free = mainSize;
            var factorSum = 0f;
            var scaledSum = 0f;
            foreach (var i in line)
            {
                free -= i.Frozen ? i.Main + i.MarginsMain : i.Basis + i.MarginsMain;
                if (i.Frozen)
                    continue;
                unfrozen.Add(i);
                factorSum += growing ? i.Style.FlexGrow : i.Style.FlexShrink;
                scaledSum += i.Style.FlexShrink * i.Basis;
            }
            if (unfrozen.Count == 0)
                break;
            // Factors that add up to less than 1 hand out just that part of the space: a lone item
            // with a grow factor of 0.5 and 100 free gains 50.
            if (factorSum < 1 && MathF.Abs(initialFree * factorSum) < MathF.Abs(free))
                free = initialFree * factorSum;
            foreach (var i in unfrozen)
            {
                // Shrinking is weighted by the basis, so large items give up more: 300 and 100
                // with equal factors in a space of 300 become 225 and 75. If the weights sum to
                // zero, the basis stays and no division by zero occurs.
                i.Main = growing ? i.Basis + free * i.Style.FlexGrow / factorSum
                    : scaledSum > 0 ? i.Basis + free * (i.Style.FlexShrink * i.Basis) / scaledSum : i.Basis;
            }
            var violation = 0f;
            foreach (var i in unfrozen)
            {
                var clamped = Clamp(i.Main, i.MinMain, i.MaxMain);
                violation += clamped - i.Main;
                i.Main = clamped;
            }
            foreach (var i in unfrozen)
            {
                // Freezes just the side that caused the net violation and shares the rest again.
                // Two items of basis 0 and grow 1 in 100, the first with a maximum of 30, aim for
                // 50 each; the first freezes at 30 and the second gets 70 in the next pass.
                var atMin = i.Main <= i.MinMain && violation > 0;
                var atMax = i.Main >= i.MaxMain && violation < 0;
                if (violation == 0 || atMin || atMax)
                    i.Frozen = true;
            }
        }
        Return(unfrozen);
    }

    private void PlaceLines(UiElement c, ComputedStyle s, List<List<Item>> lines, List<float> lineCrosses, bool row, bool reverse,
        float usedMain, float innerW, float innerH)
    {
        // The top left of the content box within the element's border-box; children's rectangles
        // are relative to the element.
        var originX = s.BorderLeftWidth + s.PaddingLeft.ResolveOr(c.PaddingReference, 0);
        var originY = s.BorderTopWidth + s.PaddingTop.ResolveOr(c.PaddingReference, 0);
        var crossOffset = 0f;
        for (var l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            var lineCross = lineCrosses[l];
            var free = usedMain;
            foreach (var i in line)
                free -= i.Main + i.MarginsMain;
            var (start, gap) = Distribute(s.JustifyContent, free, line.Count);
            var pos = start;
            foreach (var item in line)
            {
                var mainPos = pos + item.MarginMainStart;
                // Reversed directions mirror the position within the used size: an item of 30 at 0
                // in a container of 100 lands at 70.
                var mainStart = reverse ? usedMain - mainPos - item.Main : mainPos;
                // In a line of 100, an item of 40 with margins of 10 on both sides and FlexEnd
                // starts at 10 + 40 = 50 and leaves its end margin of 10 free.
                var crossPos = crossOffset + item.MarginCrossStart + item.Align switch
                {
                    Align.FlexEnd => lineCross - item.MarginsCross - item.Cross,
                    Align.Center => (lineCross - item.MarginsCross - item.Cross) / 2f,
                    _ => 0f,
                };
                var (x, y, w, h) = row ? (mainStart, crossPos, item.Main, item.Cross) : (crossPos, mainStart, item.Cross, item.Main);
                // Added to the rectangle but not to pos, so a shifted item does not move its
                // siblings.
                var offset = RelativeOffset(item.Style, innerW, innerH);
                Arrange(item.Element, new UiRect(originX + x + offset.X, originY + y + offset.Y, w, h), innerW);
                pos += item.Main + item.MarginsMain + gap;
            }
            crossOffset += lineCross;
        }
    }

    /// <summary>
    /// With 60 free and three items, SpaceBetween gives start 0 and gap 30, SpaceAround 10 and 20,
    /// SpaceEvenly 15 and 15. With negative free space these three pack at the start, while FlexEnd
    /// and Center run out over the start edge.
    /// </summary>
    private static (float Start, float Gap) Distribute(Justify justify, float free, int count)
    {
        if (count == 0)
            return (0, 0);
        return justify switch
        {
            Justify.FlexEnd => (free, 0),
            Justify.Center => (free / 2f, 0),
            Justify.SpaceBetween when free > 0 && count > 1 => (0, free / (count - 1)),
            Justify.SpaceAround when free > 0 => (free / count / 2f, free / count),
            Justify.SpaceEvenly when free > 0 => (free / (count + 1), free / (count + 1)),
            _ => (0, 0),
        };
    }

    /// <summary>
    /// Left wins over right and top over bottom. The opposite side counts with its sign turned, so
    /// a right of 5 moves the element 5 to the left.
    /// </summary>
    private static Vector2 RelativeOffset(ComputedStyle es, float innerW, float innerH)
    {
        var x = es.Left.Resolve(innerW);
        if (float.IsNaN(x))
            x = -es.Right.ResolveOr(innerW, 0);
        var y = es.Top.Resolve(innerH);
        if (float.IsNaN(y))
            y = -es.Bottom.ResolveOr(innerH, 0);
        return new Vector2(x, y);
    }

    /// <summary>Places the absolute children against the padding box of <paramref name="c"/>.</summary>
    private void PlaceAbsolute(UiElement c, ComputedStyle s)
    {
        // Reads the rectangle that Arrange has stored for this element, so it can't run before
        // that.
        var rect = c.Layout;
        var boxW = MathF.Max(0, rect.Width - s.BorderLeftWidth - s.BorderRightWidth);
        var boxH = MathF.Max(0, rect.Height - s.BorderTopWidth - s.BorderBottomWidth);
        var padRef = c.PaddingReference;
        var children = c.HierarchyChildren;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var es = child.ComputedStyle;
            if (es.Display == Display.None || es.Position != Position.Absolute)
                continue;
            var (ml, mr, mt, mb) = (es.MarginLeft.ResolveOr(boxW, 0), es.MarginRight.ResolveOr(boxW, 0),
                es.MarginTop.ResolveOr(boxW, 0), es.MarginBottom.ResolveOr(boxW, 0));
            var left = es.Left.Resolve(boxW);
            var right = es.Right.Resolve(boxW);
            var top = es.Top.Resolve(boxH);
            var bottom = es.Bottom.Resolve(boxH);
            var w = child.ResolvedStyle.Width.Resolve(boxW);
            // Two opposite offsets without a width set the width: left 10 and right 20 in a box of
            // 200 leave 170, less the margins. The height below works the same way.
            if (float.IsNaN(w) && !float.IsNaN(left) && !float.IsNaN(right))
                w = boxW - left - right - ml - mr;
            var h = child.ResolvedStyle.Height.Resolve(boxH);
            if (float.IsNaN(h) && !float.IsNaN(top) && !float.IsNaN(bottom))
                h = boxH - top - bottom - mt - mb;
            if (!float.IsNaN(w))
                w = ClampSize(w, es.MinWidth, es.MaxWidth, boxW, HorizontalExtras(es, boxW));
            if (!float.IsNaN(h))
                h = ClampSize(h, es.MinHeight, es.MaxHeight, boxH, VerticalExtras(es, boxW));
            if (float.IsNaN(w) || float.IsNaN(h))
            {
                // A side that is already known is passed on, so a text with a fixed width gets the
                // height it wraps to.
                var size = Measure(child, w, h, boxW, boxH);
                w = float.IsNaN(w) ? size.X : w;
                h = float.IsNaN(h) ? size.Y : h;
            }
            // Left wins over right; with neither, the child starts at the padding edge of the
            // content box. A border of 2, a box of 200, right 10 and width 50 give 2 + 200 - 10 -
            // 50 = 142.
            var x = !float.IsNaN(left) ? s.BorderLeftWidth + left + ml
                : !float.IsNaN(right) ? s.BorderLeftWidth + boxW - right - mr - w
                : s.BorderLeftWidth + s.PaddingLeft.ResolveOr(padRef, 0) + ml;
            var y = !float.IsNaN(top) ? s.BorderTopWidth + top + mt
                : !float.IsNaN(bottom) ? s.BorderTopWidth + boxH - bottom - mb - h
                : s.BorderTopWidth + s.PaddingTop.ResolveOr(padRef, 0) + mt;
            Arrange(child, new UiRect(x, y, w, h), boxW);
        }
    }

    /// <summary>
    /// The border-box size an element takes: the given width or height where known (NaN otherwise), else its style
    /// size, else its content (children and text), clamped by its min and max. <paramref name="cbW"/> and
    /// <paramref name="cbH"/> are the sizes that its percentages refer to.
    /// </summary>
    private Vector2 Measure(UiElement e, float w, float h, float cbW, float cbH)
    {
        var key = new MeasureKey(e, w, h, cbW, cbH);
        if (_measureCache.TryGetValue(key, out var cached))
            return cached;
        var es = e.ComputedStyle;
        var padRef = float.IsNaN(cbW) ? 0 : cbW;
        var pbW = HorizontalExtras(es, padRef);
        var pbH = VerticalExtras(es, padRef);
        if (float.IsNaN(w))
            w = e.ResolvedStyle.Width.Resolve(cbW);
        if (float.IsNaN(h))
            h = e.ResolvedStyle.Height.Resolve(cbH);
        // Sizes passed in are clamped as well, so the result can differ from what the caller asked
        // for.
        if (!float.IsNaN(w))
            w = ClampSize(w, es.MinWidth, es.MaxWidth, cbW, pbW);
        if (!float.IsNaN(h))
            h = ClampSize(h, es.MinHeight, es.MaxHeight, cbH, pbH);
        // Width is settled before height because the height of wrapped content depends on it; the
        // second step below uses the clamped width.
        if (float.IsNaN(w))
        {
            var content = ContentSize(e, float.NaN, float.IsNaN(h) ? float.NaN : MathF.Max(0, h - pbH));
            w = ClampSize(content.X + pbW, es.MinWidth, es.MaxWidth, cbW, pbW);
        }
        if (float.IsNaN(h))
        {
            var content = ContentSize(e, MathF.Max(0, w - pbW), float.NaN);
            h = ClampSize(content.Y + pbH, es.MinHeight, es.MaxHeight, cbH, pbH);
        }
        var result = new Vector2(w, h);
        _measureCache[key] = result;
        return result;
    }

    /// <summary>The content-box size that an element's in-flow children and its own text need.</summary>
    private Vector2 ContentSize(UiElement e, float innerW, float innerH)
    {
        var size = e.HierarchyChildren.Count > 0 ? LayoutChildren(e, innerW, innerH, measureOnly: true) : Vector2.Zero;
        var text = e.ContentText;
        if (text is null)
            return size;
        var s = e.ComputedStyle;
        var lineHeight = s.LineHeight.Resolve(s.FontSize, _measurer.LineHeight(s.FontSize, s.IsBold));
        var textSize = MeasureText(e, text, innerW, s, lineHeight);
        // Keeps a text that measures lower than a line, such as an empty one, at the height of one
        // line.
        if (e.ReservesTextLine)
            textSize.Y = MathF.Max(textSize.Y, lineHeight);
        // Text and children share the same content box, so the larger of the two counts in each
        // direction, not their sum.
        return Vector2.Max(size, textSize);
    }

    /// <summary>
    /// The text block's size, kept on the element for the next layout: a text whose words, width and font stay the
    /// same is not measured again (the window's measurer makes a string for every run it measures).
    /// </summary>
    private Vector2 MeasureText(UiElement e, string text, float innerW, ComputedStyle s, float lineHeight)
    {
        // Whatever changes the measured size has to be part of this key, or an old size would be
        // returned.
        var key = new TextMeasureKey(text, innerW, s.FontSize, s.IsBold, s.WhiteSpace == WhiteSpace.Normal, lineHeight, _measurer);
        // A layout may measure one text at several widths (unbounded, its line, a wrapped box), so a few are kept,
        // the latest first.
        var kept = e.MeasuredTexts ??= new MeasuredText[MeasuredText.Kept];
        for (var i = 0; i < kept.Length; i++)
        {
            if (kept[i].Key == key)
                return kept[i].Size;
        }
        var size = TextWrapper.Measure(text, innerW, key.Wrap, _measurer, s.FontSize, s.IsBold, lineHeight, _lines);
        // Moves the entries back by one and drops the last, so a fifth distinct measurement pushes
        // out the oldest. A hit above leaves the order as it is.
        Array.Copy(kept, 0, kept, 1, kept.Length - 1);
        kept[0] = new MeasuredText(key, size);
        return size;
    }

    private static float MinOf(Length min, float reference) => min.ResolveOr(reference, 0);

    /// <summary>
    /// A maximum that is not set, or can't be resolved against the reference, sets no limit.
    /// </summary>
    private static float MaxOf(Length max, float reference) => max.ResolveOr(reference, float.PositiveInfinity);

    /// <summary>
    /// Padding and border raise the minimum: a width of 10 with 24 of padding becomes 24, even if
    /// the maximum is smaller.
    /// </summary>
    private static float ClampSize(float value, Length min, Length max, float reference, float paddingAndBorder) =>
        Clamp(value, MathF.Max(MinOf(min, reference), paddingAndBorder), MaxOf(max, reference));

    /// <summary>Clamps to [min, max]; where they conflict the min wins, as in the flex rules.</summary>
    private static float Clamp(float v, float min, float max) => MathF.Max(min, MathF.Min(v, max));
}

internal readonly record struct GeometryChange(UiElement Element, UiRect Old, UiRect New);

/// <summary>What a text block was measured from; NaN widths compare equal, as unbounded.</summary>
internal readonly record struct TextMeasureKey(string Text, float MaxWidth, float FontSize, bool Bold, bool Wrap, float LineHeight, ITextMeasurer Measurer);

internal readonly record struct MeasuredText(TextMeasureKey Key, Vector2 Size)
{
    /// <summary>
    /// The length of the array that MeasureText creates on an element at its first text
    /// measurement.
    /// </summary>
    public const int Kept = 4;
}
