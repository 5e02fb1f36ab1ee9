/*
 * Checks that ElementScreen shows its root through a class or, when none is given, through inline
 * display, and fills it only once it is shown.
 */
using Kelvaris.Engine.UI;
using Kelvaris.UI.Navigation;

namespace Kelvaris.Client.Services.Tests.Navigation;

public sealed class ElementScreenTests
{
    [Theory]
    [InlineData("visible")]
    [InlineData(null)]
    public void An_element_screen_shows_by_its_class_or_by_display_and_fills_itself_after(string? visibleClass)
    {
        var root = new UiElement();
        var filled = new List<(object? Argument, bool Shown)>();
        bool Shown() => visibleClass is null ? root.Style.Display == Display.Flex : root.HasClass(visibleClass);
        // The callback notes whether the root is visible at that moment, so the entry (7, true)
        // proves that showing comes before filling.
        var screen = new ElementScreen(root, arg => filled.Add((arg, Shown())), visibleClass);

        screen.Show(7);
        Assert.True(Shown());
        screen.Hide();

        Assert.False(Shown());
        Assert.Equal([((object?)7, true)], filled);
        Assert.Same(root, screen.Root);
        Assert.False(screen.HasInnerView);
        Assert.False(screen.TryCloseInnerView());
        // With a class, the inline display stays unset and visibility is left to the style sheet.
        Assert.Equal(visibleClass is null ? Display.None : null, root.Style.Display);
    }

    [Fact]
    public void An_element_screen_without_a_root_does_nothing()
    {
        int calls = 0;
        // With no root there is nothing to fill, so the callback must not run either.
        var screen = new ElementScreen(null, _ => calls++, "visible");

        screen.Show(1);
        screen.Hide();

        Assert.Equal(0, calls);
        Assert.Null(screen.Root);
    }
}
