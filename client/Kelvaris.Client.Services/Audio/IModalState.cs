namespace Kelvaris.Audio;

/// <summary>The modal state of a scene's screens, as the music's ducking hears it: true while a modal screen is open.</summary>
public interface IModalState
{
    event Action<bool>? ModalStateChanged;
}
