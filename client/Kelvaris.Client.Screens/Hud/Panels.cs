using Kelvaris.Art;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Runtime;
using Kelvaris.Engine.UI;

namespace Kelvaris.UI;

/// <summary>
/// The pieces every in-scene panel is made of: passive parts that let a tap reach their button, buttons whose look
/// is their children, icons with a drawn stand-in where a picture is missing, the sheet added once, showing and
/// hiding by the display style, and collaborators filled in from the scene.
/// </summary>
public static class Panels
{
    public const int PlaceholderSize = 64;
    public const float PlaceholderOutlineWidth = 3f;

    public static readonly Color PlaceholderOutline = new(0.17f, 0.18f, 0.23f, 1f);

    /// <summary>An element with the name and class (either may be empty) that takes no pointer events.</summary>
    public static UiElement Passive(string name, string className) => Passive(new UiElement(), name, className);

    /// <summary>A label that takes no pointer events.</summary>
    public static Label PassiveLabel(string name, string className, string text) => Passive(new Label(text), name, className);

    /// <summary>A button with its click action and an empty text; what it shows are its passive children.</summary>
    public static HitButton Button(string name, string className, Action clicked)
    {
        var button = new HitButton(clicked) { Name = name, Text = "" };
        if (className.Length > 0)
            button.AddClass(className);
        return button;
    }

    /// <summary>Puts the sprite on the element as its background, or a circle of the fill colour where there is none.</summary>
    public static void SetIcon(UiElement element, Sprite? sprite, Color fill) =>
        element.Style.BackgroundImage = StyleImage.FromSprite(sprite ?? Placeholder(fill));

    /// <summary>Puts the sprite on the element as its background when there is one.</summary>
    public static void SetBackground(UiElement element, Sprite? sprite)
    {
        if (sprite is not null)
            element.Style.BackgroundImage = StyleImage.FromSprite(sprite);
    }

    public static Sprite Placeholder(Color fill) =>
        PlaceholderArt.CreateCircle(PlaceholderSize, fill, PlaceholderOutline, PlaceholderOutlineWidth);

    /// <summary>Shows (display flex) or hides (display none) the element.</summary>
    public static void SetShown(UiElement? element, bool shown)
    {
        if (element is not null)
            element.Style.Display = shown ? Display.Flex : Display.None;
    }

    public static bool IsShown(UiElement? element) => element is not null && element.Style.Display != Display.None;

    /// <summary>Adds the panel's sheet to the root's sheets unless the root already holds it.</summary>
    public static void AddSheet(UiElement root, StyleSheet? sheet)
    {
        if (sheet is not null && !root.StyleSheets.Contains(sheet))
            root.StyleSheets.Add(sheet);
    }

    /// <summary>The collaborator when set, else the first live one of its type in the scene (null when there is none).</summary>
    public static T? FillIn<T>(EngineRuntime runtime, T? current)
        where T : class =>
        current is Component { IsAlive: false } || current is null ? runtime.Scenes.FindFirst<T>() : current;

    private static T Passive<T>(T element, string name, string className)
        where T : UiElement
    {
        element.Name = name;
        if (className.Length > 0)
            element.AddClass(className);
        element.PickMode = PickMode.Ignore;
        return element;
    }
}
