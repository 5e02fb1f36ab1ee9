using System.Runtime.CompilerServices;
using Kelvaris.Audio;
using Kelvaris.Engine.Runtime;
using Kelvaris.Engine.UI;

namespace Kelvaris.UI.Navigation;

/// <summary>
/// The modal screens of a scene's UI documents (one navigator serves a scene), the back key and the confirm dialog.
/// Screens open themselves through <see cref="For"/>; the navigator hides covered screens, adds a back button beside
/// each screen's "btn-close", goes back on a press on a screen's backdrop, and tells others whether a modal screen is open.
/// </summary>
public sealed partial class UiNavigator : Component, IModalState
{
    public const string EnterClass = "modal-enter";

    private const long EnterMs = 16;

    // One navigator per scene and one back key per frame are facts of a runtime, not of the process: each test host
    // (and the game's one runtime) keeps its own.
    private static readonly ConditionalWeakTable<EngineRuntime, RuntimeShared> Shared = new();

    private readonly ScreenStack<IScreen> _stack = new();
    private readonly List<Func<bool>> _backHandlers = [];
    private readonly Dictionary<IScreen, HitButton> _backButtons = [];
    private UiDocument? _document;
    private UiElement? _dialog;
    private Action? _rootBack;
    private bool _modalWasOpen;

    /// <summary>Raised on every <see cref="Open"/>.</summary>
    public event Action? ModalOpened;

    /// <summary>Raised with the new answer when whether a modal screen is open changes.</summary>
    public event Action<bool>? ModalStateChanged;

    public bool IsModalOpen => _stack.Count > 0;

    public bool IsDialogOpen => _dialog is not null;

    public IScreen? Top => _stack.Top;

    /// <summary>
    /// The navigator of a document: the scene's current one when it lies in the document's scene, else the one on the
    /// document's object, added there when missing. Null for no document.
    /// </summary>
    public static UiNavigator? For(UiDocument? document)
    {
        if (document is null)
            return null;
        if (SharedOf(document.Runtime).Current is { IsAlive: true } current && current.SceneObject.Scene == document.SceneObject.Scene)
            return current;
        return document.SceneObject.GetComponent<UiNavigator>() ?? document.SceneObject.AddComponent<UiNavigator>();
    }

    /// <summary>Opens a screen, or brings an open one back to the top; a second open of the top refreshes it with the new argument.</summary>
    public void Open(IScreen? screen, object? argument = null)
    {
        if (screen is null)
            return;
        CloseDialog();
        IScreen? previousTop = _stack.Top;
        foreach (IScreen hidden in _stack.Open(screen, argument))
            hidden.Hide();
        screen.Show(argument);
        if (screen != previousTop)
            Present(screen);
        Refresh();
        ModalOpened?.Invoke();
        UpdateModalState();
    }

    /// <summary>One step back: the top screen's inner view, else the top screen itself.</summary>
    public void Back()
    {
        if (_stack.Top is not { } top)
            return;
        if (top.TryCloseInnerView())
        {
            Refresh();
            return;
        }
        _stack.Pop()!.Value.Screen.Hide();
        if (_stack.Top is { } next)
        {
            next.Show(_stack.TopArg);
            Present(next);
        }
        Refresh();
        UpdateModalState();
    }

    /// <summary>Closes the dialog and every screen; the screens' close buttons call it.</summary>
    public void CloseAll()
    {
        CloseDialog();
        foreach (IScreen screen in _stack.Clear())
            screen.Hide();
        UpdateModalState();
    }

    /// <summary>Adds a handler that returns true when it took the back key; handlers are asked newest first.</summary>
    public void AddBackHandler(Func<bool>? handler)
    {
        if (handler is not null)
            _backHandlers.Add(handler);
    }

    /// <summary>What the back key does when nothing else takes it, instead of asking to quit.</summary>
    public void SetRootBack(Action? action) => _rootBack = action;

    /// <summary>Shows the top screen's back button while there is a screen to go back to or an inner view to close.</summary>
    public void Refresh()
    {
        if (_stack.Top is { } top && _backButtons.TryGetValue(top, out HitButton? button))
            button.Style.Display = _stack.HasHistory || top.HasInnerView ? Display.Flex : Display.None;
    }

    protected override void OnWake()
    {
        _document = SceneObject.GetComponent<UiDocument>();
        SharedOf(Runtime).Current = this;
    }

    protected override void OnDestroy()
    {
        RuntimeShared shared = SharedOf(Runtime);
        if (shared.Current == this)
            shared.Current = null;
    }

    private void Present(IScreen screen)
    {
        if (screen.Root is not { } root)
            return;
        if (!_backButtons.ContainsKey(screen))
            _backButtons[screen] = Decorate(screen, root);
        root.BringToFront();
        PlayEnter(root);
    }

    /// <summary>Once per screen: the backdrop press and the back button beside its "btn-close".</summary>
    private HitButton Decorate(IScreen screen, UiElement root)
    {
        root.AddHandler<PointerDownEvent>(e =>
        {
            // Only a press on the backdrop itself: a press on any child (the panel, a label) targets that child.
            if (e.Target == root && _stack.Top == screen)
                Back();
        });
        var back = new HitButton(Back);
        back.Name = "nav-back";
        back.Text = "";
        back.AddClass("btn-back");
        back.Style.Display = Display.None;
        if (root.Find<Button>("btn-close") is { Parent: { } parent })
            parent.Add(back);
        return back;
    }

    private static void PlayEnter(UiElement element)
    {
        element.AddClass(EnterClass);
        element.Schedule(() => element.RemoveClass(EnterClass), EnterMs);
    }

    private void UpdateModalState()
    {
        if (IsModalOpen == _modalWasOpen)
            return;
        _modalWasOpen = IsModalOpen;
        ModalStateChanged?.Invoke(_modalWasOpen);
    }

    private static RuntimeShared SharedOf(EngineRuntime runtime) => Shared.GetOrCreateValue(runtime);

    private sealed class RuntimeShared
    {
        public UiNavigator? Current { get; set; }

        /// <summary>The frame in which the back key was last handled, by whichever navigator saw it first.</summary>
        public int BackHandledFrame { get; set; } = -1;
    }
}
