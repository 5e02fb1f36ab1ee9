namespace Kelvaris.Engine.UI;

/// <summary>The properties whose changes can be animated.</summary>
public enum TransitionTarget
{
    All,
    Opacity,
    Translate,
    Scale,
    Color,
    BackgroundColor,
    BorderColor,
    BackgroundTint,
    Width,
    Height,
}
