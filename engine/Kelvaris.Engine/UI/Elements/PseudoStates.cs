namespace Kelvaris.Engine.UI;

/// <summary>The interaction states that style sheets select with :hover, :active, :focus and :disabled.</summary>
[Flags]
public enum PseudoStates
{
    None = 0,
    Hover = 1,
    Active = 2,
    Focus = 4,
    Disabled = 8,
}
