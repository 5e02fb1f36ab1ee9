namespace Kelvaris.Engine.Device;

/// <summary>The platform the application runs on; its name is what the game reports as its platform.</summary>
public enum OsPlatform
{
    Linux,
    Windows,
    MacOS,
    Other,
}
