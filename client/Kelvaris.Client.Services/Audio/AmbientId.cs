namespace Kelvaris.Audio;

/// <summary>The background loops a scene can set; <see cref="None"/> is silence.</summary>
public enum AmbientId
{
    None = 0,
    Base = 1,
    Battle = 2,
    Map = 3,
}
