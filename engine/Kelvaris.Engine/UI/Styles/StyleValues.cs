/*
 * Converts single value texts into typed values and splits composite values into pieces. The Try
 * methods answer malformed text with false instead of an exception, but the text itself must not
 * be null. Decimal numbers go through TryFloat, so lengths, times, scales and rgb channels share
 * one number format. TryTranslate and TryScale first cut their text with SplitSpaces, while
 * SplitCommas and SplitTokens keep parenthesised parts whole. The colour table is the only state,
 * and it is only read.
 */
using System.Globalization;
using System.Numerics;
using Kelvaris.Engine.Drawing;

namespace Kelvaris.Engine.UI;

/// <summary>Reads the value texts of the style sheet subset: lengths, numbers, times, colours, keywords and urls.</summary>
public static class StyleValues
{
    /// <summary>
    /// Lookup ignores case. As in CSS, "green" is the half-bright 128/255 and "lime" the full
    /// channel.
    /// </summary>
    private static readonly Dictionary<string, Color> NamedColors = new(StringComparer.OrdinalIgnoreCase)
    {
        ["transparent"] = Color.Clear,
        ["white"] = Color.White,
        ["black"] = Color.Black,
        ["red"] = new(1f, 0f, 0f),
        ["green"] = new(0f, 128f / 255f, 0f),
        ["lime"] = new(0f, 1f, 0f),
        ["blue"] = new(0f, 0f, 1f),
        ["yellow"] = new(1f, 1f, 0f),
        ["orange"] = new(1f, 165f / 255f, 0f),
        ["gray"] = new(128f / 255f, 128f / 255f, 128f / 255f),
        ["grey"] = new(128f / 255f, 128f / 255f, 128f / 255f),
    };

    /// <summary>
    /// "50%" gives Percent(50), while "12px" and a bare "12" both give Px(12). The keywords are
    /// accepted for any length, so a caller that cannot use them has to check.
    /// </summary>
    public static bool TryLength(string text, out Length length)
    {
        text = text.Trim();
        length = default;
        switch (text.ToLowerInvariant())
        {
            case "auto":
                length = Length.Auto;
                return true;
            case "none":
                length = Length.None;
                return true;
        }
        if (text.EndsWith('%'))
        {
            if (!TryFloat(text[..^1], out var percent))
                return false;
            length = Length.Percent(percent);
            return true;
        }
        var number = text.EndsWith("px", StringComparison.OrdinalIgnoreCase) ? text[..^2] : text;
        if (!TryFloat(number, out var px))
            return false;
        length = Length.Px(px);
        return true;
    }

    /// <summary>
    /// The invariant culture keeps "0.5" readable on a machine whose decimal sign is a comma. The
    /// finite check refuses "NaN" and "Infinity", which the parser itself accepts.
    /// </summary>
    public static bool TryFloat(string text, out float value) =>
        float.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    /// <summary>Seconds from "0.25s" or "250ms"; a bare number is seconds.</summary>
    public static bool TryTime(string text, out float seconds)
    {
        text = text.Trim();
        // "ms" has to be tested before "s": "250ms" also ends in "s", and cutting only that would
        // leave the unreadable "250m".
        if (text.EndsWith("ms", StringComparison.OrdinalIgnoreCase))
        {
            var ok = TryFloat(text[..^2], out var ms);
            seconds = ms / 1000f;
            return ok;
        }
        return TryFloat(text.EndsWith('s') ? text[..^1] : text, out seconds);
    }

    public static bool TryColor(string text, out Color color)
    {
        text = text.Trim();
        color = default;
        if (NamedColors.TryGetValue(text, out color))
            return true;
        if (text.StartsWith('#'))
            return TryHexColor(text[1..], out color);
        var open = text.IndexOf('(');
        if (open < 0 || !text.EndsWith(')'))
            return false;
        var function = text[..open].Trim().ToLowerInvariant();
        if (function is not ("rgb" or "rgba"))
            return false;
        var parts = text[(open + 1)..^1].Split(',');
        if (parts.Length is not (3 or 4))
            return false;
        // Alpha starts at 1, so three parts give an opaque colour. Both function names take three
        // or four parts.
        var channels = new float[4];
        channels[3] = 1f;
        for (var i = 0; i < parts.Length; i++)
        {
            var part = parts[i].Trim();
            var percent = part.EndsWith('%');
            if (!TryFloat(percent ? part[..^1] : part, out var v))
                return false;
            // Colour channels count to 255 but alpha to 1, and a percentage works for any of them:
            // "rgba(255, 50%, 0, 0.5)" gives 1, 0.5, 0, 0.5.
            channels[i] = percent ? v / 100f : i < 3 ? v / 255f : v;
        }
        // Out-of-range channels are clamped rather than refused, so "rgb(300, -20, 0)" becomes
        // pure red.
        color = new Color(Clamp01(channels[0]), Clamp01(channels[1]), Clamp01(channels[2]), Clamp01(channels[3]));
        return true;
    }

