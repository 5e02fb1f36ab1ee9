/*
 * Drives the navigator's confirm dialog through a headless UI: Confirm adds an overlay to the
 * document's root, and the tests inspect that tree, click in it and watch what closes it. Elements
 * are looked up afresh for each use, because a new dialog replaces the old overlay. Sizes and
 * click positions depend on layout, so a frame has to run first; the rig's ClickOn does that
 * itself, while a test that reads the layout runs its own.
 */
using Kelvaris.Audio;
using Kelvaris.Client.Services.Tests.Input;
using Kelvaris.Engine.Logging;
using Kelvaris.Engine.UI;
using Kelvaris.Localization;
using Kelvaris.UI;
using Kelvaris.UI.Navigation;

namespace Kelvaris.Client.Services.Tests.Navigation;

public sealed class ConfirmDialogTests
{
    /// <summary>
    /// Only for use while a dialog is open: Find gives null once it has closed, and the "!" does
    /// not check that.
    /// </summary>
    private static UiElement Dialog(NavigatorRig rig) => rig.Document.Root!.Find("nav-dialog")!;

    /// <summary>
    /// The kind is a style class: "btn-secondary" finds the cancel button and "btn-primary" the
    /// confirm button.
    /// </summary>
    private static Button ButtonOf(NavigatorRig rig, string kind) => (Button)Dialog(rig).FindClass(kind)!;

