namespace Kelvaris.Engine.UI;

/// <summary>One longhand property with its parsed value (a <see cref="Length"/>, float, enum, colour, image, list …).</summary>
public readonly record struct StyleDeclaration(StyleProperty Property, object Value);
