using System.Numerics;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Logging;
using Kelvaris.Engine.Runtime;
using Kelvaris.Engine.UI;
using Kelvaris.Platform.Desktop;
using Kelvaris.Platform.Desktop.Tests;
using Kelvaris.Platform.Desktop.UI;
using Kelvaris.UI.Navigation;

namespace Kelvaris.Desktop.Tests.Navigation;

[Collection(WindowCollection.Name)]
public sealed class QuitDialogWindowTests
{
    private const int OpenFrame = 2;
    private const int ShotFrame = 10;
    private const int QuitFrame = 12;

    /// <summary>A window of the kind the navigator stacks: a backdrop, a panel with a title and its close button.</summary>
    private const string Screen = """
        <Template>
          <Element name="settings" class="screen" style="display: none;">
            <Element name="settings-panel" class="window">
              <Element class="window-header">
                <Label class="window-title" text="Settings"/>
                <Button name="btn-close" class="close" text="×"/>
              </Element>
              <Label class="row" text="Music volume"/>
              <Label class="row" text="Sound effects"/>
              <Label class="row" text="Language: English"/>
            </Element>
          </Element>
        </Template>
        """;

    private const string ScreenCss = """
        .screen { position: absolute; left: 0; top: 0; right: 0; bottom: 0; align-items: center; justify-content: center;
                  background-color: rgba(6, 8, 16, 0.55); }
        .window { width: 1100px; padding: 32px 48px; background-color: #2a3042; border-width: 3px; border-color: #5d6783;
                  border-radius: 22px; }
        .window-header { flex-direction: row; align-items: center; margin-bottom: 24px; }
        .window-title { flex-grow: 1; font-size: 48px; font-weight: bold; color: #f4e6c8; }
        .close { width: 88px; height: 88px; border-radius: 44px; background-color: #b8432f; font-size: 52px;
                 text-align: center; vertical-align: middle; }
        .row { height: 96px; margin-top: 12px; padding: 0 24px; font-size: 34px; color: #d8deea; vertical-align: middle;
               background-color: #343b50; border-radius: 14px; }
        """;

    [DisplayFact]
    public void The_quit_question_over_a_screen_draws_in_the_window_and_yes_closes_it()
    {
        using var runtime = new EngineRuntime(new EngineOptions { LogToFile = false });
        var log = new MemoryLogSink();
        runtime.Logger.AddSink(log);
        new SceneObject("camera", runtime).AddComponent<Camera>().BackgroundColor = new Color(0.1f, 0.16f, 0.22f, 1f);
        var document = new SceneObject("ui", runtime).AddComponent<UiDocument>();
        document.Template = UiTemplate.Parse(Screen, "settings.ui.xml");
        string path = TestPaths.Screenshot("quit-dialog.png");
        File.Delete(path);
        UiNavigator? navigator = null;
        UiRect panel = default, box = default, quit = default, cancel = default;
        string[] texts = [];

        using (var host = new DesktopHost(runtime, new DesktopHostOptions { Title = "Kelvaris quit dialog" }))
        {
            DesktopUi.Install(host);
            host.FrameDrawn += h =>
            {
                if (h.FrameCount == OpenFrame)
                    navigator = OpenQuitQuestion(document);
                if (h.FrameCount == ShotFrame)
                {
                    UiElement dialog = navigator!.Dialog!;
                    panel = new UiRect(0, 0, dialog.WorldBound.Width, dialog.WorldBound.Height);
                    box = dialog.FindClass("nav-dialog-box")!.WorldBound;
                    quit = dialog.FindClass("btn-primary")!.WorldBound;
                    cancel = dialog.FindClass("btn-secondary")!.WorldBound;
                    texts = dialog.FindAll<TextElement>().Select(t => t.Text).ToArray();
                    _ = h.RequestScreenshot(path);
                }
                if (h.FrameCount == QuitFrame)
                    Press(document.Root!.Panel!, quit.Center);
                if (h.FrameCount > QuitFrame + 30)
                    h.Exit();
            };
            host.Run();
            Assert.True(runtime.IsQuitting, "the quit button did not quit");
            Assert.InRange(host.FrameCount, QuitFrame, QuitFrame + 3);
        }

        Assert.True(File.Exists(path), $"no screenshot at {path}");
        Assert.Equal(["Quit the game?", "Your base keeps running while you are away.", "Cancel", "Quit"], texts);
        Assert.Equal(panel.Center.X, box.Center.X, 1);
        Assert.Equal(panel.Center.Y, box.Center.Y, 1);
        Assert.True(box.Contains(cancel.Center) && box.Contains(quit.Center) && cancel.XMax < quit.X, $"buttons {cancel} {quit} in {box}");
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error || e.Line.Contains("UI", StringComparison.Ordinal));
    }

    private static UiNavigator OpenQuitQuestion(UiDocument document)
    {
        UiElement root = document.Root!;
        root.StyleSheets.Add(StyleSheet.Parse(ScreenCss, "settings.css"));
        UiNavigator navigator = UiNavigator.For(document)!;
        Dictionary<string, string> english = EnglishTexts();
        navigator.Text = key => english.GetValueOrDefault(key, key);
        navigator.Open(new ElementScreen(root.Find("settings"), null, null));
        navigator.ConfirmExit();
        return navigator;
    }

    /// <summary>The English column of the shipped text table ("key TAB English TAB …", "#" comments).</summary>
    private static Dictionary<string, string> EnglishTexts() =>
        File.ReadLines(Path.Combine(AppContext.BaseDirectory, "content", "Localization", "strings.txt"))
            .Where(line => line.Length > 0 && line[0] != '#')
            .Select(line => line.Split('\t'))
            .Where(columns => columns.Length >= 2)
            .ToDictionary(columns => columns[0], columns => columns[1]);

    /// <summary>A mouse click at a panel point, as the window's input would send it.</summary>
    private static void Press(UiPanel panel, Vector2 point)
    {
        panel.PointerDown(0, point);
        panel.PointerUp(0, point);
    }
}
