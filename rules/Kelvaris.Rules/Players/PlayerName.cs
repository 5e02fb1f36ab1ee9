using System.Globalization;
using System.Text;

namespace Kelvaris.Rules;

/// <summary>
/// What a player name looks like after clean-up and whether it may be sent to the server: letters of any
/// script, decimal digits, single spaces, "-" and "_", 3 to 16 UTF-16 code units.
/// </summary>
public static class PlayerName
{
    public const int MinLength = 3;
    public const int MaxLength = 16;

    /// <summary>The rule's wording for display.</summary>
    public const string Rule = "3-16 characters: letters, digits, spaces, _ or -";

    /// <summary>A letter of any script, a decimal digit, a space, "-" or "_".</summary>
    public static bool IsAllowed(char c)
    {
        if (c is ' ' or '-' or '_')
            return true;
        return CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.UppercaseLetter
            or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter or UnicodeCategory.ModifierLetter
            or UnicodeCategory.OtherLetter or UnicodeCategory.DecimalDigitNumber;
    }

    /// <summary>
    /// The cleaned name: composed to NFC, trimmed, each run of spaces made one; null when a character is
    /// refused or the cleaned length is outside 3 to 16.
    /// </summary>
    public static string? Normalize(string? raw)
    {
        if (raw is null || HasUncomposable(raw))
            return null;
        // Composed first, so that a letter typed as base and accent counts as the one letter it is.
        var text = raw.Normalize(NormalizationForm.FormC).Trim();
        var cleaned = new StringBuilder(text.Length);
        var afterLetter = false;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == ' ')
            {
                if (i == 0 || text[i - 1] != ' ')
                    cleaned.Append(c);
                afterLetter = false;
            }
            else if (IsAllowed(c))
            {
                cleaned.Append(c);
                afterLetter = char.IsLetter(c);
            }
            else if (afterLetter && IsCombiningMark(c))
            {
                // Marks that NFC cannot fold into their letter (most scripts of South Asia, for one)
                // belong to the letter they follow.
                cleaned.Append(c);
            }
            else
            {
                return null;
            }
        }

        var name = cleaned.ToString().TrimEnd();
        return name.Length is >= MinLength and <= MaxLength ? name : null;
    }

    public static bool IsValid(string? raw) => Normalize(raw) is not null;

    // Each half of a surrogate pair and every noncharacter is refused anyway; checking up front also keeps
    // them away from NFC, which throws on a lone half and on U+FFFE.
    private static bool HasUncomposable(string text)
    {
        foreach (var c in text)
        {
            if (char.IsSurrogate(c) || IsNoncharacter(c))
                return true;
        }

        return false;
    }

    private static bool IsNoncharacter(char c) => c is >= '\uFDD0' and <= '\uFDEF' or '\uFFFE' or '\uFFFF';

    private static bool IsCombiningMark(char c) => CharUnicodeInfo.GetUnicodeCategory(c) is
        UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark;
}
