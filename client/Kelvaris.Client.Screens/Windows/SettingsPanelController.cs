/*
 * Builds the settings controls once and keeps their captions in step with the audio, vibration and
 * frame-rate state. The base class calls Wire from Build, on the first show or prewarm, and Wire
 * looks up the template's controls, attaches handlers and adds the buttons the code makes itself.
 * Each toggle flips the shared setting first and then calls RefreshTexts, which reads the state
 * back. The window holds no copy of a setting, only references to three buttons.
 */
using Kelvaris.Audio;
using Kelvaris.Core;
using Kelvaris.Engine.Runtime;
using Kelvaris.Engine.UI;
using Kelvaris.Localization;

namespace Kelvaris.UI;

/// <summary>
/// The settings window: sound on or off, the effects, ambience and music volumes, vibration, the 30/60 frame rate and
/// the language. A language change reloads the scene, so every text is rebuilt in the new language.
/// </summary>
public sealed class SettingsPanelController : WindowController, ISettingsWindow
{
    public const string TemplatePath = "ui/settings.ui.xml";
    public const string StylePath = "ui/settings.css";
    public const string FpsButtonName = "settings-fps";

    private Button? _sound;
    private Button? _haptics;
    private Button? _fps;

    protected override string OverlayName => "settings-overlay";

    protected override string WindowTitle => "Settings panel";

    /// <summary>Adds the window to a document's object with the shipped template and sheet.</summary>
    public static SettingsPanelController AddTo(UiDocument document) =>
        AddTo<SettingsPanelController>(document, TemplatePath, StylePath);

    /// <summary>Switches to another language and reloads the scene in it; the language in use changes nothing.</summary>
    public static void ChangeLanguage(Language language)
    {
        // Without this check, pressing the button of the active language would reload the scene
        // for nothing.
        if (language == Loc.Current)
            return;
        Loc.Set(language);
        SceneLoader.Load(EngineRuntime.RequireCurrent().Scenes.ActiveSceneName);
    }

    public void Open() => Nav?.Open(this);

    protected override void Wire(UiElement overlay)
    {
        OnClick(overlay.Find<Button>("settings-close"), Close);
        _sound = overlay.Find<Button>("settings-sound");
        OnClick(_sound, ToggleSound);
        WireVolume(overlay, "vol-effects", () => AudioVolumes.Effects, v => AudioVolumes.Effects = v);
        WireVolume(overlay, "vol-ambient", () => AudioVolumes.Ambient, v => AudioVolumes.Ambient = v);
        var music = WireVolume(overlay, "vol-music", () => AudioVolumes.Music, v => AudioVolumes.Music = v);
        // With no music to control, the whole settings row is hidden when the slider sits directly
        // in one, so its caption goes too; otherwise just the slider is.
        if (music is not null && !MusicDirector.Instance.HasMusic)
            (music.Parent?.HasClass("settings-row") == true ? music.Parent : music).Style.Display = Display.None;
        _haptics = overlay.Find<Button>("settings-haptics");
        OnClick(_haptics, ToggleHaptics);
        _fps = AddFpsButton(_haptics);
        AddLanguageButtons(overlay.Find("settings-language"));
        RefreshTexts();
    }

    private static Slider? WireVolume(UiElement overlay, string name, Func<float> read, Action<float> write)
    {
        var slider = overlay.Find<Slider>(name);
        if (slider is null)
            return null;
        // The stored volume is shown without raising a change event, so opening the window never
        // writes a setting back.
        slider.SetValueWithoutNotify(read());
        slider.AddHandler<ChangeEvent<float>>(e => write(e.NewValue));
        return slider;
    }

    /// <summary>The frame-rate switch sits right after the vibration switch and looks like it.</summary>
    private HitButton? AddFpsButton(Button? haptics)
    {
        // Without the vibration button there is no place or look to copy, so the result is null
        // and RefreshTexts skips the frame-rate caption.
        if (haptics?.Parent is not { } parent)
            return null;
        var fps = new HitButton(ToggleFps) { Name = FpsButtonName };
        foreach (var name in haptics.ClassList)
            fps.AddClass(name);
        // Inserting at the index plus one puts it directly behind: with vibration at index 2, the
        // new button gets 3 and later siblings move up.
        parent.Insert(parent.IndexOf(haptics) + 1, fps);
        return fps;
    }

    private static void AddLanguageButtons(UiElement? box)
    {
        if (box is null)
            return;
        foreach (var language in Enum.GetValues<Language>())
        {
            var button = ButtonOf(() => ChangeLanguage(language), Loc.NativeName(language), "btn", "btn-secondary", "btn-small", "settings-lang");
            // The mark is set once, at build time; it need not move afterwards because
            // ChangeLanguage reloads the scene.
            button.EnableClass("selected", language == Loc.Current);
            box.Add(button);
        }
    }

    private void ToggleSound()
    {
        AudioService.Instance.Muted = !AudioService.Instance.Muted;
        RefreshTexts();
    }

    private void ToggleHaptics()
    {
        Haptics.Enabled = !Haptics.Enabled;
        RefreshTexts();
        // Checked after the flip, so the sample tap comes when vibration has just been switched
        // on, not off.
        if (Haptics.Enabled)
            Haptics.Tap();
    }

    private void ToggleFps()
    {
        FrameRate.SetSmooth(!FrameRate.IsSmooth);
        RefreshTexts();
    }

    private void RefreshTexts()
    {
        // Captions name the present state, not what a press will do: muted shows the sound_off
        // text. A button absent from the template is null and skipped.
        if (_sound is not null)
            _sound.Text = Loc.Get(AudioService.Instance.Muted ? "profile.sound_off" : "profile.sound_on");
        if (_haptics is not null)
            _haptics.Text = Loc.Get(Haptics.Enabled ? "profile.haptics_on" : "profile.haptics_off");
        if (_fps is not null)
            _fps.Text = Loc.Get(FrameRate.IsSmooth ? "settings.fps_60" : "settings.fps_30");
    }
}
