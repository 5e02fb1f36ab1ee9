using System.Numerics;
using Kelvaris.Core;
using Kelvaris.Engine.Headless;
using Kelvaris.Engine.Input;
using Kelvaris.Engine.Runtime;
using Kelvaris.Engine.UI;
using Kelvaris.Localization;
using Kelvaris.UI;
using Kelvaris.UI.Navigation;

namespace Kelvaris.Client.Screens.Tests.Windows;

/// <summary>
/// A headless home-like scene: a 1280 × 720 panel at scale 1, one UI document with the shipped kit, the services root
/// and scripted input. The content is the shipped one, or a copy without some of its folders.
/// </summary>
public sealed class HeadlessWindowRig : IDisposable
{
    public const int Width = 1280;
    public const int Height = 720;
    public const string SceneName = "Home";

    private const string RootTemplate = """
        <Template>
          <Element name="root" style="position: absolute; left: 0; top: 0; right: 0; bottom: 0;"/>
        </Template>
        """;

    private readonly string? _contentCopy;

    public HeadlessWindowRig(Language language = Language.En, params string[] withoutFolders)
    {
        _contentCopy = withoutFolders.Length == 0 ? null : CopyContent(withoutFolders);
        Host = new HeadlessHost(resourceRoot: _contentCopy ?? ContentRoot);
        Input = new ScriptedInputSource(Width, Height);
        InputSystem.Install(Host.Runtime, Input);
        Ui = UiSystem.Install(Host.Runtime, new FixedAdvanceTextMeasurer(),
            new PanelSettings { ReferenceResolution = new Vector2(Width, Height), Match = 0 });
        Runtime.Scenes.Register(SceneName, BuildScene);
        Runtime.Scenes.Load(SceneName);
        Host.RunFrame();
        Loc.Set(language);
        Services = GameServices.Instance;
        Host.RunFrame();
    }

    public static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    public HeadlessHost Host { get; }
    public ScriptedInputSource Input { get; }
    public UiSystem Ui { get; }
    public EngineRuntime Runtime => Host.Runtime;
    public GameServices Services { get; }
    public GameStore Store => Services.Store;

    /// <summary>The scene's document; a scene reload makes a new one.</summary>
    public UiDocument Document => Runtime.Scenes.ActiveScene.Roots.Select(r => r.GetComponent<UiDocument>()).First(d => d is not null)!;

    public UiNavigator Navigator => UiNavigator.For(Document)!;

    /// <summary>How many scene loads have built the scene.</summary>
    public int SceneBuilds { get; private set; }

    public UiElement Find(string name) => Document.Root!.Find(name) ?? throw new InvalidOperationException("no element " + name);

    public T Find<T>(string name) where T : UiElement => Document.Root!.Find<T>(name) ?? throw new InvalidOperationException("no " + name);

    /// <summary>Lays the tree out, then clicks the centre of an element as a mouse would.</summary>
    public void Click(UiElement element)
    {
        Host.RunFrame();
        var centre = element.WorldBound.Center;
        Input.MouseDown(new Vector2(centre.X, Height - centre.Y)).NextFrame().MouseUp();
        Host.RunFrames(2);
    }

    /// <summary>Whether the element is shown as the windows set it, inline.</summary>
    public static bool IsShown(UiElement element) => element.Style.Display != Display.None;

    /// <summary>The texts of the text elements under an element, in tree order.</summary>
    public static string[] Texts(UiElement element) => element.FindAll<TextElement>().Select(t => t.Text).Where(t => t.Length > 0).ToArray();

    public void Dispose()
    {
        Host.Dispose();
        if (_contentCopy is not null)
            Directory.Delete(_contentCopy, recursive: true);
    }

    private void BuildScene(Scene scene)
    {
        SceneBuilds++;
        var holder = new SceneObject("ui", Runtime);
        var document = holder.AddComponent<UiDocument>();
        document.Template = UiTemplate.Parse(RootTemplate, "home.ui.xml");
        holder.AddComponent<UiKit>().kit = Ui.Assets.LoadStyleSheet("ui/kit.css");
    }

    private static string CopyContent(string[] withoutFolders)
    {
        var copy = Path.Combine(Path.GetTempPath(), "kelvaris-content-" + Guid.NewGuid().ToString("N"));
        foreach (var file in Directory.EnumerateFiles(ContentRoot, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(ContentRoot, file);
            if (withoutFolders.Any(f => relative.StartsWith(f + Path.DirectorySeparatorChar, StringComparison.Ordinal)))
                continue;
            var target = Path.Combine(copy, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return copy;
    }
}
