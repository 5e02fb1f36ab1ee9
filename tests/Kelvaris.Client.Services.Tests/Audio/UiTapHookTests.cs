/*
 * Checks that pressing a button plays the tap cue, vibrates and logs its timing, while other
 * elements stay silent. The first class parses one layout into a panel it builds itself, attaches
 * the hook to the root and taps by coordinates. The second installs a UiSystem in the runtime and
 * lets the hook find the scene's documents by itself. In both, an AudioRig records the sounds and
 * a tap is a press, a frame of 80 ms and a release, so the results depend on simulated time alone.
 */
using System.Numerics;
using Kelvaris.Audio;
using Kelvaris.Engine.Headless;
using Kelvaris.Engine.Logging;
using Kelvaris.Engine.Runtime;
using Kelvaris.Engine.UI;
using Kelvaris.UI;

namespace Kelvaris.Client.Services.Tests.Audio;

// The hook keeps the last press time in one static field, so the two classes that press must not run side by side.
[Collection(UiTapHookTests.CollectionName)]
public sealed class UiTapHookTests : IDisposable
{
    public const string CollectionName = "UiTapHook";

    /// <summary>
    /// The tests tap by position, so moving an element here means changing their numbers too: (50,
    /// 20) hits the title, (150, 150) the ok button beside its label, (20, 110) that label, and
    /// (350, 130) the button without a name.
    /// </summary>
    private const string Layout = """
        <Template>
          <Element name="screen" style="width: 800px; height: 600px">
            <Label name="title" text="Hello" style="position: absolute; left: 0; top: 0; width: 200px; height: 40px"/>
            <Button name="ok" style="position: absolute; left: 0; top: 100px; width: 200px; height: 60px">
              <Label name="ok-label" text="OK" style="width: 100px; height: 30px"/>
            </Button>
            <Button class="btn-icon" style="position: absolute; left: 300px; top: 100px; width: 100px; height: 60px"/>
          </Element>
        </Template>
        """;

    private readonly AudioRig _rig = new();
    private readonly UiPanel _panel;
    private readonly VibratorRig _vibrator = new();

    public UiTapHookTests()
    {
        // The reference resolution equals the screen size set below, so one layout pixel is one
        // screen pixel and tap positions can be read straight from the layout.
        var settings = new PanelSettings { ReferenceResolution = new Vector2(800, 600), Match = 0 };
        // The panel takes its time from the rig's host, so the time between press and release is
        // exactly what the frames in Tap add.
        _panel = new UiPanel(new FixedAdvanceTextMeasurer(), () => _rig.Host.Clock.RealTimeSinceStart, settings);
        _panel.ScreenSize = new Vector2(800, 600);
        var root = UiTemplate.Parse(Layout, "tap.ui.xml").Instantiate();
        _panel.AddDocumentRoot(root, 0);
        _panel.Update();
        UiTapHook.Attach(root, _rig.Host.Runtime, null);
        Haptics.UseVibrator(_rig.Host.Runtime, _vibrator);
        // The cue holds a single clip, so each tap sound appears in the recorded output under the
        // name "tap".
        _rig.Service.UseCatalog(AudioRig.Catalog((SfxId.UiTap, AudioRig.Cue(AudioRig.Clip("tap")))));
        _rig.Frame();
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The one frame between press and release gives the 80 ms that the log test expects. No frame
    /// runs after the release, so the sound, the vibration and the log line must have happened by
    /// the time this returns.
    /// </summary>
    private void Tap(float x, float y)
    {
        _panel.PointerDown(0, new Vector2(x, y));
        _rig.Frame(0.08f);
        _panel.PointerUp(0, new Vector2(x, y));
    }

    private IEnumerable<string> Played => _rig.Output.Plays.Select(p => p.Clip);

    [Fact]
    public void A_tap_on_a_label_plays_nothing()
    {
        Tap(50, 20);

        Assert.Empty(_rig.Output.Plays);
        Assert.Equal(0, _vibrator.Taps);
    }

    /// <summary>
    /// The first position is on the button itself and the second on the label inside it; both must
    /// count as one tap of the button.
    /// </summary>
    [Theory]
    [InlineData(150f, 150f)]
    [InlineData(20f, 110f)]
    public void A_tap_on_a_button_or_a_pickable_child_of_it_plays_the_tap_and_vibrates(float x, float y)
    {
        Tap(x, y);

        Assert.Equal("tap", Assert.Single(Played));
        Assert.Equal(1, _vibrator.Taps);
        Assert.Equal((Haptics.TapMs, Haptics.TapAmplitude), _vibrator.Last);
        // The timing goes to the debug log only: the next check makes sure that no UI line reaches
        // the info level.
        Assert.Contains(_rig.Host.Log.Lines(LogLevel.Debug), l => l.StartsWith("[Kelvaris] [UI] ok: press → click 80 ms (frame 80 ms)", StringComparison.Ordinal));
        Assert.DoesNotContain(_rig.Host.Log.Lines(LogLevel.Info), l => l.Contains("[UI]", StringComparison.Ordinal));
    }

    /// <summary>
    /// With no name to print, the log path joins the nearest named ancestor, "screen", to the
    /// button's class, "btn-icon".
    /// </summary>
    [Fact]
    public void A_button_built_without_a_name_logs_its_style_class_under_the_named_element_that_holds_it()
    {
        Tap(350, 130);

        Assert.Contains(_rig.Host.Log.Lines(LogLevel.Debug), l => l.StartsWith("[Kelvaris] [UI] screen/btn-icon: press → click", StringComparison.Ordinal));
    }

    [Fact]
    public void With_haptics_off_a_tap_still_sounds_but_does_not_vibrate_and_the_setting_is_kept()
    {
        Assert.True(Haptics.Enabled);
        Haptics.Enabled = false;

        Tap(150, 150);

        Assert.Single(Played);
        Assert.Equal(0, _vibrator.Taps);
        // The fallback passed is 1, so reading 0 proves that the setting was written. The check
        // after it proves that it was also saved, not just held in memory.
        Assert.Equal(0, _rig.Host.Runtime.Preferences.GetInt(Haptics.PrefKey, 1));
        Assert.False(_rig.Host.Runtime.Preferences.HasUnsavedChanges);
    }

    [Fact]
    public void A_failing_vibrator_does_not_disturb_the_tap_and_a_desktop_without_one_only_sounds()
    {
        // The first tap meets a vibrator that throws and the second meets none at all. Both must
        // still sound, hence two plays.
        _vibrator.Fail = true;
        Tap(150, 150);
        Haptics.UseVibrator(_rig.Host.Runtime, null);
        _rig.Frame(0.1f);
        Tap(150, 150);

        Assert.Equal(2, Played.Count());
    }

    [Fact]
    public void A_missing_or_unbuilt_document_is_ignored()
    {
        UiTapHook.Attach(null);
        // This document has no template and its scene object is not given the rig's runtime, so
        // there is no built tree to attach to. Events holds stops as well as starts, so an empty
        // list means the output was not touched at all.
        UiTapHook.Attach(new Kelvaris.Engine.Runtime.SceneObject("doc").AddComponent<UiDocument>());

        Assert.Empty(_rig.Output.Events);
    }

    private sealed class VibratorRig : IVibrator
    {
        public int Taps { get; private set; }
        public (long Ms, int Amplitude) Last { get; private set; }
        public bool Fail { get; set; }

        /// <summary>
        /// Throws before counting, so a failed call leaves Taps and Last as they were.
        /// </summary>
        public void Vibrate(long milliseconds, int amplitude)
        {
            if (Fail)
                throw new InvalidOperationException("motor gone");
            Taps++;
            Last = (milliseconds, amplitude);
        }
    }
}

[Collection(UiTapHookTests.CollectionName)]
public sealed class UiTapHookSceneTests : IDisposable
{
    private readonly AudioRig _rig = new();
    private readonly UiSystem _ui;

