/*
 * Tests UiNavigator, which keeps a stack of screens for a scene and decides what the back key,
 * back button and backdrop presses close. NavigatorRig supplies a laid-out document and three
 * ScreenRig screens, which write their show and hide calls to one log together with the
 * navigator's events, so a test can check the exact order. Input is scripted: a press takes effect
 * only when the host runs frames, and positions are valid only after a layout, so frames are run
 * before clicks.
 */
using Kelvaris.Audio;
using Kelvaris.Client.Services.Tests.Input;
using Kelvaris.Engine.Runtime;
using Kelvaris.Engine.UI;
using Kelvaris.UI.Navigation;

namespace Kelvaris.Client.Services.Tests.Navigation;

public sealed class UiNavigatorTests
{
    [Fact]
    public void One_navigator_serves_every_document_of_the_scene()
    {
        using var rig = new NavigatorRig();
        // The navigator sits on the first document's object. Asking for it through another
        // document returns the same one and adds no component there.
        var other = rig.Ui.AddDocument("<Template/>", "hud");

        Assert.Null(UiNavigator.For(null));
        Assert.Same(rig.Navigator, UiNavigator.For(other));
        Assert.Same(rig.Navigator, rig.Document.SceneObject.GetComponent<UiNavigator>());
        Assert.Null(other.SceneObject.GetComponent<UiNavigator>());
    }

    [Fact]
    public void Opening_a_covered_screen_again_drops_the_screens_above_and_presents_it_anew()
    {
        using var rig = new NavigatorRig();
        rig.Navigator.Open(rig.A, 1);
        rig.Navigator.Open(rig.B, 2);
        rig.Ui.Host.RunFrame();
        rig.Log.Clear();

        rig.Navigator.Open(rig.A, 3);

        // No modal event is expected, because a screen was open before and after. A also moves to
        // the end of the root's children, so it is drawn on top.
        Assert.Equal(["B.hide", "A.show(3)", "opened"], rig.Log);
        Assert.Same(rig.A, rig.Navigator.Top);
        Assert.True(rig.A.Root!.HasClass(UiNavigator.EnterClass));
        Assert.Same(rig.A.Root, rig.Document.Root!.Children[^1]);

        rig.Ui.Host.RunFrame();
        Assert.False(rig.A.Root.HasClass(UiNavigator.EnterClass));
        // One Back empties the stack, which proves that A was moved to the top and not stacked a
        // second time.
        rig.Navigator.Back();
        Assert.False(rig.Navigator.IsModalOpen);
    }

    [Fact]
    public void Opening_the_top_again_refreshes_it_without_presenting_it_or_changing_the_modal_state()
    {
        using var rig = new NavigatorRig();
        rig.Navigator.Open(rig.A, 1);
        rig.Ui.Host.RunFrame();

        // The frame before this call removed the enter class of the first opening, so finding the
        // class afterwards would mean that A was presented again.
        rig.Navigator.Open(rig.A, 2);

        Assert.Equal(["A.show(1)", "opened", "modal(True)", "A.show(2)", "opened"], rig.Log);
        Assert.False(rig.A.Root!.HasClass(UiNavigator.EnterClass));
    }

