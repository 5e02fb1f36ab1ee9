using Kelvaris.Audio;
using Kelvaris.Engine.Runtime;
using Kelvaris.Engine.UI;
using Kelvaris.Localization;
using Kelvaris.UI.Navigation;

namespace Kelvaris.UI;

/// <summary>
/// What the home scene's modal windows share: the document, template and sheet they are set up with, the one-time
/// build into the document root, and the screen operations the navigator calls. A window is built once, on its first
/// show or prewarm, and afterwards only shown and hidden.
/// </summary>
public abstract class WindowController : Component, IScreen
{
    /// <summary>The document whose navigator shows the window; the one on the same object when unset.</summary>
    public UiDocument? document;

    /// <summary>The window's element tree.</summary>
    public UiTemplate? template;

    /// <summary>The window's style sheet, added to the document root once.</summary>
    public StyleSheet? style;

    private UiElement? _overlay;

    public UiElement? Root => _overlay;

    /// <summary>The navigator of the window's document; null without a document.</summary>
    public UiNavigator? Nav => UiNavigator.For(document);

    /// <summary>The window is built and not hidden.</summary>
    public bool IsOpen => _overlay is not null && _overlay.Style.Display != Display.None;

    public virtual bool HasInnerView => false;

    /// <summary>The name of the template's element that becomes the window root.</summary>
    protected abstract string OverlayName { get; }

    /// <summary>The window's name in the warning about a missing document or template.</summary>
    protected abstract string WindowTitle { get; }

    /// <summary>Adds a window to a document's object with the shipped template and sheet.</summary>
    public static T AddTo<T>(UiDocument document, string templatePath, string stylePath)
        where T : WindowController, new()
    {
        ArgumentNullException.ThrowIfNull(document);
        var window = document.SceneObject.AddComponent<T>();
        window.document = document;
        var assets = UiSystem.Of(document.Runtime)?.Assets;
        window.template = assets?.LoadTemplate(templatePath);
        window.style = assets?.LoadStyleSheet(stylePath);
        return window;
    }

    public virtual bool TryCloseInnerView() => false;

    /// <summary>Closes this and every other open screen; the close button calls it.</summary>
    public void Close() => Nav?.CloseAll();

    /// <summary>Builds the window ahead of use when it is not built yet.</summary>
    public void Prewarm()
    {
        if (_overlay is null)
            Build();
    }

    /// <summary>Builds the tree once; false, with a warning, while the document or the template is missing.</summary>
    public bool Build()
    {
        if (_overlay is not null)
            return true;
        document ??= SceneObject.GetComponent<UiDocument>();
        if (document?.Root is not { } root || template is null || Instantiate(template, root) is not { } overlay)
        {
            Runtime.Logger.Warning($"[Kelvaris] {WindowTitle}: document/template missing");
            return false;
        }
        _overlay = overlay;
        Wire(overlay);
        Loc.Apply(overlay);
        overlay.Style.Display = Display.None;
        return true;
    }

    public void Show(object? argument)
    {
        if (!Build() || _overlay is null)
            return;
        BeforeShow(argument);
        _overlay.Style.Display = Display.Flex;
        _overlay.BringToFront();
        Play(SfxId.UiTap);
        AfterShow();
    }

    public void Hide()
    {
        if (_overlay is not null)
            _overlay.Style.Display = Display.None;
    }

    /// <summary>Looks up and wires the window's controls once, right after the tree is made.</summary>
    protected abstract void Wire(UiElement overlay);

    /// <summary>Fills the window for the argument it is opened with, before it is displayed.</summary>
    protected virtual void BeforeShow(object? argument)
    {
    }

    /// <summary>Starts what runs once the window is on screen.</summary>
    protected virtual void AfterShow()
    {
    }

    protected override void OnWake() => document ??= SceneObject.GetComponent<UiDocument>();

    /// <summary>Plays a sound through the audio service.</summary>
    protected void Play(SfxId id) => AudioService.Instance.Play(id);

    /// <summary>A passive element or label: windows let only their buttons take the pointer.</summary>
    protected static T Passive<T>(T element, params string[] classes)
        where T : UiElement
    {
        element.PickMode = PickMode.Ignore;
        foreach (var name in classes)
            element.AddClass(name);
        return element;
    }

    /// <summary>A passive label with a text and classes.</summary>
    protected static Label Text(string text, params string[] classes) => Passive(new Label { Text = text }, classes);

    /// <summary>A kit button with an action, a text and classes.</summary>
    protected static HitButton ButtonOf(Action action, string text, params string[] classes)
    {
        var button = new HitButton(action) { Text = text };
        foreach (var name in classes)
            button.AddClass(name);
        return button;
    }

    /// <summary>Runs an action on a button's clicks; a missing button is skipped.</summary>
    protected static void OnClick(Button? button, Action action)
    {
        if (button is not null)
            button.Clicked += action;
    }

    /// <summary>A sprite resource path as an element's picture; a missing path leaves the element without one.</summary>
    protected static void SetPicture(UiElement? element, string? picture)
    {
        if (element is not null)
            element.Style.BackgroundImage = string.IsNullOrEmpty(picture) ? StyleImage.None : StyleImage.FromPath(picture);
    }

    private UiElement? Instantiate(UiTemplate windowTemplate, UiElement root)
    {
        if (style is not null && !root.StyleSheets.Contains(style))
            root.StyleSheets.Add(style);
        var tree = windowTemplate.Instantiate();
        var overlay = tree.Name == OverlayName ? tree : tree.Find(OverlayName);
        if (overlay is null)
            return null;
        root.Add(overlay);
        return overlay;
    }
}
