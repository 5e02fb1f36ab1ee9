/*
 * Checks the settings window: volume sliders, sound, vibration and frame rate switches, language
 * buttons, and the behaviour without a template. Each test builds its own headless scene, usually
 * opens the window through OpenSettings, works the controls, and compares them with the settings
 * behind them. Those settings are static, so a test that depends on a starting value sets it
 * before the window opens.
 */
using Kelvaris.Audio;
using Kelvaris.Core;
using Kelvaris.Engine.Logging;
using Kelvaris.Engine.UI;
using Kelvaris.Localization;
using Kelvaris.UI;

namespace Kelvaris.Client.Screens.Tests.Windows;

public sealed class SettingsPanelTests
{
    [Fact]
    public void Sliders_start_at_the_stored_volumes_without_writing_them_and_a_change_writes_its_volume()
    {
        using var rig = new HeadlessWindowRig();
        // Three different values, so a slider bound to the wrong volume shows up. They are set
        // before the counter is attached, which therefore counts only writes made after it.
        AudioVolumes.Effects = 0.25f;
        AudioVolumes.Ambient = 0.5f;
        AudioVolumes.Music = 0.75f;
        var writes = 0;
        AudioVolumes.Changed += () => writes++;

        var settings = OpenSettings(rig);

        // Filling a slider on opening must not count as a change by the player; this is checked
        // before any slider is moved.
        Assert.Equal(0, writes);
        Assert.Equal(0.25f, rig.Find<Slider>("vol-effects").Value);
        Assert.Equal(0.5f, rig.Find<Slider>("vol-ambient").Value);
        Assert.Equal(0.75f, rig.Find<Slider>("vol-music").Value);
        rig.Find<Slider>("vol-ambient").Value = 0.1f;
        // Compared to three decimals, so a tiny rounding difference in the stored volume does not
        // fail the test.
        Assert.Equal(0.1f, AudioVolumes.Ambient, 3);
        Assert.Equal(0.25f, AudioVolumes.Effects, 3);
        Assert.True(settings.IsOpen);
    }

    [Fact]
    public void The_music_slider_shows_with_music_and_hides_without_any()
    {
        // The inner block disposes the first scene before the second is built, because both are
        // checked through the static MusicDirector.Instance.
        using (var rig = new HeadlessWindowRig())
        {
            OpenSettings(rig);
            Assert.True(MusicDirector.Instance.HasMusic);
            // The slider's parent is what gets shown or hidden, so the whole row goes, not just
            // the slider.
            Assert.True(HeadlessWindowRig.IsShown(rig.Find("vol-music").Parent!));
        }

        // Runs on a copy of the content without its Audio folder, so there is no music to find.
        // The effects row must stay all the same.
        using var silent = new HeadlessWindowRig(Language.En, "Audio");
        OpenSettings(silent);
        Assert.False(MusicDirector.Instance.HasMusic);
        Assert.False(HeadlessWindowRig.IsShown(silent.Find("vol-music").Parent!));
        Assert.True(HeadlessWindowRig.IsShown(silent.Find("vol-effects").Parent!));
    }

    [Fact]
    public void The_switches_flip_their_setting_and_say_the_new_state()
    {
        using var rig = new HeadlessWindowRig();
        // The starting states are set explicitly, one on and two off. Sound is stored inverted:
        // Muted false reads as "sound on".
        AudioService.Instance.Muted = false;
        Haptics.Enabled = false;
        FrameRate.SetSmooth(false);
        OpenSettings(rig);
        var sound = rig.Find<Button>("settings-sound");
        var haptics = rig.Find<Button>("settings-haptics");
        var fps = rig.Find<Button>(SettingsPanelController.FpsButtonName);
        Assert.Equal([Loc.Get("profile.sound_on"), Loc.Get("profile.haptics_off"), Loc.Get("settings.fps_30")], new[] { sound.Text, haptics.Text, fps.Text });

        rig.Click(sound);
        rig.Click(haptics);
        rig.Click(fps);

        Assert.True(AudioService.Instance.Muted);
        Assert.True(Haptics.Enabled);
        Assert.True(FrameRate.IsSmooth);
        // The switch must also reach the running engine, not only the stored setting.
        Assert.Equal(FrameRate.Smooth, rig.Runtime.App.TargetFrameRate);
        Assert.Equal([Loc.Get("profile.sound_off"), Loc.Get("profile.haptics_on"), Loc.Get("settings.fps_60")], new[] { sound.Text, haptics.Text, fps.Text });
    }

