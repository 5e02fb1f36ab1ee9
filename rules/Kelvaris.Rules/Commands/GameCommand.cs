using System.Globalization;

namespace Kelvaris.Rules;

/// <summary>
/// One base action of the player as it is queued, sent to the server and applied by the engine.
/// </summary>
public class GameCommand
{
    public const int MaxTypeLength = 48;
    public const int MaxArgs = 8;
    public const int MaxKeyLength = 32;
    public const int MaxValueLength = 64;

    /// <summary>One of the <see cref="CommandType"/> strings.</summary>
    public string? Type;

    /// <summary>Arguments by key; numbers are invariant decimal text.</summary>
    public Dictionary<string, string?> Args = new(StringComparer.Ordinal);

    /// <summary>The issuing device's UTC time as round-trip text; informational only.</summary>
    public string? ClientUtc;

    public bool IsWellFormed()
    {
        if (string.IsNullOrEmpty(Type) || Type.Length > MaxTypeLength)
            return false;
        if (Args is null || Args.Count > MaxArgs)
            return false;
        if (ClientUtc is not null && ClientUtc.Length > MaxValueLength)
            return false;
        foreach (var (key, value) in Args)
        {
            if (string.IsNullOrEmpty(key) || key.Length > MaxKeyLength)
                return false;
            if (value is not null && value.Length > MaxValueLength)
                return false;
        }
        return true;
    }

    public string? Arg(string key)
    {
        if (Args is null)
            return null;
        return Args.TryGetValue(key, out var value) ? value : null;
    }

    /// <summary>
    /// The argument as a 32-bit integer: plain invariant digits with an optional leading sign,
    /// absent when missing, malformed or out of range.
    /// </summary>
    public int? Int(string key)
    {
        var text = Arg(key);
        if (!IsSignedDigits(text))
            return null;
        return int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)
            ? value
            : null;
    }

    // The number parser also takes trailing NUL characters; the wire form is a sign and digits only.
    private static bool IsSignedDigits(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return false;
        var digits = text[0] is '+' or '-' ? text.AsSpan(1) : text.AsSpan();
        return !digits.IsEmpty && !digits.ContainsAnyExceptInRange('0', '9');
    }
}
