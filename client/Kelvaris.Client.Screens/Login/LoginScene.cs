using Kelvaris.Art;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Runtime;
using Kelvaris.Engine.UI;
using Kelvaris.Map;

namespace Kelvaris.UI;

/// <summary>The start scene "Login": a camera over the night sky and the login screen's document with its kit.</summary>
public static class LoginScene
{
    public const string Name = "Login";
    public const string TemplatePath = "ui/login.ui.xml";
    public const string StylePath = "ui/login.css";
    public const string KitPath = "ui/kit.css";
    public const string ObjectName = "Login";
    public const float CameraSize = 6f;

    public static readonly Color Sky = new(0.03f, 0.04f, 0.09f, 1f);

    /// <summary>
    /// Registers the scene; with a start problem (asked for at each build's first frame, so the scene can be built while
    /// the built-in server is still starting), the login shows it instead of signing in.
    /// </summary>
    public static void Register(SceneManager scenes, Func<StartProblem?>? problem = null)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        scenes.Register(Name, scene => Build(scene, null).findStartProblem = problem);
    }

    public static void Build(Scene scene) => Build(scene, null);

    /// <summary>Builds the scene with its start problem, if any; returns its controller.</summary>
    public static LoginController Build(Scene scene, StartProblem? problem)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var runtime = EngineRuntime.RequireCurrent();
        // The camera only clears the screen behind the document: the login shows no world.
        SceneCamera.Create(runtime, CameraSize).BackgroundColor = Sky;

        var screen = new SceneObject(ObjectName, runtime);
        screen.SetActive(false);
        screen.AddComponent<UiDocument>().Template = runtime.Resources.Load<UiTemplate>(TemplatePath);
        screen.AddComponent<UiKit>().kit = runtime.Resources.Load<StyleSheet>(KitPath);
        var login = screen.AddComponent<LoginController>();
        login.styleSheet = runtime.Resources.Load<StyleSheet>(StylePath);
        login.background = LoadingArt.Backdrop();
        login.wordmark = LoadingArt.Wordmark();
        login.startProblem = problem;
        screen.SetActive(true);
        return login;
    }
}
