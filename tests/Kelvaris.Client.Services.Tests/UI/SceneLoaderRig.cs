using Kelvaris.Client.Services.Tests.Localization;
using Kelvaris.Engine.Runtime;
using Kelvaris.Engine.UI;
using Kelvaris.UI;

namespace Kelvaris.Client.Services.Tests.UI;

/// <summary>
/// A headless window with the shipped loading screen (template and sheets) under a configuration the test chooses,
/// a small strings table with the loading texts and tips, and the scenes "Home", "WorldMap" and "Slow" (whose
/// preparation waits for <see cref="FinishSlow"/>).
/// </summary>
internal sealed class SceneLoaderRig : IDisposable
{
    public const string DefaultConfig = """
        {
          "panelSettings": { "ReferenceResolution": { "X": 1280, "Y": 720 } },
          "template": "ui/loading-screen.ui.xml",
          "kitStyle": "ui/kit.css",
          "style": "ui/loading-screen.css"
        }
        """;

    private readonly TaskCompletionSource _slow = new();

    public SceneLoaderRig(string? config = DefaultConfig, int tips = 10)
    {
        Loc = new LocRig(Table(tips), ui: true, files: content =>
        {
            foreach (var file in new[] { "ui/loading-screen.ui.xml", "ui/loading-screen.css", "ui/kit.css" })
                content.Write(file, File.ReadAllText(Path.Combine(ShippedContent.Root, file)));
            if (config is not null)
                content.Write(SceneLoader.ConfigPath + ".json", config);
        });
        var scenes = Runtime.Scenes;
        foreach (var name in new[] { "Home", "WorldMap" })
            scenes.Register(name, _ => Built.Add(name));
        scenes.Register("Slow", _ => Built.Add("Slow"), progress =>
        {
            progress.Report(0.5f);
            return _slow.Task;
        });
    }

    public LocRig Loc { get; }

    public EngineRuntime Runtime => Loc.Host.Runtime;

    /// <summary>The scenes built so far, in order.</summary>
    public List<string> Built { get; } = new();

    public SceneLoader Loader => SceneLoader.Current ?? throw new InvalidOperationException("No loader yet.");

    public UiElement Screen => Loader.Root!.Find("loading-screen")!;

    public bool Shown => Screen.ComputedStyle.Display == Display.Flex;

    public float Opacity => Screen.Style.Opacity ?? 1f;

    public float FillPercent => Loader.Root!.Find("loading-fill")!.Style.Width!.Value.Value;

    public string Tip => Loader.Root!.Find<Label>("loading-tip")!.Text;

    public string Caption => Loader.Root!.FindClass("loading-caption") is TextElement t ? t.Text : "";

    public void FinishSlow() => _slow.SetResult();

    public void RunFrame() => Loc.Host.RunFrame();

    public void RunFrames(int count) => Loc.Host.RunFrames(count);

    /// <summary>Runs frames until the scene change is over; the unscaled seconds from the call until then.</summary>
    public float RunUntilIdle(int maxFrames = 600)
    {
        var start = Runtime.Clock.UnscaledTime;
        Assert.True(Loc.Host.RunUntil(() => !SceneLoader.IsLoading, maxFrames), "the scene change did not end");
        return Runtime.Clock.UnscaledTime - start;
    }

    public void Dispose() => Loc.Dispose();

    private static string Table(int tips)
    {
        var rows = new List<string[]>
        {
            new[] { "loading.title", "Loading…", "Yüklənir…", "Загрузка…" },
            new[] { "loading.tip", "Tip", "Məsləhət", "Совет" },
        };
        for (var i = 1; i <= tips; i++)
            rows.Add(["tip." + i, "Tip " + i, "Məsləhət " + i, "Совет " + i]);
        return LocRig.Table([.. rows]);
    }
}
