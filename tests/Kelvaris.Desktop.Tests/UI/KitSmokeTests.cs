/*
 * Lays out a sample screen made of the shared kit's parts, photographs it in the real window and
 * checks that its main blocks do not overlap. Build assembles the screen on the first frame from
 * the Template markup, the kit's style sheet and a small sheet that only arranges the sample. Icon
 * then fills in the pictures the markup leaves blank. At ShotFrame the callback measures the
 * blocks and requests the picture, and two frames later it ends the run. The assertions work on
 * the captured values after that.
 */
using System.Numerics;
using Kelvaris.Art;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Logging;
using Kelvaris.Engine.Runtime;
using Kelvaris.Engine.UI;
using Kelvaris.Platform.Desktop.Tests;
using Kelvaris.UI;

namespace Kelvaris.Desktop.Tests.UI;

/// <summary>
/// Every part of the shared kit in the real window: a HUD row of chips and round buttons, a dialog with its ribbon,
/// tabs, cards, badges, a progress bar and the button styles over the modal overlay, and a toast.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class KitSmokeTests
{
    /// <summary>
    /// Building happens on frame 1, which leaves 29 frames for layout and drawing before anything
    /// is measured.
    /// </summary>
    private const int ShotFrame = 30;

    /// <summary>
    /// States such as "selected", "full", "warn" and "unaffordable" are written straight into the
    /// classes, with no game logic behind them. The class names regolith, helion and a to d are
    /// what Build's Icon calls look for, and the name "fill" is how it reaches the progress bar, so
    /// renaming any of these means changing Build as well.
    /// </summary>
    private const string Template = """
        <Template>
          <Element name="root" class="kit-sample">
            <Element class="hud-row">
              <Element class="chip"><Element class="chip-icon regolith"/><Label text="12,450 / 20,000"/></Element>
              <Element class="chip full"><Element class="chip-icon helion"/><Label text="380"/><HitButton class="btn-plus" text="+" min-size="0"/></Element>
              <Element class="chip warn"><Label text="Drones 0 / 3"/></Element>
              <Element class="spacer"/>
              <HitButton class="btn btn-small btn-secondary" text="Reports"/>
              <HitButton class="btn btn-round" text="☰"><Label class="btn-badge" text="3"/></HitButton>
            </Element>
            <Element class="modal-overlay">
              <Element class="panel dialog kit-dialog">
                <Element class="ribbon"><Label class="ribbon-text" text="Command Station — Level 4"/></Element>
                <HitButton class="btn btn-close" text="✕"/>
                <Element class="tabs">
                  <HitButton class="tab selected"><Label class="tab-label" text="Economy"/></HitButton>
                  <HitButton class="tab"><Label class="tab-label" text="Military"/></HitButton>
                  <HitButton class="tab"><Label class="tab-label" text="Defence"/></HitButton>
                </Element>
                <Label class="section-label" text="Buildings"/>
                <Element class="card-row">
                  <HitButton class="card selected"><Element class="card-icon a"/><Label class="card-title" text="Extractor"/><Label class="card-cost" text="250 Regolith"/></HitButton>
                  <HitButton class="card"><Element class="card-icon b"/><Label class="card-title" text="Silo"/><Label class="card-cost" text="400 Regolith"/></HitButton>
                  <HitButton class="card"><Element class="card-icon c"/><Label class="card-title" text="Pulse turret"/><Label class="card-cost unaffordable" text="1,200 Regolith"/></HitButton>
                  <HitButton class="card"><Element class="card-icon d"/><Label class="card-title" text="Drone hub"/><Label class="badge danger" text="Locked"/></HitButton>
                </Element>
                <Element class="progress-row">
                  <Label class="caption" text="Upgrade"/>
                  <Element class="progress grow"><Element name="fill" class="progress-fill"/></Element>
                  <Label class="badge info" text="2m 40s"/>
                </Element>
                <Label class="dialog-text" text="Upgrading raises the storage cap and unlocks a second drone."/>
                <Element class="dialog-buttons">
                  <HitButton class="btn btn-secondary" text="Cancel"/>
                  <HitButton class="btn btn-confirm" text="Speed up"/>
                  <HitButton class="btn btn-primary" text="Upgrade"/>
                </Element>
              </Element>
            </Element>
            <Label class="toast visible" text="Storage full: regolith • 20,000 / 20,000"/>
          </Element>
        </Template>
        """;

    // The sample's own arrangement; the look of every part comes from the kit.
    private const string SampleCss = """
        .kit-sample { flex-grow: 1; background-color: #141826; }
        .hud-row { flex-direction: row; align-items: center; padding: 14px 20px; }
        .hud-row .chip { margin-right: 12px; }
        .hud-row .btn-small { margin-right: 14px; }
        .spacer { flex-grow: 1; }
        .kit-dialog { width: 760px; }
        .card-row { flex-direction: row; justify-content: space-between; }
        .progress-row { flex-direction: row; align-items: center; margin-top: 18px; }
        .progress-row .caption { margin-right: 14px; }
        .grow { flex-grow: 1; margin-right: 14px; }
        .tabs { margin-bottom: 4px; }
        .dialog-text { margin-top: 18px; }
        """;

    [DisplayFact]
    public void The_kit_draws_every_shared_part_and_saves_a_png()
    {
        using var rig = new WindowRunRig();
        var runtime = rig.Runtime;
        var path = TestPaths.Screenshot("ui-kit.png");
        // Removes the picture of an earlier run, so that a file found afterwards comes from this
        // one.
        File.Delete(path);
        Task<string>? saved = null;
        // Declared outside the callback because the checks run after the loop has ended. The null
        // check on saved shows whether the shot frame was reached at all.
        UiRect dialog = default, toast = default, hud = default;

        rig.Run("Kelvaris UI kit smoke test", h =>
        {
            if (h.FrameCount == 1)
                Build(runtime, UiSystem.Of(runtime)!);
            if (h.FrameCount == ShotFrame)
            {
                // Measured in the same frame as the picture is requested, so the numbers describe
                // what the picture shows.
                var root = runtime.Scenes.FindFirst<UiDocument>()!.Root!;
                (dialog, toast, hud) = (root.FindClass("kit-dialog")!.WorldBound, root.FindClass("toast")!.WorldBound, root.FindClass("hud-row")!.WorldBound);
                saved = h.RequestScreenshot(path);
            }
            // Ends the run at frame 32, two frames after the request, so the loop still turns over
            // while the picture is being taken.
            if (h.FrameCount == ShotFrame + 2)
                h.Exit();
        });

        Assert.NotNull(saved);
        // Writing the file may outlast the window, so the test waits for the task, but no longer
        // than ten seconds.
        Assert.True(saved.Wait(TimeSpan.FromSeconds(10)), "the screenshot was not written");
        // Y grows downwards, so this demands the HUD row above the dialog and the dialog above the
        // toast. The comparison is strict: blocks that merely touch fail as well.
        Assert.True(hud.YMax < dialog.Y && dialog.YMax < toast.Y, $"hud {hud}, dialog {dialog}, toast {toast} overlap");
        // Looks only at faults whose log line contains "UI"; others do not fail this test.
        Assert.Empty(rig.Faults(e => e.Line.Contains("UI", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The template has to be set before Root is used for the sample's sheet, the icons and the
    /// progress bar.
    /// </summary>
    private static void Build(EngineRuntime runtime, UiSystem ui)
    {
        var holder = new SceneObject("kit-sample", runtime);
        var document = holder.AddComponent<UiDocument>();
        document.Template = UiTemplate.Parse(Template, "kit-sample.ui.xml");
        var kit = holder.AddComponent<UiKit>();
        kit.kit = ui.Assets.LoadStyleSheet("ui/kit.css");
        document.Root!.StyleSheets.Add(StyleSheet.Parse(SampleCss, "kit-sample.css"));
        var root = document.Root!;
        Icon(root, "regolith", new Color(0.85f, 0.45f, 0.25f, 1f));
        Icon(root, "helion", new Color(0.45f, 0.85f, 1f, 1f));
        Icon(root, "a", new Color(0.95f, 0.7f, 0.3f, 1f));
        Icon(root, "b", new Color(0.55f, 0.75f, 0.95f, 1f));
        Icon(root, "c", new Color(0.9f, 0.35f, 0.35f, 1f));
        Icon(root, "d", new Color(0.5f, 0.9f, 0.6f, 1f));
        // The width is a share of the surrounding progress bar, so the bar shows 62 percent
        // however wide the dialog lays it out.
        root.Find("fill")!.Style.Width = Length.Percent(62);
    }

    /// <summary>
    /// Gives one generated circle to all elements carrying the class, so they share a sprite. A
    /// class that nothing carries passes without an error and leaves its icon blank.
    /// </summary>
    private static void Icon(UiElement root, string className, Color fill)
    {
        var sprite = PlaceholderArt.CreateCircle(96, fill, new Color(0.1f, 0.12f, 0.18f, 1f), 6f);
        foreach (var e in root.FindAllClass(className))
        {
            e.Style.BackgroundImage = StyleImage.FromSprite(sprite);
            // The icon is only decoration: ignoring it in picking lets a pointer over it reach the
            // card or chip behind.
            e.PickMode = PickMode.Ignore;
        }
    }
}
