namespace Kelvaris.Audio;

/// <summary>Which playlist the music follows; <see cref="None"/> has none.</summary>
public enum MusicScene
{
    None = 0,
    Login = 1,
    Home = 2,
    Map = 3,
    Battle = 4,
}
