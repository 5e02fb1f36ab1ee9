using Kelvaris.Client.Services.Tests.Input;
using Kelvaris.Engine.UI;
using Kelvaris.UI;
using Kelvaris.UI.Navigation;

namespace Kelvaris.Client.Services.Tests.Navigation;

/// <summary>
/// A scene's document with three screens: A and C fill the panel with a panel in the middle, B is a smaller box;
/// A and B have a "btn-close" in their header, C has none. The document carries the shipped kit, as in the game; the
/// navigator is the document's own.
/// </summary>
public sealed class NavigatorRig : IDisposable
{
    public const string Screens = """
        <Template>
          <Element name="screen-a" style="position: absolute; left: 0; top: 0; right: 0; bottom: 0; display: none;">
            <Element name="panel-a" style="position: absolute; left: 340px; top: 160px; width: 600px; height: 400px;">
              <Element name="header-a" style="flex-direction: row;"><Button name="btn-close" text="x"/></Element>
            </Element>
          </Element>
          <Element name="screen-b" style="position: absolute; left: 440px; top: 260px; width: 400px; height: 200px; display: none;">
            <Element name="header-b" style="flex-direction: row;"><Button name="btn-close" text="x"/></Element>
          </Element>
          <Element name="screen-c" style="position: absolute; left: 0; top: 0; right: 0; bottom: 0; display: none;">
            <Element name="panel-c" style="position: absolute; left: 340px; top: 160px; width: 600px; height: 400px;"/>
          </Element>
        </Template>
        """;

    public NavigatorRig()
    {
        Ui = new HeadlessUiRig();
        Document = Ui.AddDocument(Screens);
        Document.SceneObject.AddComponent<UiKit>().kit = Ui.Ui.Assets.LoadStyleSheet("ui/kit.css");
        Ui.Host.RunFrame();
        Navigator = UiNavigator.For(Document)!;
        A = new ScreenRig("A", Find("screen-a"), Log);
        B = new ScreenRig("B", Find("screen-b"), Log);
        C = new ScreenRig("C", Find("screen-c"), Log);
        Navigator.ModalOpened += () => Log.Add("opened");
        Navigator.ModalStateChanged += open => Log.Add($"modal({open})");
    }

    public HeadlessUiRig Ui { get; }
    public UiDocument Document { get; }
    public UiNavigator Navigator { get; }
    public List<string> Log { get; } = [];
    public ScreenRig A { get; }
    public ScreenRig B { get; }
    public ScreenRig C { get; }

    public UiElement Find(string name) => Document.Root!.Find(name)!;

    public Button? BackButtonOf(ScreenRig screen) => screen.Root!.Find<Button>("nav-back");

    /// <summary>Whether the element is shown as the navigator and the screens set it, inline.</summary>
    public static bool IsShown(UiElement element) => element.Style.Display != Display.None;

    /// <summary>Starts a change to an empty scene behind the shipped loading screen; the change runs for several frames.</summary>
    public void StartSceneChange()
    {
        Ui.Runtime.Scenes.Register("Next", _ => { });
        SceneLoader.Load("Next");
        Assert.True(SceneLoader.IsLoading);
    }

    /// <summary>Presses the back key in the next frame and runs it.</summary>
    public void PressBack()
    {
        Ui.Input.PressBack();
        Ui.Host.RunFrame();
    }

    /// <summary>Lays the tree out, then clicks the centre of an element.</summary>
    public void ClickOn(UiElement element)
    {
        Ui.Host.RunFrame();
        Ui.Click(HeadlessUiRig.CentreOf(element));
    }

    public void Dispose() => Ui.Dispose();
}