    [Fact]
    public void The_frame_rate_switch_follows_the_vibration_switch_and_looks_like_it()
    {
        using var rig = new HeadlessWindowRig();
        OpenSettings(rig);
        var haptics = rig.Find<Button>("settings-haptics");
        var fps = rig.Find<Button>(SettingsPanelController.FpsButtonName);

        Assert.Same(haptics.Parent, fps.Parent);
        // Being the next sibling under the same parent is what "follows" means here; equal class
        // lists stand for the same look.
        Assert.Equal(haptics.Parent!.IndexOf(haptics) + 1, fps.Parent!.IndexOf(fps));
        Assert.Equal(haptics.ClassList, fps.ClassList);
    }

    [Fact]
    public void Turning_vibration_on_taps_once_and_after_turning_it_off_taps_do_nothing()
    {
        using var rig = new HeadlessWindowRig();
        var motor = new MotorRig();
        // Swaps in a counting vibrator. Vibration starts off, so the first click is the one that
        // turns it on.
        Haptics.UseVibrator(rig.Runtime, motor);
        Haptics.Enabled = false;
        OpenSettings(rig);
        var haptics = rig.Find<Button>("settings-haptics");

        rig.Click(haptics);
        Assert.Equal(1, motor.Taps);
        rig.Click(haptics);
        Haptics.Tap();
        // Still one: neither the click that turned vibration off nor the direct Tap after it
        // reached the motor.
        Assert.Equal(1, motor.Taps);
    }

    [Fact]
    public void The_language_buttons_name_each_language_natively_and_mark_the_current_one()
    {
        using var rig = new HeadlessWindowRig(Language.Az);
        OpenSettings(rig);
        var buttons = rig.Find("settings-language").Children.OfType<Button>().ToArray();

        // The buttons stand in the order of the enum, which lets other tests pick one by the
        // language's number.
        Assert.Equal(Enum.GetValues<Language>().Select(Loc.NativeName), buttons.Select(b => b.Text));
        // Az is the second of three languages, so only the middle button is marked.
        Assert.Equal([false, true, false], buttons.Select(b => b.HasClass("selected")));
        Assert.All(buttons, b => Assert.True(b.HasClass("settings-lang") && b.HasClass("btn-small")));
        Assert.Equal(Loc.Get("settings.title"), HeadlessWindowRig.Texts(rig.Find("settings-overlay"))[0]);
    }

    [Fact]
    public void Choosing_the_current_language_does_nothing_and_another_reloads_the_scene_in_it()
    {
        using var rig = new HeadlessWindowRig();
        OpenSettings(rig);
        var changes = 0;
        // Attached after the rig has set its own language, so that first change is not counted.
        Loc.Changed += () => changes++;
        var buttons = rig.Find("settings-language").Children.OfType<Button>().ToArray();

        rig.Click(buttons[(int)Language.En]);
        // Thirty frames give an unwanted reload time to show. The one scene build is the rig's
        // own.
        rig.Host.RunFrames(30);
        Assert.Equal((0, 1), (changes, rig.SceneBuilds));

        rig.Click(buttons[(int)Language.Ru]);
        // The reload needs frames and real time, so the test waits for the second build and the
        // end of loading, for at most ten seconds.
        Assert.True(rig.Host.RunUntilReal(() => rig.SceneBuilds == 2 && !SceneLoader.IsLoading, TimeSpan.FromSeconds(10)));
        Assert.Equal(Language.Ru, Loc.Current);
        Assert.Equal(1, changes);
        Assert.Equal(HeadlessWindowRig.SceneName, rig.Runtime.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Without_a_template_the_window_warns_stays_unbuilt_and_retries_on_the_next_show()
    {
        using var rig = new HeadlessWindowRig();
        // Added as a bare component instead of through AddTo, which leaves the template unset.
        var settings = rig.Document.SceneObject.AddComponent<SettingsPanelController>();

        settings.Prewarm();
        settings.Open();
        // Both calls return without throwing and leave the root null, so a later Open can try to
        // build again.
        Assert.Null(settings.Root);
        Assert.True(rig.Host.Log.Contains(LogLevel.Warning, "[Kelvaris] Settings panel: document/template missing"));

        settings.template = rig.Ui.Assets.LoadTemplate(SettingsPanelController.TemplatePath);
        settings.Open();
        Assert.True(settings.IsOpen);
    }

    private static SettingsPanelController OpenSettings(HeadlessWindowRig rig)
    {
        var settings = SettingsPanelController.AddTo(rig.Document);
        settings.Open();
        // One frame after opening lets the window settle before a test reads it.
        rig.Host.RunFrame();
        return settings;
    }

    /// <summary>
    /// Counts calls and ignores duration and strength, as the tests only ask whether a tap got
    /// through.
    /// </summary>
    private sealed class MotorRig : IVibrator
    {
        public int Taps { get; private set; }

        public void Vibrate(long milliseconds, int amplitude) => Taps++;
    }
}
