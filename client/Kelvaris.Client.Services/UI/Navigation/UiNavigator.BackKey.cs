using Kelvaris.Engine.Input;

namespace Kelvaris.UI.Navigation;

public sealed partial class UiNavigator
{
    protected override void OnUpdate()
    {
        if (InputSystem.Of(Runtime)?.State is not { BackPressed: true })
            return;
        RuntimeShared shared = SharedOf(Runtime);
        if (shared.BackHandledFrame == Clock.FrameCount)
            return;
        shared.BackHandledFrame = Clock.FrameCount;
        HandleBackKey();
    }

    /// <summary>The first that applies: nothing while a scene loads, the dialog, the screens, the handlers, the root action, the quit question.</summary>
    private void HandleBackKey()
    {
        if (SceneLoader.IsLoading)
            return;
        if (_dialog is not null)
        {
            CloseDialog();
            return;
        }
        if (_stack.Count > 0)
        {
            Back();
            return;
        }
        for (int i = _backHandlers.Count - 1; i >= 0; i--)
        {
            if (_backHandlers[i]())
                return;
        }
        if (_rootBack is not null)
            _rootBack();
        else
            ConfirmExit();
    }
}
