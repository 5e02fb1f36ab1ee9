namespace Kelvaris.Rules;

/// <summary>
/// Kinds of the running timers of a building. A timer key is "build", "harvest",
/// "job:" plus a <see cref="JobKind"/>, or "train:" plus a unit id.
/// </summary>
public static class TimerKind
{
    public const string Build = "build";
    public const string Harvest = "harvest";
    public const string Job = "job";
    public const string Train = "train";

    /// <summary>The kind of a timer key: the text before its first ":", or the whole key.</summary>
    public static string? Of(string? key)
    {
        if (string.IsNullOrEmpty(key))
            return key;
        var colon = key.IndexOf(':');
        return colon < 0 ? key : key[..colon];
    }
}