    [Fact]
    public void The_modal_state_turns_false_only_when_the_last_screen_closes()
    {
        using var rig = new NavigatorRig();

        rig.Navigator.Open(rig.A, 1);
        rig.Navigator.Open(rig.B, 2);
        rig.Navigator.Back();
        // Opening B hides A, and going back shows A with its first argument, 1, but raises no
        // "opened".
        Assert.Equal(["A.show(1)", "opened", "modal(True)", "A.hide", "B.show(2)", "opened", "B.hide", "A.show(1)"], rig.Log);
        rig.Navigator.Back();
        Assert.Equal("modal(False)", rig.Log[^1]);

        rig.Log.Clear();
        rig.Navigator.Open(rig.A, 1);
        rig.Navigator.Open(rig.B, 2);
        rig.Navigator.CloseAll();
        // CloseAll hides from the top down, including A, which was already hidden, and reports the
        // modal change once at the end.
        Assert.Equal(["A.show(1)", "opened", "modal(True)", "A.hide", "B.show(2)", "opened", "B.hide", "A.hide", "modal(False)"], rig.Log);
        Assert.Null(rig.Navigator.Top);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_tap_hook_ducks_the_music_while_the_navigator_shows_a_screen(bool navigatorGiven)
    {
        using var rig = new NavigatorRig();
        if (navigatorGiven)
            UiTapHook.Attach(rig.Document, rig.Navigator);
        else
            UiTapHook.Attach(rig.Document);

        rig.Navigator.Open(rig.A, 1);
        rig.Ui.Host.RunFor(2);
        // Read before CloseAll, since the factor rises back to 1 once no screen is open. Time runs
        // before each reading, so the change need not be immediate.
        float ducked = MusicDirector.Instance.DuckFactor;
        rig.Navigator.CloseAll();
        rig.Ui.Host.RunFor(2);

        Assert.Equal(MusicDirector.DuckLevel, ducked, 2);
        Assert.Equal(1f, MusicDirector.Instance.DuckFactor, 2);
    }

    [Fact]
    public void The_back_button_sits_beside_the_close_button_and_shows_only_with_history_or_an_inner_view()
    {
        using var rig = new NavigatorRig();
        var closeA = rig.A.Root!.Find("btn-close")!;

        rig.Navigator.Open(rig.A, 1);
        Button backA = rig.BackButtonOf(rig.A)!;
        Assert.Same(closeA.Parent, backA.Parent);
        Assert.Equal("", backA.Text);
        Assert.True(backA.HasClass("btn-back"));
        // A is the only screen and has no inner view, so there is nothing to go back to; B below
        // has A under it and shows its button.
        Assert.False(NavigatorRig.IsShown(backA));

        rig.Navigator.Open(rig.B, 2);
        Button backB = rig.BackButtonOf(rig.B)!;
        Assert.True(NavigatorRig.IsShown(backB));

        rig.ClickOn(backB);
        Assert.Same(rig.A, rig.Navigator.Top);
        Assert.False(NavigatorRig.IsShown(backA));

        rig.A.HasInnerView = true;
        // Setting HasInnerView does not tell the navigator, so Refresh is needed to update the
        // button.
        rig.Navigator.Refresh();
        Assert.True(NavigatorRig.IsShown(backA));
        // Back closes the inner view first and leaves A on top, so the button hides again.
        rig.Navigator.Back();
        Assert.Equal("A.inner-closed", rig.Log[^1]);
        Assert.False(NavigatorRig.IsShown(backA));
        Assert.Same(rig.A, rig.Navigator.Top);

        rig.Navigator.Back();
        rig.Navigator.Open(rig.A, 3);
        // A was closed and reopened, and must reuse its back button instead of adding another.
        Assert.Single(rig.A.Root.FindAll<Button>(), b => b.Name == "nav-back");
    }

    [Fact]
    public void A_press_on_a_child_never_closes_a_screen_and_one_on_its_backdrop_only_while_it_is_the_top()
    {
        using var rig = new NavigatorRig();
        rig.Navigator.Open(rig.A, 1);

        // The panel lies inside A's root, but the press lands on the child and not on the root
        // itself, so A stays open.
        rig.ClickOn(rig.Find("panel-a"));
        Assert.Same(rig.A, rig.Navigator.Top);

        rig.A.StaysVisible = true;
        rig.Navigator.Open(rig.B, 2);
        rig.Ui.Host.RunFrame();
        // The point (100, 100) is outside both B, which starts at (440, 260), and panel A, which
        // starts at (340, 160). It hits the backdrop of A, which is still drawn but is not the
        // top, so nothing closes.
        rig.Ui.Click(HeadlessUiRig.Screen(100, 100));
        Assert.Same(rig.B, rig.Navigator.Top);

        rig.Navigator.Back();
        // The same press closes A now that it is the top.
        rig.Ui.Click(HeadlessUiRig.Screen(100, 100));
        Assert.False(rig.Navigator.IsModalOpen);
    }

    [Fact]
    public void A_screen_without_a_close_button_still_goes_back_by_key_and_backdrop()
    {
        using var rig = new NavigatorRig();

        rig.Navigator.Open(rig.C, 1);
        rig.Navigator.Open(rig.A, 2);
        // C is already at the bottom, so this drops A and leaves C alone. The one back button left
        // in the document belongs to A.
        rig.Navigator.Open(rig.C, 3);
        Assert.Null(rig.BackButtonOf(rig.C));
        Assert.Single(rig.Document.Root!.FindAll<Button>(), b => b.Name == "nav-back");

        rig.Navigator.Open(rig.A, 4);
        rig.PressBack();
        Assert.Same(rig.C, rig.Navigator.Top);
        rig.Ui.Host.RunFrame();
        // Panel C starts at (340, 160), so (20, 20) is on the backdrop and closes the last screen.
        rig.Ui.Click(HeadlessUiRig.Screen(20, 20));
        Assert.False(rig.Navigator.IsModalOpen);
    }

    [Fact]
    public void Missing_screens_handlers_and_roots_are_tolerated()
    {
        using var rig = new NavigatorRig();
        var rootless = new ScreenRig("R", null, rig.Log);

        rig.Navigator.Open(null, 1);
        rig.Navigator.AddBackHandler(null);
        Assert.Empty(rig.Log);

        rig.Navigator.Open(rootless, 1);
        rig.Navigator.Open(rig.A, 2);
        rig.Navigator.Back();
        rig.Navigator.Back();

        // A screen without a root still takes its place on the stack: it is hidden under A, shown
        // again and closed like the others.
        Assert.Equal(["R.show(1)", "opened", "modal(True)", "R.hide", "A.show(2)", "opened", "A.hide", "R.show(1)", "R.hide", "modal(False)"], rig.Log);
    }

    /// <summary>
    /// The rows go down the order of precedence: scene loading, dialog, inner view, top screen,
    /// handlers from newest to oldest, root action, and last the quit question. A handler that
    /// returns false passes the key on, so "newer-declines" gives "newer older" and the root action
    /// is not reached.
    /// </summary>
    [Theory]
    [InlineData("loading dialog screen handlers", "")]
    [InlineData("dialog screen handlers", "dialog-closed")]
    [InlineData("inner screen handlers", "A.inner-closed")]
    [InlineData("screen handlers root", "A.hide")]
    [InlineData("handlers root", "newer")]
    [InlineData("newer-declines handlers root", "newer older")]
    [InlineData("all-decline handlers root", "newer older root")]
    [InlineData("all-decline handlers", "newer older quit-asked")]
    [InlineData("", "quit-asked")]
    public void The_back_key_takes_the_first_that_applies(string setup, string expected)
    {
        using var rig = new NavigatorRig();
        var happened = new List<string>();
        var flags = setup.Split(' ');
        // Compares whole words, so "newer-declines" does not count as "handlers". An empty setup
        // matches no flag.
        bool Has(string flag) => flags.Contains(flag);
        if (Has("handlers"))
        {
            rig.Navigator.AddBackHandler(() =>
            {
                happened.Add("older");
                return !Has("all-decline");
            });
            rig.Navigator.AddBackHandler(() =>
            {
                happened.Add("newer");
                return !Has("all-decline") && !Has("newer-declines");
            });
        }
        if (Has("root"))
            rig.Navigator.SetRootBack(() => happened.Add("root"));
        if (Has("screen") || Has("inner"))
            rig.Navigator.Open(rig.A, 1);
        rig.A.HasInnerView = Has("inner");
        if (Has("dialog"))
            rig.Navigator.Confirm("t", "m", "ok", null);
        if (Has("loading"))
            rig.StartSceneChange();
        // Remembered so that a dialog closed by the key can be told from the quit question it
        // opens. With "loading" the dialog stays open and nothing is recorded.
        bool dialogBefore = rig.Navigator.IsDialogOpen;
        // Drops the entries written by the setup, such as "A.show(1)", so that only the effect of
        // the key remains.
        rig.Log.Clear();

        rig.PressBack();

        if (dialogBefore && !rig.Navigator.IsDialogOpen)
            happened.Add("dialog-closed");
        if (!dialogBefore && rig.Navigator.IsDialogOpen)
            happened.Add("quit-asked");
        happened.AddRange(rig.Log.Where(l => l.StartsWith("A.", StringComparison.Ordinal)));
        Assert.Equal(expected, string.Join(' ', happened));
    }

    [Fact]
    public void The_back_key_is_handled_once_a_frame_by_whichever_navigator_sees_it_first()
    {
        using var rig = new NavigatorRig();
        // Added directly, because UiNavigator.For would return the scene's existing navigator.
        var second = new SceneObject("ui-2", rig.Ui.Runtime).AddComponent<UiDocument>().SceneObject.AddComponent<UiNavigator>();
        var happened = new List<string>();
        rig.Navigator.AddBackHandler(() =>
        {
            happened.Add("first");
            return true;
        });
        second.AddBackHandler(() =>
        {
            happened.Add("second");
            return true;
        });

        rig.PressBack();
        // Two presses within one frame count as one, so together with the press before there are
        // two entries, both from the first navigator.
        rig.Ui.Input.PressBack().PressBack();
        rig.Ui.Host.RunFrame();
        Assert.Equal(["first", "first"], happened);

        // A disabled navigator does not take the key, which leaves it to the second.
        rig.Navigator.Enabled = false;
        rig.PressBack();
        Assert.Equal(["first", "first", "second"], happened);

        rig.Navigator.Enabled = true;
        // During a scene change the key is swallowed for both navigators, so the list stays the
        // same.
        rig.StartSceneChange();
        rig.PressBack();
        Assert.Equal(["first", "first", "second"], happened);
    }
}
