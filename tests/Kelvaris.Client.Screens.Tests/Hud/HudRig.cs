using System.Collections.Concurrent;
using System.Numerics;
using Kelvaris.Audio;
using Kelvaris.Core;
using Kelvaris.Engine.Audio;
using Kelvaris.Engine.Headless;
using Kelvaris.Engine.Input;
using Kelvaris.Engine.Runtime;
using Kelvaris.Engine.UI;
using Kelvaris.Map;
using Kelvaris.Net;
using Kelvaris.Persistence;
using Kelvaris.Server;
using Kelvaris.UI;

namespace Kelvaris.Client.Screens.Tests.Hud;

/// <summary>One at a time, forced by <c>ServerClient.ClockSampled</c>: the HUD's calls sample the clock of every services root in the process.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class HudCollection
{
    public const string Name = "Home HUD";
}

/// <summary>
/// The home scene with its HUD on a headless window (1280 × 720, scripted pointer, the shipped content and sounds)
/// with the store holding a new game shaped by the test. A test may give its own HUD template. With a server, the real
/// game server runs in process on a free port (whose sign-in soon replaces the shaped game); without one, every
/// request goes to a closed port and fails, so the shaped game stays.
/// </summary>
internal sealed class HudRig : IDisposable
{
    private readonly ServerRig? _server;

    public const string ClosedPort = "http://127.0.0.1:9";

    public HudRig(Action<GameStateDto>? shape = null, string? template = null, bool serve = false, Action<Scene>? more = null)
    {
        if (serve)
        {
            _server = ServerRig.Start();
            _server.Server.RequestArrived += seen => Requests.Enqueue(seen.Target);
        }
        (Host, Input) = HomeHostRig.Start(shape, Audio, Server?.BaseUrl ?? ClosedPort);
        var custom = template is null ? null : UiTemplate.Parse(template, "hud-test.ui.xml");
        Runtime.Scenes.Register(HomeScene.Name, scene =>
        {
            HomeScene.Build(scene);
            HomeHud.Build(scene, custom);
            more?.Invoke(scene);
        });
        LoadHome();
    }

    public GameServer? Server => _server?.Server;
    public RecordingAudioOutput Audio { get; } = new(new ManualAudioClock());
    public HeadlessHost Host { get; }
    public ScriptedInputSource Input { get; }
    public EngineRuntime Runtime => Host.Runtime;
    public GameStore Store => GameServices.Instance.Store;
    public GameStateDto State => Store.State!;

    /// <summary>The path of every request the server took, in order.</summary>
    public ConcurrentQueue<string> Requests { get; } = new();

    public int StatusRequests => Requests.Count(p => p == "/v1/reports");

    public HudController Hud => Runtime.Scenes.FindFirst<HudController>()!;

    public UiElement Root => Hud.SceneObject.GetComponent<UiDocument>()!.Root!;

    public T Find<T>(string name)
        where T : UiElement => Root.Find<T>(name)!;

    public int Sounds => AudioService.Instance.PlayCount;

    /// <summary>(Re)loads the home scene and runs its first frame.</summary>
    public void LoadHome()
    {
        Runtime.Scenes.Load(HomeScene.Name);
        Host.RunFrame();
    }

    /// <summary>Runs frames until the condition holds, giving the server time to answer.</summary>
    public void RunUntil(Func<bool> condition)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!condition() && waited.Elapsed < TimeSpan.FromSeconds(20))
        {
            Host.RunFrame();
            Thread.Sleep(5);
        }
    }

    public void Click(UiElement element) => HomeHostRig.Click(Host, Input, element);

    public static bool IsShown(UiElement? element) => element is not null && element.Style.Display != Display.None;

    public void Dispose()
    {
        Host.Dispose();
        _server?.Dispose();
    }
}

/// <summary>The text of the first label with the class under an element.</summary>
internal static class HudElementRig
{
    public static string LabelText(this UiElement element, string className) => ((Label)element.FindClass(className)!).Text;
}
