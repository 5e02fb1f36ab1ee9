using System.Numerics;
using Kelvaris.Client.Screens.Tests.Net;
using Kelvaris.Core;
using Kelvaris.Engine.Audio;
using Kelvaris.Engine.Headless;
using Kelvaris.Engine.Input;
using Kelvaris.Engine.Runtime;
using Kelvaris.Engine.UI;
using Kelvaris.Localization;
using Kelvaris.Net;
using Kelvaris.Persistence;
using Kelvaris.Platform.Desktop.UI;

namespace Kelvaris.Desktop.Tests.UI.TextFit;

/// <summary>
/// The game's scenes on a headless host of a window's size, laid out as the launcher lays them out (the reference
/// resolution, halfway between width and height) with the shipped fonts measured at the size they are drawn, signed
/// in to a loopback server. A test opens screen after screen and gathers what <see cref="TextFitCheck"/> lists.
/// </summary>
internal sealed class TextFitRig : IDisposable
{
    private readonly FontTextMeasurer _measurer;
    private readonly SortedSet<string> _faults = new(StringComparer.Ordinal);

    public TextFitRig(Language language, int width, int height)
    {
        Server = new LoopbackRig();
        Host = new HeadlessHost(resourceRoot: Path.Combine(AppContext.BaseDirectory, "content"));
        ProcessState.On(Runtime, server: Server.BaseUrl);
        Input = new ScriptedInputSource(width, height);
        InputSystem.Install(Runtime, Input);
        AudioSystem.Install(Runtime, new RecordingAudioOutput(new ManualAudioClock()), new ManualAudioClock());
        UiSystem? ui = null;
        _measurer = FontTextMeasurer.ForFonts(Path.Combine(AppContext.BaseDirectory, "content", "fonts"), () => ui?.Panel.Scale ?? 1f);
        ui = UiSystem.Install(Runtime, _measurer, new PanelSettings { ReferenceResolution = LaunchedGame.ReferenceResolution, Match = 0.5f });
        Ui = ui;
        SceneRegistry.RegisterAll(Runtime.Scenes);
        GameServices.Ensure();
        Loc.Set(language);
    }

    public LoopbackRig Server { get; }
    public HeadlessHost Host { get; }
    public EngineRuntime Runtime => Host.Runtime;
    public ScriptedInputSource Input { get; }
    public UiSystem Ui { get; }
    public string PlayerId { get; private set; } = "";
    public GameStore Store => GameServices.Instance.Store;

    /// <summary>What the checks found so far, each once, with the screen it was seen on.</summary>
    public IReadOnlyCollection<string> Faults => _faults;

    /// <summary>Signs this device in, as the login screen would have.</summary>
    public void SignIn()
    {
        var (token, playerId) = Server.SignIn(DeviceIdentity.Commit());
        DeviceIdentity.Token = token;
        PlayerId = playerId;
    }

    /// <summary>A new game shaped by the test, loaded into the store and onto the server.</summary>
    public void LoadGame(Action<GameStateDto> shape)
    {
        var state = Store.Engine.NewGame(Store.Now, null);
        shape(state);
        Store.Load(state);
        Server.Server.ChangeState(PlayerId, s => shape(s));
    }

    /// <summary>Lets transitions and server replies settle (in real time for the replies), then checks the panel.</summary>
    public void Check(string screen, Func<bool>? ready = null)
    {
        Host.RunFor(1.0);
        if (ready is not null)
            Assert.True(Host.RunUntilReal(ready, LoopbackRig.Patience), screen + " did not become ready");
        Host.RunFor(0.6);
        CheckNow(screen);
    }

    /// <summary>Checks the panel as it is, for a screen that does not stay (the loading screen).</summary>
    public void CheckNow(string screen)
    {
        foreach (var fault in TextFitCheck.Faults(Ui.Panel.Root, _measurer))
            _faults.Add(screen + ": " + fault);
        Texts[screen] = TextFitCheck.Shown(Ui.Panel.Root).Count(e => e.ContentText is { Length: > 0 });
    }

    /// <summary>How many texts each checked screen showed: a screen that showed none was not checked at all.</summary>
    public Dictionary<string, int> Texts { get; } = [];

    /// <summary>Presses and releases the mouse over the middle of a shown element.</summary>
    public void Click(UiElement element)
    {
        Host.RunFrame();
        var centre = Ui.Panel.PanelToScreen(element.WorldBound.Center);
        var at = new Vector2(centre.X, Ui.Panel.ScreenSize.Y - centre.Y);
        Input.MouseMove(at).NextFrame().MouseDown(at).NextFrame().MouseUp();
        Host.RunFrames(4);
    }

    public T Find<T>()
        where T : Component => Runtime.Scenes.FindFirst<T>() ?? throw new InvalidOperationException("no " + typeof(T).Name + " in the scene");

    public void Dispose()
    {
        Host.Dispose();
        _measurer.Dispose();
        Server.Dispose();
    }
}
