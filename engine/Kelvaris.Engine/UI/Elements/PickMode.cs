namespace Kelvaris.Engine.UI;

/// <summary>Whether an element itself can be the target of a pointer. Its children are picked either way.</summary>
public enum PickMode
{
    Position,
    Ignore,
}
