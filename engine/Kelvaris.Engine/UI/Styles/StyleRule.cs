namespace Kelvaris.Engine.UI;

/// <summary>A rule of a style sheet: one selector with its declarations; <see cref="Order"/> is its place in the sheet.</summary>
public sealed class StyleRule
{
    public StyleRule(Selector selector, IReadOnlyList<StyleDeclaration> declarations, int order)
    {
        Selector = selector;
        Declarations = declarations;
        Order = order;
    }

    public Selector Selector { get; }
    public IReadOnlyList<StyleDeclaration> Declarations { get; }
    public int Order { get; }
}
