namespace Kelvaris.Audio;

/// <summary>Which volume setting a cue follows (<see cref="AudioVolumes.Of"/>).</summary>
public enum AudioBus
{
    Sfx = 0,
    Ui = 1,
    Ambient = 2,
    Music = 3,
}
