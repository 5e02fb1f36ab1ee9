using System.Collections;
using System.Runtime.CompilerServices;
using Kelvaris.Art;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Runtime;
using Kelvaris.Engine.UI;
using Kelvaris.Localization;

namespace Kelvaris.UI;

/// <summary>
/// Every scene change of the client: the loading screen fades in, the next scene loads while the bar fills under a
/// random tip, the screen stays up at least its minimum time and fades out over the new scene. The loader is made on
/// the first <see cref="Load"/> from the "LoadingScreenConfig" asset and kept for the run; without that asset scenes
/// load at once, plainly. A change cannot be interrupted, but none is lost: a <see cref="Load"/> during one is held and
/// runs, in the order asked, once the running one has loaded its scene, under the screen that is still up. A request for
/// the scene the loader is already on its way to is that same change.
/// </summary>
public sealed class SceneLoader : Component
{
    public const string ConfigPath = "LoadingScreenConfig";
    public const string ObjectName = "SceneLoader";
    public const int SortingOrder = 1000;
    public const float MinFadeSeconds = 0.05f;
    public const string MissingConfigWarning = "SceneLoader: LoadingScreenConfig missing, plain scene loads";
    public const string TipPrefix = "tip.";

    // The engine's load progress stops here until the scene activates; the bar is full at that point.
    private const float ActivationProgress = 0.9f;

    // One loader per engine runtime: the game has one runtime, and tests side by side each have their own.
    private static readonly ConditionalWeakTable<EngineRuntime, SceneLoader> Instances = new();

    private LoadingScreenConfig? _cfg;
    private UiElement? _root;
    private UiElement? _screen;
    private UiElement? _fill;
    private TextElement? _tip;
    private readonly Queue<string> _held = new();
    private string? _loadingName;
    private bool _busy;
    private int _lastTip = -1;

    /// <summary>Whether the loader exists and a scene change runs.</summary>
    public static bool IsLoading => Current is { _busy: true };

    /// <summary>The current runtime's loader; null before the first scene change made it.</summary>
    public static SceneLoader? Current =>
        EngineRuntime.Current is { } runtime && Instances.TryGetValue(runtime, out var loader) && loader.IsAlive ? loader : null;

    /// <summary>The root of the loading screen's document; null when the window has no UI.</summary>
    public UiElement? Root => _root;

    /// <summary>The scene changes waiting for the running one, in the order they run.</summary>
    public IReadOnlyCollection<string> Held => _held;

    /// <summary>Changes to the named scene behind the loading screen; while a change runs, once it has loaded its scene.</summary>
    public static void Load(string sceneName)
    {
        var loader = Current ?? Create();
        if (loader is null)
        {
            EngineRuntime.RequireCurrent().Scenes.Load(sceneName);
            return;
        }
        if (!loader._busy)
        {
            loader.StartTask(loader.Change(sceneName));
            return;
        }
        // A change asked for now would be lost if dropped: a battle the server has opened, say, whose reply came back
        // while the map's own change still held the screen.
        var last = loader._held.Count > 0 ? loader._held.Last() : loader._loadingName;
        if (!string.Equals(last, sceneName, StringComparison.Ordinal))
            loader._held.Enqueue(sceneName);
    }

    /// <summary>Builds the loading screen before the first scene change, so that change does not wait for it to be made.</summary>
    public static void Prepare() => _ = Current ?? Create();

    /// <summary>Makes the loader from its configuration; null, with a warning, when the configuration is missing or incomplete.</summary>
    private static SceneLoader? Create()
    {
        var runtime = EngineRuntime.RequireCurrent();
        var cfg = runtime.Resources.LoadJson<LoadingScreenConfig>(ConfigPath);
        if (cfg?.panelSettings is null || cfg.template is null)
        {
            runtime.Logger.Warning(MissingConfigWarning);
            return null;
        }
        var holder = new SceneObject(ObjectName, runtime);
        holder.SetActive(false);
        holder.KeepAcrossLoads();
        var document = holder.AddComponent<UiDocument>();
        document.Template = cfg.template;
        document.SortingOrder = SortingOrder;
        var loader = holder.AddComponent<SceneLoader>();
        loader._cfg = cfg;
        Instances.AddOrUpdate(runtime, loader);
        holder.SetActive(true);
        loader.BuildScreen(document.Root);
        return loader;
    }

