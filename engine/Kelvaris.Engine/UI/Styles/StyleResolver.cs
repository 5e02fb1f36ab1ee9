namespace Kelvaris.Engine.UI;

/// <summary>
/// The cascade: for every element, the rules of the sheets in scope (the toolkit's own sheet, then the sheets attached
/// to its ancestors from the root down and to itself, each list in order) that match it, applied by specificity, then
/// sheet order, then rule order; the inline style last. Inherited values come from the parent.
/// </summary>
internal sealed class StyleResolver
{
    private readonly List<StyleSheet> _scope = new();
    private readonly List<StyleRule> _candidates = new();
    private readonly List<(StyleRule Rule, int Sheet)> _matches = new();

    public void Resolve(UiElement root, StyleSheet defaults, Action<UiElement, bool> resolved)
    {
        _scope.Clear();
        _scope.Add(defaults);
        for (var a = root.Parent; a is not null; a = a.Parent)
        {
            for (var i = a.StyleSheets.Count - 1; i >= 0; i--)
                _scope.Insert(1, a.StyleSheets[i]);
        }
        var parentDisplayed = true;
        for (var a = root.Parent; a is not null; a = a.Parent)
            parentDisplayed &= a.ComputedStyle.Display != Display.None;
        Visit(root, root.Parent?.ComputedStyle, parentDisplayed, resolved);
    }

    private void Visit(UiElement e, ComputedStyle? parent, bool parentDisplayed, Action<UiElement, bool> resolved)
    {
        var pushed = e.StyleSheets.Count;
        for (var i = 0; i < pushed; i++)
            _scope.Add(e.StyleSheets[i]);
        Compute(e, parent);
        var displayed = parentDisplayed && e.ComputedStyle.Display != Display.None;
        resolved(e, displayed);
        var children = e.HierarchyChildren;
        for (var i = 0; i < children.Count; i++)
            Visit(children[i], e.ComputedStyle, displayed, resolved);
        _scope.RemoveRange(_scope.Count - pushed, pushed);
    }

    private void Compute(UiElement e, ComputedStyle? parent)
    {
        _matches.Clear();
        for (var s = 0; s < _scope.Count; s++)
        {
            _candidates.Clear();
            _scope[s].CollectCandidates(e, _candidates);
            foreach (var rule in _candidates)
            {
                if (rule.Selector.Matches(e))
                    _matches.Add((rule, s));
            }
        }
        _matches.Sort(static (a, b) =>
        {
            var c = a.Rule.Selector.Specificity.CompareTo(b.Rule.Selector.Specificity);
            if (c != 0)
                return c;
            c = a.Sheet.CompareTo(b.Sheet);
            return c != 0 ? c : a.Rule.Order.CompareTo(b.Rule.Order);
        });
        var style = e.ComputedStyle;
        style.Reset(parent);
        foreach (var (rule, _) in _matches)
            ApplyAll(style, rule.Declarations);
        if (e.Style.Count > 0)
            ApplyAll(style, e.Style.Declarations);
    }

    private static void ApplyAll(ComputedStyle style, IReadOnlyList<StyleDeclaration> declarations)
    {
        for (var i = 0; i < declarations.Count; i++)
            style.Apply(declarations[i]);
    }
}