    [Fact]
    public void The_dialog_is_built_over_the_document_with_passive_texts_and_two_buttons()
    {
        using var rig = new NavigatorRig();
        // Counted before the screen and the dialog open, so the later check for one more sound
        // covers both steps together.
        int played = AudioService.Instance.PlayCount;
        rig.Navigator.Open(rig.A, 1);

        rig.Navigator.Confirm("Sell?", "The silo goes.", "Sell", null);
        // Lays out the new elements. Without this frame the box would have no width to check
        // below.
        rig.Ui.Host.RunFrame();

        UiElement overlay = Dialog(rig);
        // As the last child the overlay lies above its siblings, including the screen opened just
        // before.
        Assert.Same(overlay, rig.Document.Root!.Children[^1]);
        Assert.Equal("nav-dialog", overlay.Name);
        Assert.Equal(["modal-overlay", "nav-dialog"], overlay.ClassList);
        Assert.Equal(PickMode.Position, overlay.PickMode);
        UiElement box = Assert.Single(overlay.Children);
        Assert.Equal(["panel", "nav-dialog-box"], box.ClassList);
        Assert.Equal(["ribbon", "nav-dialog-text", "nav-dialog-buttons"], box.Children.Select(c => c.ClassList[0]));
        // These parts do not take presses themselves, so a press on the message is not mistaken
        // for a press on a control.
        Assert.All(box.Children, c => Assert.Equal(PickMode.Ignore, c.PickMode));
        var title = (Label)box.Children[0].Children.Single();
        Assert.Equal(("Sell?", PickMode.Ignore, "ribbon-text"), (title.Text, title.PickMode, title.ClassList[0]));
        Assert.Equal("The silo goes.", ((Label)box.Children[1]).Text);
        var buttons = box.Children[2].Children.Cast<HitButton>().ToList();
        // Cancel stands first with its text from the strings table; the confirm text is the one
        // passed by the caller.
        Assert.Equal([(Loc.Get("common.cancel"), "btn btn-secondary"), ("Sell", "btn btn-primary")],
            buttons.Select(b => (b.Text, string.Join(' ', b.ClassList))));
        Assert.Equal(played + 1, AudioService.Instance.PlayCount);
        Assert.True(rig.Navigator.IsDialogOpen);
        Assert.True(rig.Navigator.IsModalOpen);
        Assert.True(box.Layout.Width > 400, $"the kit sizes the box, got {box.Layout}");
        Assert.DoesNotContain(rig.Ui.Host.Log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void The_dialog_plays_its_entry_once()
    {
        using var rig = new NavigatorRig();

        rig.Navigator.Confirm("t", "m", "ok", null);
        // The class is there before any frame has run and must be gone after two, otherwise the
        // entry could not play again or would never end.
        Assert.True(Dialog(rig).HasClass(UiNavigator.EnterClass));
        rig.Ui.Host.RunFrames(2);

        Assert.False(Dialog(rig).HasClass(UiNavigator.EnterClass));
    }

    [Theory]
    [InlineData("btn-secondary", false)]
    [InlineData("btn-primary", true)]
    public void Either_button_closes_the_dialog_and_only_confirm_runs_the_action_after_it_closed(string kind, bool runs)
    {
        using var rig = new NavigatorRig();
        var seen = new List<bool>();
        // One list records both facts: an entry shows that the action ran, and its value whether
        // the dialog was still open. Confirm gives [false], cancel an empty list.
        rig.Navigator.Confirm("t", "m", "ok", () => seen.Add(rig.Navigator.IsDialogOpen));

        rig.ClickOn(ButtonOf(rig, kind));

        Assert.False(rig.Navigator.IsDialogOpen);
        Assert.Null(rig.Document.Root!.Find("nav-dialog"));
        Assert.Equal(runs ? [false] : Array.Empty<bool>(), seen);
    }

    [Fact]
    public void A_press_beside_the_box_closes_the_dialog_and_one_on_the_box_or_its_texts_does_not()
    {
        using var rig = new NavigatorRig();
        rig.Navigator.Confirm("t", "A message long enough to be pressed on", "ok", null);

        // The presses that must leave the dialog open come first, since the one beside the box
        // closes it.
        rig.ClickOn(Dialog(rig).FindClass("nav-dialog-text")!);
        rig.ClickOn(Dialog(rig).FindClass("nav-dialog-box")!);
        Assert.True(rig.Navigator.IsDialogOpen);

        // This point in the corner is outside the box and hits the overlay.
        rig.Ui.Click(HeadlessUiRig.Screen(20, 20));
        Assert.False(rig.Navigator.IsDialogOpen);
    }

    [Fact]
    public void Another_dialog_a_screen_opening_or_closing_everything_removes_the_open_dialog()
    {
        using var rig = new NavigatorRig();

        rig.Navigator.Confirm("one", "m", "ok", null);
        // Kept because a later lookup finds the second dialog. Its null parent then shows that the
        // first was removed from the tree and not merely hidden.
        UiElement first = Dialog(rig);
        rig.Navigator.Confirm("two", "m", "ok", null);
        Assert.Null(first.Parent);
        Assert.Single(rig.Document.Root!.Children, c => c.Name == "nav-dialog");

        rig.Navigator.Open(rig.A, 1);
        Assert.False(rig.Navigator.IsDialogOpen);

        rig.Navigator.Confirm("three", "m", "ok", null);
        rig.Navigator.CloseAll();
        Assert.False(rig.Navigator.IsDialogOpen);
        Assert.DoesNotContain(rig.Document.Root!.Children, c => c.Name == "nav-dialog");
    }

    [Fact]
    public void Without_a_document_the_dialog_shows_nothing()
    {
        using var rig = new NavigatorRig();
        // This navigator's scene object has no document, so there is no root to add a dialog to.
        // Both calls must return without throwing.
        var bare = new Kelvaris.Engine.Runtime.SceneObject("bare", rig.Ui.Runtime).AddComponent<UiNavigator>();

        bare.Confirm("t", "m", "ok", null);
        bare.ConfirmExit();

        Assert.False(bare.IsDialogOpen);
    }

    [Fact]
    public void The_quit_question_shows_the_texts_of_its_keys_and_yes_quits_the_application()
    {
        using var rig = new NavigatorRig();
        Loc.Set(Language.Ru);

        // With no dialog, screen or back handler to take it, the back key ends at the quit
        // question. The language is set beforehand so that the dialog is built with Russian texts.
        rig.PressBack();

        UiElement box = Dialog(rig).FindClass("nav-dialog-box")!;
        string[] shown =
        [
            ((Label)box.FindClass("ribbon-text")!).Text,
            ((Label)box.FindClass("nav-dialog-text")!).Text,
            ButtonOf(rig, "btn-secondary").Text,
            ButtonOf(rig, "btn-primary").Text,
        ];
        Assert.Equal(["Выйти из игры?", "База продолжит работать и без вас.", "Отмена", "Выйти"], shown);
        // Asking must not quit by itself; only the click below does.
        Assert.False(rig.Ui.Runtime.IsQuitting);

        rig.ClickOn(ButtonOf(rig, "btn-primary"));

        Assert.True(rig.Ui.Runtime.IsQuitting);
    }
}
