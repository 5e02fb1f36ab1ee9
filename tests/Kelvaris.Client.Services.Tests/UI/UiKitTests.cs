/*
 * Checks the component that prepares a UI document: it puts the shared kit sheet on the root,
 * translates the texts, and pads one element to keep content inside the screen's safe area. Build
 * places a document and the component on one scene object, and the tests run frames before they
 * look, since setup is completed and the padding kept up to date as frames run. Language changes,
 * by contrast, reach the texts at once through a listener that lives only while the component is
 * enabled. Screen sizes and safe areas are faked through the rig's input.
 */
using Kelvaris.Client.Services.Tests.Localization;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Input;
using Kelvaris.Engine.Runtime;
using Kelvaris.Engine.UI;
using Kelvaris.Localization;
using Kelvaris.UI;

namespace Kelvaris.Client.Services.Tests.UI;

public sealed class UiKitTests
{
    private const string Template = """
        <Template>
          <Element name="root" class="screen">
            <Label name="title" text="#greet"/>
            <HitButton name="ok" text="#no.ru"/>
          </Element>
        </Template>
        """;

    [Fact]
    public void The_kit_sheet_goes_first_on_the_root_once_and_the_texts_are_translated()
    {
        using var rig = new LocRig(ui: true, culture: "az-Latn-AZ");
        var own = StyleSheet.Parse(".screen { flex-grow: 1; }", "own.css");
        var (document, kit) = Build(rig, own);

        rig.Host.RunFrames(2);
        // Switching off and on runs the setup again, which must not add the kit sheet a second
        // time.
        kit.Enabled = false;
        kit.Enabled = true;

        var root = document.Root!;
        Assert.Equal(2, root.StyleSheets.Count);
        // In a cascade the later sheet wins between equal selectors, so the kit has to come first
        // for a screen's own sheet to override it.
        Assert.Equal((kit.kit, own), (root.StyleSheets[0], root.StyleSheets[1]));
        Assert.Equal(("Salam", "Liman"), (root.Find<Label>("title")!.Text, root.Find<HitButton>("ok")!.Text));
    }

    [Fact]
    public void A_language_change_translates_the_document_again_while_enabled_only()
    {
        using var rig = new LocRig(ui: true);
        var (document, kit) = Build(rig);
        rig.Host.RunFrames(2);
        var title = document.Root!.Find<Label>("title")!;
        Assert.Equal("Hello", title.Text);

        Loc.Set(Language.Ru);
        Assert.Equal("Привет", title.Text);

        // Enabled and started both set the document up; only one listener may stay after a disable.
        kit.Enabled = false;
        // The marker text would be overwritten by a listener that was still attached.
        title.Text = "untouched";
        Loc.Set(Language.Az);
        Assert.Equal("untouched", title.Text);

        // Enabling translates straight away and so catches up with the change to Az that was
        // missed.
        kit.Enabled = true;
        Assert.Equal("Salam", title.Text);
        Loc.Set(Language.En);
        Assert.Equal("Hello", title.Text);
    }

    /// <summary>
    /// The rectangle is in screen pixels with y counted from the bottom, the padding in panel
    /// units. In the second row the panel scale is 2, so 80 pixels on the left become 40. In the
    /// last row the top gets 720 - 0 - 690 = 30 and the bottom 0.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 40, 20, 1200, 680, 40, 40, 20, 20)]
    [InlineData(2560, 1440, 80, 40, 2400, 1360, 40, 40, 20, 20)]
    [InlineData(1280, 720, 0, 0, 1280, 720, 0, 0, 0, 0)]
    [InlineData(1280, 720, 88, 0, 1192, 690, 88, 0, 30, 0)]
    public void The_safe_element_is_padded_by_the_screen_area_outside_the_safe_area(
        int width, int height, float x, float y, float w, float h, float left, float right, float top, float bottom)
    {
        using var rig = new LocRig(ui: true);
        rig.Input!.Screen = new ScreenInfo(width, height, 0, new Rect(x, y, w, h), default);
        var (_, kit) = Build(rig);

        rig.Host.RunFrames(3);

        Assert.Equal("root", kit.SafeElement!.Name);
        AssertPadding(kit.SafeElement, left, right, top, bottom);
    }

    [Fact]
    public void A_changed_safe_area_is_applied_the_next_frame_and_no_longer_once_disabled()
    {
        using var rig = new LocRig(ui: true);
        var (_, kit) = Build(rig);
        rig.Host.RunFrames(2);
        AssertPadding(kit.SafeElement!, 0, 0, 0, 0);

        rig.Input!.Screen = new ScreenInfo(1280, 720, 0, new Rect(50, 0, 1230, 720), default);
        rig.Host.RunFrames(2);
        AssertPadding(kit.SafeElement!, 50, 0, 0, 0);

        kit.Enabled = false;
        // This area would call for padding at the bottom and none on the left, so the unchanged 50
        // shows that updates have stopped.
        rig.Input.Screen = new ScreenInfo(1600, 900, 0, new Rect(0, 30, 1600, 870), default);
        rig.Host.RunFrames(3);
        AssertPadding(kit.SafeElement!, 50, 0, 0, 0);
    }

    /// <summary>
    /// An empty name and a name that matches nothing both fall back to the document's root.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("no-such-element")]
    public void Without_its_named_element_the_root_is_padded(string name)
    {
        using var rig = new LocRig(ui: true);
        rig.Input!.Screen = new ScreenInfo(1280, 720, 0, new Rect(0, 10, 1280, 700), default);
        var (document, kit) = Build(rig, safeArea: name);

        rig.Host.RunFrames(2);

        Assert.Same(document.Root, kit.SafeElement);
        AssertPadding(kit.SafeElement!, 0, 0, 10, 10);
    }

    [Fact]
    public void A_document_without_a_panel_waits_until_the_window_has_one()
    {
        // Without the ui option the rig has no panel. The component then leaves its setup undone
        // and logs no error.
        using var rig = new LocRig();
        var holder = new SceneObject("screen", rig.Host.Runtime);
        var document = holder.AddComponent<UiDocument>();
        document.Template = UiTemplate.Parse(Template);
        var kit = holder.AddComponent<UiKit>();

        rig.Host.RunFrames(2);

        Assert.Null(kit.SafeElement);
        Assert.Empty(rig.Errors);
    }

    /// <summary>
    /// The template comes first because the root to hang sheets on comes from it. The own sheet is
    /// added before the component, so finding the kit in first place proves that it was inserted
    /// ahead. The component's fields are set after it is added, so callers must run frames before
    /// they check results.
    /// </summary>
    private static (UiDocument Document, UiKit Kit) Build(LocRig rig, StyleSheet? own = null, string safeArea = UiKit.DefaultSafeAreaElement)
    {
        var holder = new SceneObject("screen", rig.Host.Runtime);
        var document = holder.AddComponent<UiDocument>();
        document.Template = UiTemplate.Parse(Template);
        if (own is not null)
            document.Root!.StyleSheets.Add(own);
        var kit = holder.AddComponent<UiKit>();
        kit.kit = StyleSheet.Parse(".btn { padding: 4px; }", "kit.css");
        kit.safeAreaElement = safeArea;
        return (document, kit);
    }

    private static void AssertPadding(UiElement element, float left, float right, float top, float bottom)
    {
        var s = element.Style;
        Assert.Equal((Length.Px(left), Length.Px(right), Length.Px(top), Length.Px(bottom)), (s.PaddingLeft, s.PaddingRight, s.PaddingTop, s.PaddingBottom));
    }
}
