namespace Kelvaris.Engine.UI;

public enum Combinator
{
    /// <summary>Any ancestor (a space between compounds).</summary>
    Descendant,
    /// <summary>The parent only (">").</summary>
    Child,
}

/// <summary>One compound selector: an optional type, optional name (#), classes (.) and pseudo-classes (:), all required.</summary>
public sealed class CompoundSelector
{
    public string? TypeName { get; init; }
    public string? Name { get; init; }
    public IReadOnlyList<string> Classes { get; init; } = [];
    public PseudoStates States { get; init; }

    /// <summary>How this compound relates to the compound on its left; unused on the leftmost one.</summary>
    public Combinator Combinator { get; init; }

    public bool Matches(UiElement e)
    {
        if (Name is not null && !string.Equals(e.Name, Name, StringComparison.Ordinal))
            return false;
        if (TypeName is not null && !e.IsOfTypeName(TypeName))
            return false;
        var classes = Classes;
        for (var i = 0; i < classes.Count; i++)
        {
            if (!e.HasClass(classes[i]))
                return false;
        }
        return (e.PseudoStates & States) == States;
    }
}

/// <summary>
/// A complex selector: compounds joined by descendant or child combinators, matched from the right.
/// Specificity counts names, then classes and pseudo-classes, then types.
/// </summary>
public sealed class Selector
{
    public Selector(IReadOnlyList<CompoundSelector> compounds, string text)
    {
        if (compounds.Count == 0)
            throw new ArgumentException("A selector needs at least one compound.", nameof(compounds));
        Compounds = compounds;
        Text = text;
        var names = compounds.Count(c => c.Name is not null);
        var classes = compounds.Sum(c => c.Classes.Count + System.Numerics.BitOperations.PopCount((uint)c.States));
        var types = compounds.Count(c => c.TypeName is not null);
        Specificity = Math.Min(names, 99) * 10000 + Math.Min(classes, 99) * 100 + Math.Min(types, 99);
    }

    public IReadOnlyList<CompoundSelector> Compounds { get; }
    public string Text { get; }
    public int Specificity { get; }

    public CompoundSelector Subject => Compounds[^1];

    public bool Matches(UiElement element) => Matches(element, Compounds.Count - 1);

    private bool Matches(UiElement element, int index)
    {
        var compound = Compounds[index];
        if (!compound.Matches(element))
            return false;
        if (index == 0)
            return true;
        if (compound.Combinator == Combinator.Child)
            return element.Parent is { } parent && Matches(parent, index - 1);
        for (var a = element.Parent; a is not null; a = a.Parent)
        {
            if (Matches(a, index - 1))
                return true;
        }
        return false;
    }

    public override string ToString() => Text;
}
