namespace Kelvaris.Engine.Drawing;

/// <summary>
/// Where an item goes in a draw list: lower <see cref="Order"/> first; for equal orders higher world
/// <see cref="Y"/> first (lower y is nearer and drawn in front); then lower <see cref="Sequence"/> (creation
/// order) first. Sequences are unique, so the order is total and every sort gives the same list.
/// </summary>
public readonly record struct DrawKey(int Order, float Y, long Sequence) : IComparable<DrawKey>
{
    public int CompareTo(DrawKey other)
    {
        int c = Order.CompareTo(other.Order);
        if (c != 0)
            return c;
        c = other.Y.CompareTo(Y);
        return c != 0 ? c : Sequence.CompareTo(other.Sequence);
    }
}
