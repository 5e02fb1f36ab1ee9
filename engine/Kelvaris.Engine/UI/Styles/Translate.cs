namespace Kelvaris.Engine.UI;

/// <summary>A translation in pixels or in percent of the element's own size, applied after layout.</summary>
public readonly record struct Translate(Length X, Length Y)
{
    public static readonly Translate None = new(Length.Zero, Length.Zero);
}
