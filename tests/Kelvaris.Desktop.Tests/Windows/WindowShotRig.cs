using Kelvaris.Engine.Runtime;
using Kelvaris.Engine.UI;
using Kelvaris.Localization;
using Kelvaris.Map;
using Kelvaris.Persistence;
using Kelvaris.UI;

namespace Kelvaris.Desktop.Tests.Windows;

/// <summary>
/// A home window over the home scene in the real window: the game state shaped by the test, a UI document with the kit
/// made once the scene runs, the window opened on it, and screenshots at chosen frames.
/// </summary>
internal sealed class WindowShotRig : IDisposable
{
    public const int OpenFrame = 4;

    private readonly WindowRig _rig = new(ui: true);

    public EngineRuntime Runtime => _rig.Runtime;

    public UiDocument? Document { get; private set; }

    public void LoadGame(Language language, Action<GameStateDto> shape)
    {
        Loc.Set(language);
        _rig.LoadGame(shape);
    }

    /// <summary>Opens the window that <paramref name="open"/> adds to the document, calls <paramref name="everyFrame"/> and shoots.</summary>
    public List<string> Shoot(Action<UiDocument> open, Action<int>? everyFrame, params (int Frame, string Name)[] shots) =>
        _rig.Shoot(HomeScene.Name, frame =>
        {
            if (frame == OpenFrame)
            {
                var holder = new SceneObject("home-ui", Runtime);
                Document = holder.AddComponent<UiDocument>();
                Document.Template = UiTemplate.Parse(
                    """<Template><Element name="root" style="position: absolute; left: 0; top: 0; right: 0; bottom: 0;"/></Template>""",
                    "home.ui.xml");
                holder.AddComponent<UiKit>().kit = UiSystem.Of(Runtime)!.Assets.LoadStyleSheet("ui/kit.css");
                open(Document);
            }
            everyFrame?.Invoke(frame);
        }, shots);

    /// <summary>Every text of the window that still shows a strings-table key or that reaches past the window's panel.</summary>
    public static List<string> Faults(UiElement panel)
    {
        var faults = new List<string>();
        var box = panel.WorldBound;
        foreach (var text in panel.FindAll<TextElement>())
        {
            if (text.Style.Display == Display.None || text.Text.Length == 0 || Hidden(text))
                continue;
            var bound = text.WorldBound;
            if (System.Text.RegularExpressions.Regex.IsMatch(text.Text, @"^#?[a-z]+\.[a-z_0-9]+$"))
                faults.Add("key shown: " + text.Text);
            if (bound.X < box.X - 30 || bound.XMax > box.XMax + 30 || bound.Y < box.Y - 50 || bound.YMax > box.YMax + 30)
                faults.Add($"outside the panel: {text.Text} {bound} in {box}");
        }
        foreach (var sub in panel.FindAllClass("shop-card-sub"))
        {
            if (sub.Parent?.FindClass("shop-buy") is { } buy && sub.WorldBound.YMax > buy.WorldBound.Y)
                faults.Add($"sub-line under the buy button: {((TextElement)sub).Text}");
        }
        return faults;
    }

    public void Dispose() => _rig.Dispose();

    private static bool Hidden(UiElement element)
    {
        for (var e = element; e is not null; e = e.Parent)
        {
            if (e.Style.Display == Display.None || e.ResolvedStyle.Display == Display.None)
                return true;
        }
        return false;
    }
}