    public UiTapHookSceneTests()
    {
        _ui = UiSystem.Install(_rig.Host.Runtime, new FixedAdvanceTextMeasurer(),
            new PanelSettings { ReferenceResolution = new Vector2(1280, 720), Match = 0 });
        _rig.Service.UseCatalog(AudioRig.Catalog((SfxId.UiTap, AudioRig.Cue(AudioRig.Clip("tap")))));
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The buttons span 200 px from their left edge: loading covers 0 to 200, hud 300 to 500 and
    /// menus 600 to 800. Taps at 650 and 350 sound, while the one at 50 lands on the kept loading
    /// screen and does not, which leaves two plays.
    /// </summary>
    [Fact]
    public void The_scene_hook_sounds_for_every_document_of_the_scene_but_not_for_the_kept_loading_screen()
    {
        var loading = Document("loading", left: 0);
        loading.SceneObject.KeepAcrossLoads();
        var hud = Document("hud", left: 300);
        var menus = Document("menus", left: 600);
        // Lets the documents build from their templates before the hook looks for them, since
        // Attach ignores one that is not built.
        _rig.Frame();
        UiDocument? asked = null;

        var first = UiTapHook.AttachScene(_rig.Host.Runtime, document =>
        {
            // Each call overwrites the last document, so finding hud here afterwards also shows
            // that the callback was not asked about menus later.
            asked = document;
            return null;
        });

        Assert.Same(hud, first);
        Assert.Same(hud, asked);
        Tap(650);
        Tap(350);
        Tap(50);
        Assert.Equal(["tap", "tap"], _rig.Output.Plays.Select(p => p.Clip));
    }

    private UiDocument Document(string name, int left)
    {
        var document = new SceneObject(name, _rig.Host.Runtime).AddComponent<UiDocument>();
        document.Template = UiTemplate.Parse($"""
            <Template>
              <Button name="{name}-button" style="position: absolute; left: {left}px; top: 100px; width: 200px; height: 60px"/>
            </Template>
            """, name + ".ui.xml");
        return document;
    }

    private void Tap(float x)
    {
        _ui.Panel.PointerDown(0, new Vector2(x, 130));
        _rig.Frame(0.08f);
        _ui.Panel.PointerUp(0, new Vector2(x, 130));
        _rig.Frame();
    }
}

