using System.Collections.Concurrent;
using System.Numerics;
using Kelvaris.Core;
using Kelvaris.Engine.Headless;
using Kelvaris.Engine.Input;
using Kelvaris.Engine.Runtime;
using Kelvaris.Engine.UI;
using Kelvaris.Net;
using Kelvaris.Server;
using Kelvaris.UI;

namespace Kelvaris.Client.Screens.Tests.Login;

/// <summary>One at a time, forced by <c>ServerClient.ClockSampled</c>: the login's calls sample the clock of every services root in the process.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LoginCollection
{
    public const string Name = "Login";
}

/// <summary>
/// The login scene on a headless window (1280 × 720, scripted pointer and keys, the shipped content) against the real
/// game server in process on a free port, with a stand-in "Home" scene that records that it was loaded. The device's
/// stored preferences can be set before the scene opens.
/// </summary>
internal sealed class LoginRig : IDisposable
{
    private readonly ServerRig _server;
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    public LoginRig()
    {
        _server = ServerRig.Start();
        Server.RequestArrived += seen => Requests.Enqueue(seen.Target);
        Host = new HeadlessHost(resourceRoot: Path.Combine(AppContext.BaseDirectory, "content"));
        ProcessState.On(Host.Runtime, server: Server.BaseUrl);
        Input = new ScriptedInputSource(1280, 720);
        InputSystem.Install(Runtime, Input);
        UiSystem.Install(Runtime, new FixedAdvanceTextMeasurer(), new PanelSettings { ReferenceResolution = new Vector2(1280, 720), Match = 0 });
        LoginScene.Register(Runtime.Scenes);
        Runtime.Scenes.Register(LoginController.DefaultHomeScene, _ => HomeLoads++);
    }

    public GameServer Server => _server.Server;

    public HeadlessHost Host { get; }

    public ScriptedInputSource Input { get; }

    public EngineRuntime Runtime => Host.Runtime;

    /// <summary>The path of every request the server took, in order.</summary>
    public ConcurrentQueue<string> Requests { get; } = new();

    public int HomeLoads { get; private set; }

    public LoginController Login => Runtime.Scenes.FindFirst<LoginController>() ?? throw new InvalidOperationException("No login screen.");

    /// <summary>The login's view now; null once its scene is gone.</summary>
    public string? ShownView => Runtime.Scenes.FindFirst<LoginController>()?.ShownView;

    public UiElement Root => Login.SceneObject.GetComponent<UiDocument>()!.Root!;

    public string BusyText => Root.Find<Label>("busy-label")!.Text;

    public Label Toast => Root.Find<Label>("toast")!;

    public bool ToastShown => Toast.Style.Display != Display.None;

    public TextField Field => Root.Find<TextField>("name-field")!;

    public int NameRequests => Requests.Count(p => p == "/v1/profile/name");

    public void SetPreference(string key, string value)
    {
        Runtime.Preferences.SetString(key, value);
        Runtime.Preferences.Save();
    }

    /// <summary>A device id the server knows, with the name it took (none for null); its id is stored on this device.</summary>
    public string KnownDevice(string? name)
    {
        var device = "known-device-" + Guid.NewGuid().ToString("N");
        using var http = new HttpClient { BaseAddress = new Uri(Server.BaseUrl) };
        var auth = http.PostAsync("/v1/auth/device", Json($"{{\"deviceId\":\"{device}\",\"platform\":\"Linux\"}}")).GetAwaiter().GetResult();
        var token = System.Text.Json.JsonDocument.Parse(auth.Content.ReadAsStringAsync().GetAwaiter().GetResult()).RootElement.GetProperty("token").GetString();
        if (name is not null)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "/v1/profile/name") { Content = Json($"{{\"name\":\"{name}\"}}") };
            request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
            Assert.True(http.SendAsync(request).GetAwaiter().GetResult().IsSuccessStatusCode);
        }

        SetPreference(DeviceIdentity.DeviceKey, device);
        Requests.Clear();
        return device;
    }

    /// <summary>Opens the login scene and runs until its sign-in has answered.</summary>
    public LoginRig Open()
    {
        Runtime.Scenes.Load(LoginScene.Name);
        Host.RunFrame();
        Assert.True(Host.RunUntilReal(() => Login.IsSignedIn || (!Login.IsBusy && Requests.Contains("/v1/auth/device")), Patience), "no sign-in answer");
        Host.RunFrames(2);
        return this;
    }

    /// <summary>Presses and releases the mouse over the middle of the element.</summary>
    public void Click(string name)
    {
        var bound = Root.Find(name)!.WorldBound;
        var at = new Vector2(bound.Center.X, 720 - bound.Center.Y);
        Input.MouseMove(at).NextFrame().MouseDown(at).NextFrame().MouseUp();
        Host.RunFrames(4);
    }

    /// <summary>The guest choice, then the name typed into the field.</summary>
    public void TypeName(string name)
    {
        Click("guest-button");
        Input.TypeText(name);
        Host.RunFrames(2);
    }

    public void Press(Key key)
    {
        Input.PressKey(key);
        Host.RunFrames(2);
    }

    /// <summary>Runs until the running request has answered.</summary>
    public void WaitIdle() => Assert.True(Host.RunUntilReal(() => !Login.IsBusy, Patience), "the request did not end");

    public void RunSeconds(double seconds) => Host.RunFor(seconds);

    public void Dispose()
    {
        Host.Dispose();
        _server.Dispose();
    }

    private static StringContent Json(string text) => new(text, System.Text.Encoding.UTF8, "application/json");
}