    private void BuildScreen(UiElement? root)
    {
        _root = root;
        if (root is null || _cfg is null)
            return;
        AddSheet(root, _cfg.kitStyle);
        AddSheet(root, _cfg.style);
        root.PickMode = PickMode.Ignore;
        SetPicture(root.Find("loading-art"), _cfg.art, LoadingArt.Backdrop);
        SetPicture(root.Find("loading-wordmark"), _cfg.wordmark, LoadingArt.Wordmark);
        _screen = root.Find("loading-screen");
        _fill = root.Find("loading-fill");
        _tip = root.Find("loading-tip") as TextElement;
        Loc.Apply(root);
        Show(false, 0f);
    }

    /// <summary>
    /// The scene change, on unscaled time: fade in, load, hold for the minimum time, then every change held meanwhile
    /// under the same screen, and fade out; a change asked for during the fade-out starts again from its fade-in.
    /// </summary>
    private IEnumerator Change(string sceneName)
    {
        _busy = true;
        for (string? next = sceneName; next is not null; next = _held.Count > 0 ? _held.Dequeue() : null)
        {
            var fade = MathF.Max(MinFadeSeconds, _cfg!.fadeSeconds);
            _loadingName = next;
            Begin();
            for (var t = 0f; t < fade; t += Clock.UnscaledDeltaTime)
            {
                Show(true, t / fade);
                yield return null;
            }
            Show(true, 1f);
            while (next is not null)
            {
                yield return LoadShown(next);
                next = _held.Count > 0 ? _held.Dequeue() : null;
                if (next is not null)
                {
                    _loadingName = next;
                    Begin();
                }
            }
            for (var t = 0f; t < fade; t += Clock.UnscaledDeltaTime)
            {
                Show(true, 1f - t / fade);
                yield return null;
            }
            Show(false, 0f);
        }
        _busy = false;
    }

    /// <summary>A fresh tip and an empty bar, in the language of now: a language change made since the last change shows.</summary>
    private void Begin()
    {
        Loc.Apply(_root);
        if (_tip is not null)
            _tip.Text = NextTip();
        SetProgress(0f);
    }

    /// <summary>One scene loaded under the fully shown screen, which then stays up for the minimum time.</summary>
    private IEnumerator LoadShown(string sceneName)
    {
        var shownAt = Clock.UnscaledTime;
        // An unknown scene is logged as an error by the scene manager; the screen then fades back over this scene.
        var load = Runtime.Scenes.LoadAsync(sceneName);
        _loadingName = null;
        while (load is { IsDone: false })
        {
            SetProgress(load.Progress / ActivationProgress);
            yield return null;
        }
        SetProgress(1f);
        while (Clock.UnscaledTime - shownAt < _cfg!.minSeconds)
            yield return null;
    }

    /// <summary>A random tip's text, never the one shown last when there are two or more.</summary>
    private string NextTip()
    {
        var count = _cfg!.tipCount;
        if (count <= 0)
            return "";
        var r = Runtime.Random.Range(0, count);
        if (r == _lastTip)
            r = (r + 1) % count;
        _lastTip = r;
        return Loc.Get(TipPrefix + (r + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private void Show(bool on, float opacity)
    {
        if (_screen is null)
            return;
        _screen.Style.Display = on ? Display.Flex : Display.None;
        _screen.Style.Opacity = opacity;
        _screen.PickMode = on ? PickMode.Position : PickMode.Ignore;
    }

    private void SetProgress(float k)
    {
        if (_fill is not null)
            _fill.Style.Width = Length.Percent(Math.Clamp(k, 0f, 1f) * 100f);
    }

    private static void AddSheet(UiElement root, StyleSheet? sheet)
    {
        if (sheet is not null && !root.StyleSheets.Contains(sheet))
            root.StyleSheets.Add(sheet);
    }

    /// <summary>The picture named by path, or the one drawn in code when the configuration names none.</summary>
    private static void SetPicture(UiElement? element, string? path, Func<Sprite> drawn)
    {
        if (element is not null)
            element.Style.BackgroundImage = string.IsNullOrEmpty(path) ? StyleImage.FromSprite(drawn()) : StyleImage.FromPath(path);
    }
}
