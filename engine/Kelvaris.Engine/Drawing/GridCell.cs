namespace Kelvaris.Engine.Drawing;

/// <summary>A whole cell of a grid, by column and row.</summary>
public readonly record struct GridCell(int X, int Y);
