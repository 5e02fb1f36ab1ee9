using Kelvaris.Engine.Runtime;
using Kelvaris.Engine.UI;
using Kelvaris.UI;
using Kelvaris.UI.Navigation;
using Kelvaris.World;

namespace Kelvaris.Audio;

/// <summary>
/// The world map's sound: the map ambience and music, the tap sound on the scene's UI, and a sound for each thing
/// the flow reports. It holds no game state and changes nothing but sound and the tap vibration.
/// </summary>
public sealed class AudioHooksMap : Component
{
    public const float AmbientFadeSeconds = 1f;

    protected override void OnStart()
    {
        var audio = AudioService.Instance;
        audio.SetAmbient(AmbientId.Map, AmbientFadeSeconds);
        MusicDirector.Instance.SetScene(MusicScene.Map);
        UiTapHook.AttachScene(Runtime, UiNavigator.For);
        if (Runtime.Scenes.FindFirst<WorldMapFlow>() is not { } flow)
            return;
        flow.NodeSelected += selected =>
        {
            if (!selected)
                return;
            audio.Play(SfxId.MapSelect);
            Haptics.Tap();
        };
        flow.AttackBlocked += () => audio.Play(SfxId.UiDenied);
        // A cached base comes with its selection, whose sound already plays.
        flow.BaseLoaded += _ =>
        {
            if (!flow.IsSelecting)
                audio.Play(SfxId.NotifyPing);
        };
    }
}