    /// <summary>
    /// Takes the digits without "#". "f80" is doubled to "ff8800", gets an opaque alpha to become
    /// 0xFF8800FF, and unpacks to 1, 136/255, 0, 1.
    /// </summary>
    private static bool TryHexColor(string hex, out Color color)
    {
        color = default;
        if (hex.Length is 3 or 4)
            hex = string.Concat(hex.Select(c => $"{c}{c}"));
        if (hex.Length is not (6 or 8) || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
            return false;
        // Six digits leave the low byte free for alpha, so the unpacking below needs only one
        // layout, with red highest and alpha lowest.
        if (hex.Length == 6)
            v = (v << 8) | 0xFF;
        color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    /// <summary>The path inside url("…"), url('…') or url(…).</summary>
    public static bool TryUrl(string text, out string path)
    {
        text = text.Trim();
        path = "";
        if (!text.StartsWith("url(", StringComparison.OrdinalIgnoreCase) || !text.EndsWith(')'))
            return false;
        // The prefix and the closing parenthesis guarantee at least five characters, so the slice
        // is valid. An empty url("") ends as false.
        path = text[4..^1].Trim().Trim('"', '\'').Trim();
        return path.Length > 0;
    }

    /// <summary>
    /// A single value moves along X only: "10px" gives (10px, 0). Lengths that are not IsFixed are
    /// refused, and on failure the result stays None.
    /// </summary>
    public static bool TryTranslate(string text, out Translate translate)
    {
        translate = Translate.None;
        var parts = SplitSpaces(text);
        if (parts.Length is < 1 or > 2 || !TryLength(parts[0], out var x) || !x.IsFixed)
            return false;
        var y = Length.Zero;
        if (parts.Length == 2 && (!TryLength(parts[1], out y) || !y.IsFixed))
            return false;
        translate = new Translate(x, y);
        return true;
    }

    /// <summary>
    /// Unlike a translation, a single value applies to both axes: "1.5" gives (1.5, 1.5), and "2
    /// 0.5" sets them separately.
    /// </summary>
    public static bool TryScale(string text, out Vector2 scale)
    {
        scale = Vector2.One;
        var parts = SplitSpaces(text);
        if (parts.Length is < 1 or > 2 || !TryFloat(parts[0], out var x))
            return false;
        var y = x;
        if (parts.Length == 2 && !TryFloat(parts[1], out y))
            return false;
        scale = new Vector2(x, y);
        return true;
    }

    /// <summary>
    /// Runs of whitespace count as one separator, and blank text gives an empty array, which the
    /// callers' length checks refuse.
    /// </summary>
    public static string[] SplitSpaces(string text) =>
        text.Split((char[])[' ', '\t', '\r', '\n'], StringSplitOptions.RemoveEmptyEntries);

    /// <summary>Splits at commas that are not inside parentheses (so rgb(…) stays whole).</summary>
    public static List<string> SplitCommas(string text)
    {
        var parts = new List<string>();
        var depth = 0;
        var start = 0;
        for (var i = 0; i < text.Length; i++)
        {
            switch (text[i])
            {
                case '(':
                    depth++;
                    break;
                case ')':
                    depth--;
                    break;
                case ',' when depth == 0:
                    parts.Add(text[start..i].Trim());
                    start = i + 1;
                    break;
            }
        }
        // The last piece is added even when empty, so "a," gives "a" and "", and empty text gives
        // one empty entry.
        parts.Add(text[start..].Trim());
        return parts;
    }

    /// <summary>Splits at spaces that are not inside parentheses.</summary>
    public static List<string> SplitTokens(string text)
    {
        var parts = new List<string>();
        var depth = 0;
        // The start of the current token, or -1 between tokens.
        var start = -1;
        for (var i = 0; i <= text.Length; i++)
        {
            // The loop runs one step past the end and reads a space there, which closes the last
            // token. "1px rgb(0, 0, 0)" gives "1px" and "rgb(0, 0, 0)", as spaces at depth 1 do
            // not separate.
            var c = i < text.Length ? text[i] : ' ';
            if (c == '(')
                depth++;
            else if (c == ')')
                depth--;
            var separator = depth == 0 && char.IsWhiteSpace(c);
            if (separator && start >= 0)
            {
                parts.Add(text[start..i]);
                start = -1;
            }
            else if (!separator && start < 0)
            {
                start = i;
            }
        }
        return parts;
    }

    private static float Clamp01(float v) => Math.Clamp(v, 0f, 1f);
}
