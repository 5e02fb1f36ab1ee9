namespace Kelvaris.Localization;

/// <summary>The client's languages; the value is also the language's column among a key's texts.</summary>
public enum Language
{
    En = 0,
    Az = 1,
    Ru = 2,
}
