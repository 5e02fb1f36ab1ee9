using Kelvaris.Engine.Audio;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Input;
using Kelvaris.Engine.Runtime;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Kelvaris.Platform.Desktop;

/// <summary>
/// The game window: a MonoGame DesktopGL window that runs the engine's frames at the target frame rate. Each
/// frame is one <see cref="EngineRuntime.RunFrame"/>: input comes from the mouse, keyboard and touch, the
/// render stage clears the window and draws every camera's draw list, and systems added to the render stage
/// after the host's (the UI) draw on top through <see cref="Canvas"/>. Sound goes to the sound device, or is
/// silent when there is none. The loop aims at the runtime's <c>App.TargetFrameRate</c>; losing and regaining
/// the window's focus sends the pause notices; closing the window quits the runtime, and quitting the runtime
/// ends <see cref="Run"/>. The host owns the runtime it is given and disposes it with itself.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private readonly HostGame _game;
    private readonly List<(string Path, TaskCompletionSource<string> Done)> _screenshots = [];
    private readonly DesktopInputSource? _windowInput;

    public DesktopHost(EngineRuntime runtime, DesktopHostOptions? options = null)
    {
        Runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        Options = options ?? new DesktopHostOptions();
        PendingGlContexts.Forget();
        WindowThread.Adopt();
        _game = new HostGame(this);
        Render = RenderSystem.Of(runtime) ?? RenderSystem.Install(runtime);
        Audio = AudioSystem.IsInstalled(runtime) ? AudioSystem.Of(runtime) : InstallSound(runtime);
        Input = InputSystem.Of(runtime) ?? InputSystem.Install(runtime, _windowInput = new DesktopInputSource(_game.Window));
        runtime.App.TargetFrameRate = Options.TargetFrameRate;
        FollowTargetFrameRate();
        runtime.QuitRequested += Exit;
    }

    public EngineRuntime Runtime { get; }
    public DesktopHostOptions Options { get; }
    public RenderSystem Render { get; }
    public AudioSystem Audio { get; }

    /// <summary>
    /// The window's input (installed by the host unless the runtime already had an input system). The game may wrap
    /// its <see cref="InputSystem.Source"/>, for instance in a <see cref="DebugScreenSource"/> that fakes a notch or an
    /// on-screen keyboard.
    /// </summary>
    public InputSystem Input { get; }

    public GraphicsDevice GraphicsDevice => _game.GraphicsDevice;

    /// <summary>GPU copies of engine textures; set once the window exists.</summary>
    public TextureCache? Textures { get; private set; }

    /// <summary>Text with the shipped fonts; set once the window exists.</summary>
    public DesktopText? Text { get; private set; }

    /// <summary>Screen-space drawing for render-stage systems; set once the window exists.</summary>
    public ScreenCanvas? Canvas { get; private set; }

    /// <summary>Draw calls the GPU was given for the last frame drawn (read in <see cref="FrameDrawn"/>).</summary>
    public long DrawCalls => GraphicsDevice.Metrics.DrawCount;

    /// <summary>Frames run since the window opened.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Frames per second the loop aims at: the runtime's <c>App.TargetFrameRate</c>, followed every frame.</summary>
    public int TargetFrameRate
    {
        get => Runtime.App.TargetFrameRate;
        set => Runtime.App.TargetFrameRate = value;
    }

    /// <summary>Raised once the window, graphics device, textures, text and canvas exist, before the first frame.</summary>
    public event Action<DesktopHost>? Started;

    /// <summary>Raised after every frame has been drawn, before it is shown.</summary>
    public event Action<DesktopHost>? FrameDrawn;

    /// <summary>Opens the window and runs frames until the window closes or <see cref="Exit"/> is called.</summary>
    public void Run()
    {
        WindowThread.Adopt();
        _game.Run();
    }

    public void Exit() => _game.Exit();

    /// <summary>Saves the back buffer as a PNG once the next frame has been drawn; completes with the path.</summary>
    public Task<string> RequestScreenshot(string path)
    {
        var done = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        _screenshots.Add((path, done));
        return done.Task;
    }

    public void Dispose()
    {
        Runtime.QuitRequested -= Exit;
        Canvas?.Dispose();
        Text?.Dispose();
        Textures?.Dispose();
        Audio.Dispose();
        _windowInput?.Dispose();
        _game.Dispose();
        PendingGlContexts.Forget();
        Runtime.Dispose();
    }

    private static AudioSystem InstallSound(EngineRuntime runtime)
    {
        var clock = new StopwatchAudioClock();
        return AudioSystem.Install(runtime, MonoGameAudioOutput.CreateOrSilent(runtime.Logger, clock), clock);
    }

    private void OnLoad()
    {
        Textures = new TextureCache(GraphicsDevice);
        Text = new DesktopText(Options.FontsDirectory, GraphicsDevice);
        Canvas = new ScreenCanvas(GraphicsDevice, Textures, Text);
        Runtime.AddSystem(FrameStage.Render, new DesktopRenderer(GraphicsDevice, Render, new WorldBatcher(GraphicsDevice, Textures)));
        Started?.Invoke(this);
    }

    private void OnDraw()
    {
        Runtime.MakeCurrent();
        FollowTargetFrameRate();
        Runtime.RunFrame();
        FrameCount++;
        FrameDrawn?.Invoke(this);
        SaveScreenshots();
    }

    private void OnExiting()
    {
        if (!Runtime.IsQuitting)
            Runtime.Quit();
    }

    private void FollowTargetFrameRate()
    {
        var target = TimeSpan.FromSeconds(1.0 / Runtime.App.TargetFrameRate);
        if (_game.TargetElapsedTime != target)
            _game.TargetElapsedTime = target;
    }

    private void SaveScreenshots()
    {
        if (_screenshots.Count == 0)
            return;
        foreach ((string path, TaskCompletionSource<string> done) in _screenshots.ToArray())
        {
            try
            {
                Screenshot.SaveBackBuffer(GraphicsDevice, path);
                done.SetResult(path);
            }
            catch (Exception ex)
            {
                Runtime.Logger.Error($"Screenshot '{path}' failed: {ex.Message}");
                done.SetException(ex);
            }
        }
        _screenshots.Clear();
    }

    private sealed class HostGame : Game
    {
        private readonly DesktopHost _host;
        private readonly GraphicsDeviceManager _graphics;

        public HostGame(DesktopHost host)
        {
            _host = host;
            _graphics = new GraphicsDeviceManager(this)
            {
                PreferredBackBufferWidth = host.Options.Width,
                PreferredBackBufferHeight = host.Options.Height,
                GraphicsProfile = GraphicsProfile.HiDef,
                // The stencil holds the UI's rounded clip shapes.
                PreferredDepthStencilFormat = DepthFormat.Depth24Stencil8,
                SynchronizeWithVerticalRetrace = false,
            };
            IsFixedTimeStep = true;
            IsMouseVisible = true;
            Window.Title = host.Options.Title;
            Window.AllowUserResizing = host.Options.Resizable;
            Window.ClientSizeChanged += OnResized;
            Exiting += (_, _) => _host.OnExiting();
            Activated += (_, _) => _host.Runtime.NotifyPause(false);
            Deactivated += (_, _) => _host.Runtime.NotifyPause(true);
        }

        protected override void LoadContent()
        {
            base.LoadContent();
            _host.OnLoad();
        }

        protected override void Draw(GameTime gameTime)
        {
            _host.OnDraw();
            base.Draw(gameTime);
        }

        private void OnResized(object? sender, EventArgs e)
        {
            Rectangle client = Window.ClientBounds;
            if (client.Width <= 0 || client.Height <= 0)
                return;
            if (_graphics.PreferredBackBufferWidth == client.Width && _graphics.PreferredBackBufferHeight == client.Height)
                return;
            _graphics.PreferredBackBufferWidth = client.Width;
            _graphics.PreferredBackBufferHeight = client.Height;
            _graphics.ApplyChanges();
        }
    }
}
