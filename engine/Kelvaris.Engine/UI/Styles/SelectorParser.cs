/*
 * Turns selector text into the compound chains that Selector matches. ParseList cuts at commas and
 * hands each trimmed piece to Parse, which reads compounds from left to right and records how each
 * one joins the one before it. The helpers share one cursor, passed by ref: they start at the
 * current character and leave the cursor on the first one they did not consume. Malformed text
 * ends in a FormatException, so one bad piece fails the whole list.
 */
namespace Kelvaris.Engine.UI;

/// <summary>Reads selector lists: type, .class, #name, *, :hover/:active/:focus/:disabled, descendant and child combinators.</summary>
public static class SelectorParser
{
    /// <summary>
    /// Pseudo-class names ignore case, unlike type, class and element names, which ReadName returns
    /// as written.
    /// </summary>
    private static readonly Dictionary<string, PseudoStates> Pseudos = new(StringComparer.OrdinalIgnoreCase)
    {
        ["hover"] = PseudoStates.Hover,
        ["active"] = PseudoStates.Active,
        ["focus"] = PseudoStates.Focus,
        ["disabled"] = PseudoStates.Disabled,
    };

    /// <summary>Parses "a, b > c"; throws <see cref="FormatException"/> with the reason when the text is not a selector list.</summary>
    public static List<Selector> ParseList(string text)
    {
        var selectors = new List<Selector>();
        foreach (var part in text.Split(','))
            selectors.Add(Parse(part.Trim()));
        return selectors;
    }

    public static Selector Parse(string text)
    {
        var compounds = new List<CompoundSelector>();
        var i = 0;
        var combinator = Combinator.Descendant;
        SkipSpaces(text, ref i);
        while (i < text.Length)
        {
            compounds.Add(ParseCompound(text, ref i, combinator));
            var hadSpace = SkipSpaces(text, ref i);
            // The combinator found here belongs to the next compound: in "a > b", b is stored with
            // Child and a keeps the Descendant it started with.
            combinator = Combinator.Descendant;
            if (i < text.Length && text[i] == '>')
            {
                combinator = Combinator.Child;
                i++;
                SkipSpaces(text, ref i);
                if (i >= text.Length)
                    throw new FormatException($"Selector \"{text}\" ends with a combinator.");
            }
            else if (i < text.Length && !hadSpace)
            {
                // Two compounds must be parted by a space or ">": in "*a" the star is a whole
                // compound, and the "a" directly after it is refused.
                throw new FormatException($"Unexpected \"{text[i]}\" in selector \"{text}\".");
            }
        }
        // Reached for blank text, such as the middle piece of "a,,b".
        if (compounds.Count == 0)
            throw new FormatException("Empty selector.");
        return new Selector(compounds, text);
    }

    private static CompoundSelector ParseCompound(string text, ref int i, Combinator combinator)
    {
        string? type = null, name = null;
        var classes = new List<string>();
        var states = PseudoStates.None;
        var start = i;
        if (text[i] == '*')
            i++;
        else if (IsNameChar(text[i]))
            type = ReadName(text, ref i);
        while (i < text.Length)
        {
            var c = text[i];
            if (c == '.')
            {
                i++;
                classes.Add(ReadName(text, ref i));
            }
            else if (c == '#')
            {
                i++;
                if (name is not null)
                    throw new FormatException($"Two names in selector \"{text}\".");
                name = ReadName(text, ref i);
            }
            else if (c == ':')
            {
                i++;
                var pseudo = ReadName(text, ref i);
                if (!Pseudos.TryGetValue(pseudo, out var state))
                    throw new FormatException($"Unsupported pseudo-class \":{pseudo}\" in selector \"{text}\".");
                states |= state;
            }
            else
            {
                break;
            }
        }
        // Nothing was consumed, as at the second ">" of "a > > b". Without this check an empty
        // compound would be added, and that matches any element.
        if (i == start)
            throw new FormatException($"Unexpected \"{text[i]}\" in selector \"{text}\".");
        return new CompoundSelector { TypeName = type, Name = name, Classes = classes, States = states, Combinator = combinator };
    }

    private static string ReadName(string text, ref int i)
    {
        var start = i;
        while (i < text.Length && IsNameChar(text[i]))
            i++;
        if (i == start)
            throw new FormatException($"Expected a name at position {start} of selector \"{text}\".");
        return text[start..i];
    }

    private static bool IsNameChar(char c) => char.IsLetterOrDigit(c) || c is '-' or '_';

    private static bool SkipSpaces(string text, ref int i)
    {
        var start = i;
        while (i < text.Length && char.IsWhiteSpace(text[i]))
            i++;
        return i > start;
    }
}
