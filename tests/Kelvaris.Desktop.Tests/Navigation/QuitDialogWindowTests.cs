/*
 * Opens the navigator's exit question over a stacked screen, measures and photographs it, then
 * clicks its quit button. ShowQuitQuestion does this for one language, with OpenQuitQuestion
 * building the scene and Press sending the click. The work is spread over numbered frames of a
 * single run: set the language, open, measure and shoot, click, and a late exit as a fallback. The
 * callback only collects values into locals, and the assertions follow once the run has returned.
 */
using System.Numerics;
using Kelvaris.Desktop.Tests.UI;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Runtime;
using Kelvaris.Engine.UI;
using Kelvaris.Localization;
using Kelvaris.Platform.Desktop.Tests;
using Kelvaris.UI;
using Kelvaris.UI.Navigation;

namespace Kelvaris.Desktop.Tests.Navigation;

/// <summary>The quit question over a stacked screen, in the real window, with the kit and the shipped texts.</summary>
[Collection(WindowCollection.Name)]
public sealed class QuitDialogWindowTests
{
    /// <summary>
    /// The frames have to keep this order. Opening at 2 and shooting at 20 leaves 18 frames for
    /// layout and drawing, and the click at 22 comes after the picture was requested, so the dialog
    /// is still there to be drawn.
    /// </summary>
    private const int OpenFrame = 2;
    private const int ShotFrame = 20;
    private const int QuitFrame = 22;

    /// <summary>A window of the kind the navigator stacks: a full-screen backdrop, a panel with its ribbon and close button.</summary>
    private const string Screen = """
        <Template>
          <Element name="settings" class="modal-overlay" style="display: none;">
            <Element name="settings-panel" class="panel settings-panel">
              <Element class="ribbon" picking-mode="ignore"><Label class="ribbon-text" text="#settings.title"/></Element>
              <HitButton name="btn-close" class="btn btn-close" text="✕"/>
              <Label class="section-label" text="#settings.music"/>
              <Element class="progress"><Element class="progress-fill" style="width: 70%;"/></Element>
              <Label class="section-label" text="#settings.effects"/>
              <Element class="progress"><Element class="progress-fill" style="width: 45%;"/></Element>
              <Label class="section-label" text="#settings.language"/>
            </Element>
          </Element>
        </Template>
        """;

    [DisplayFact]
    public void The_quit_question_over_a_screen_draws_in_english_and_yes_closes_the_window() =>
        ShowQuitQuestion(Language.En, "quit-dialog.png");

    [DisplayFact]
    public void The_quit_question_draws_its_azerbaijani_texts_whole() => ShowQuitQuestion(Language.Az, "quit-dialog-az.png");

    private static void ShowQuitQuestion(Language language, string shot)
    {
        using var rig = new WindowRunRig();
        var runtime = rig.Runtime;
        string path = TestPaths.Screenshot(shot);
        // Clears a picture left by an earlier run; File.Delete does nothing when the file is
        // absent.
        File.Delete(path);
        UiDocument? document = null;
        Task<string>? saved = null;
        UiRect window = default, box = default, ribbon = default, quit = default, cancel = default;
        string[] texts = [], expected = [];

        rig.Run("Kelvaris quit question", h =>
        {
            // The language is set one frame before the dialog is opened, so its texts are looked
            // up in that language.
            if (h.FrameCount == 1)
                Loc.Set(language);
            if (h.FrameCount == OpenFrame)
                document = OpenQuitQuestion(runtime);
            if (h.FrameCount == ShotFrame)
            {
                UiElement dialog = document!.Root!.Find("nav-dialog")!;
                window = dialog.WorldBound;
                box = dialog.FindClass("nav-dialog-box")!.WorldBound;
                ribbon = dialog.FindClass("ribbon")!.WorldBound;
                quit = dialog.FindClass("btn-primary")!.WorldBound;
                cancel = dialog.FindClass("btn-secondary")!.WorldBound;
                texts = dialog.FindAll<TextElement>().Select(t => t.Text).ToArray();
                // Listed in tree order, title, body, cancel, yes, because texts is gathered by
                // walking the dialog. An extra or missing text element fails the comparison too.
                expected = [Loc.Get("nav.exit_title"), Loc.Get("nav.exit_body"), Loc.Get("common.cancel"), Loc.Get("nav.exit_yes")];
                saved = h.RequestScreenshot(path);
            }
            if (h.FrameCount == QuitFrame)
                Press(h.Runtime, quit.Center);
            // From frame 53 on the run is ended by hand, so a click that did nothing cannot keep
            // the window open.
            if (h.FrameCount > QuitFrame + 30)
                h.Exit();
        });

        Assert.True(runtime.IsQuitting, "the quit button did not quit");
        Assert.NotNull(saved);
        // The picture is saved by a task that may still be running when the window closes, hence
        // the bounded wait.
        Assert.True(saved.Wait(TimeSpan.FromSeconds(10)), "the screenshot was not written");
        Assert.Equal(expected, texts);
        // Both lists above come from the same lookup, so a key handed back in place of its text
        // would compare equal; this check catches that.
        Assert.DoesNotContain(texts, t => t.StartsWith("nav.", StringComparison.Ordinal) || t.StartsWith("common.", StringComparison.Ordinal));
        // The box has to sit in the middle of the dialog on both axes, compared to one decimal
        // place.
        Assert.Equal(window.Center.X, box.Center.X, 1);
        Assert.Equal(window.Center.Y, box.Center.Y, 1);
        // Cancel must end to the left of where the quit button begins, with both centres inside
        // the box.
        Assert.True(box.Contains(cancel.Center) && box.Contains(quit.Center) && cancel.XMax < quit.X, $"buttons {cancel} {quit} in {box}");
        Assert.True(ribbon.X > box.X && ribbon.XMax < box.XMax, $"the ribbon {ribbon} is wider than the box {box}");
        Assert.Empty(rig.Faults(e => e.Line.Contains("UI", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The template goes in first, because the lines after it reach through document.Root. The
    /// settings screen is opened before ConfirmExit, so the question lies over a stacked screen and
    /// not over an empty navigator.
    /// </summary>
    private static UiDocument OpenQuitQuestion(EngineRuntime runtime)
    {
        var holder = new SceneObject("settings", runtime);
        var document = holder.AddComponent<UiDocument>();
        document.Template = UiTemplate.Parse(Screen, "settings.ui.xml");
        holder.AddComponent<UiKit>().kit = UiSystem.Of(runtime)!.Assets.LoadStyleSheet("ui/kit.css");
        document.Root!.StyleSheets.Add(StyleSheet.Parse(".settings-panel { width: 900px; } .progress { margin-bottom: 10px; }", "settings.css"));
        new SceneObject("camera", runtime).AddComponent<Camera>().BackgroundColor = new Color(0.1f, 0.16f, 0.22f, 1f);
        UiNavigator navigator = UiNavigator.For(document)!;
        navigator.Open(new ElementScreen(document.Root.Find("settings"), null, null));
        navigator.ConfirmExit();
        return document;
    }

    /// <summary>A mouse click at a panel point, as the window's input would send it.</summary>
    private static void Press(EngineRuntime runtime, Vector2 point)
    {
        // The point comes from WorldBound, which is already in panel coordinates, so it is passed
        // on unconverted. Down and up share pointer 0 and the same spot, which makes them one
        // click.
        UiPanel panel = UiSystem.Of(runtime)!.Panel;
        panel.PointerDown(0, point);
        panel.PointerUp(0, point);
    }
}
