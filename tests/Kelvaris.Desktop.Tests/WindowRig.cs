using System.Numerics;
using Kelvaris.Core;
using Kelvaris.Desktop;
using Kelvaris.Engine.Runtime;
using Kelvaris.Engine.UI;
using Kelvaris.Persistence;
using Kelvaris.Platform.Desktop;
using Kelvaris.Platform.Desktop.Tests;
using Kelvaris.Platform.Desktop.UI;

namespace Kelvaris.Desktop.Tests;

/// <summary>
/// The game as the launcher composes it, in the real window, on a fresh data folder: a test shapes the state, opens a
/// scene and takes screenshots at chosen frames.
/// </summary>
internal sealed class WindowRig : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "kelvaris-window-" + Guid.NewGuid().ToString("N"));

    private readonly bool _ui;

    /// <summary>A rig whose window also shows the UI (laid out for 1280 × 720) when <paramref name="ui"/> is set.</summary>
    public WindowRig(bool ui = false)
    {
        _ui = ui;
        Runtime = new EngineRuntime(new EngineOptions { DataFolder = _data, LogToFile = false });
        Runtime.MakeCurrent();
        SceneRegistry.RegisterAll(Runtime.Scenes);
        GameServices.Ensure();
    }

    public EngineRuntime Runtime { get; }

    public GameStore Store => GameServices.Instance.Store;

    /// <summary>A new game shaped by the test, loaded into the store before the scene opens.</summary>
    public void LoadGame(Action<GameStateDto> shape)
    {
        var state = Store.Engine.NewGame(Store.Now, null);
        shape(state);
        Store.Load(state);
    }

    /// <summary>Opens the scene in the window and saves a screenshot at each of the given frames, then closes.</summary>
    public List<string> Shoot(string scene, params (int Frame, string Name)[] shots) => Shoot(scene, null, shots);

    /// <summary>As <see cref="Shoot(string, (int, string)[])"/>, calling <paramref name="everyFrame"/> with each drawn frame's number.</summary>
    public List<string> Shoot(string scene, Action<int>? everyFrame, params (int Frame, string Name)[] shots)
    {
        var saved = new List<string>();
        int last = shots.Max(s => s.Frame) + 2;
        using (var host = new DesktopHost(Runtime, new DesktopHostOptions { Title = "Kelvaris window test" }))
        {
            if (_ui)
                DesktopUi.Install(host, new PanelSettings { ReferenceResolution = new Vector2(1280, 720), Match = 0.5f });
            host.Started += _ => Runtime.Scenes.Load(scene);
            host.FrameDrawn += h =>
            {
                everyFrame?.Invoke(h.FrameCount);
                foreach (var (frame, name) in shots)
                {
                    if (h.FrameCount == frame)
                    {
                        string path = TestPaths.Screenshot(name);
                        File.Delete(path);
                        saved.Add(path);
                        _ = h.RequestScreenshot(path);
                    }
                }
                if (h.FrameCount == last)
                    h.Exit();
            };
            host.Run();
        }
        return saved;
    }

    public void Dispose()
    {
        Runtime.Dispose();
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
