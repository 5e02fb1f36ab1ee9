/*
 * Turns style sheet text into rules and indexes them so that StyleResolver tests only a few of
 * them against each element. Parse is the way in: it strips comments, then Read cuts the text into
 * selector and block pairs, AddRule parses each pair and Index files the resulting rules by their
 * rightmost compound. CollectCandidates later reads that index, once for each element and sheet in
 * scope. Problems in the text become warnings instead of exceptions, and no method here changes a
 * sheet once Parse has returned it.
 */
namespace Kelvaris.Engine.UI;

/// <summary>
/// A parsed style sheet of the subset: rules of selectors and declarations, in file order. Faulty rules and
/// declarations are skipped and listed in <see cref="Warnings"/>, so one typo does not lose the whole sheet.
/// </summary>
public sealed class StyleSheet
{
    private readonly List<StyleRule> _rules = new();
    /// <summary>
    /// A rule sits in exactly one of the three maps or in the universal list, whichever Index
    /// picks.
    /// </summary>
    private readonly Dictionary<string, List<StyleRule>> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<StyleRule>> _byClass = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<StyleRule>> _byType = new(StringComparer.Ordinal);
    private readonly List<StyleRule> _universal = new();
    private readonly List<string> _warnings = new();

    private StyleSheet(string path) => Path = path;

    /// <summary>Where the sheet came from (a resource path), for messages; may be empty.</summary>
    public string Path { get; }

    public IReadOnlyList<StyleRule> Rules => _rules;
    public IReadOnlyList<string> Warnings => _warnings;

    public static StyleSheet Parse(string css, string path = "")
    {
        ArgumentNullException.ThrowIfNull(css);
        var sheet = new StyleSheet(path);
        sheet.Read(StripComments(css));
        return sheet;
    }

    /// <summary>Adds to <paramref name="output"/> the rules whose rightmost compound could match the element.</summary>
    internal void CollectCandidates(UiElement element, List<StyleRule> output)
    {
        // A candidate shares just one key with the element: ".a.b" is offered to an element that
        // has only class "a", so the caller must still run Selector.Matches. Rules are appended
        // bucket by bucket, not in sheet order, which is why StyleResolver sorts them by Order
        // afterwards.
        if (element.Name.Length > 0 && _byName.TryGetValue(element.Name, out var named))
            output.AddRange(named);
        var classes = element.ClassList;
        for (var i = 0; i < classes.Count; i++)
        {
            if (_byClass.TryGetValue(classes[i], out var classed))
                output.AddRange(classed);
        }
        var types = element.TypeNames;
        for (var i = 0; i < types.Count; i++)
        {
            if (_byType.TryGetValue(types[i], out var typed))
                output.AddRange(typed);
        }
        output.AddRange(_universal);
    }

    private void Read(string css)
    {
        var i = 0;
        var order = 0;
        while (true)
        {
            while (i < css.Length && char.IsWhiteSpace(css[i]))
                i++;
            if (i >= css.Length)
                return;
            if (css[i] == '@')
            {
                i = SkipAtRule(css, i);
                continue;
            }
            var open = css.IndexOf('{', i);
            if (open < 0)
            {
                _warnings.Add($"{Where}: text after the last rule is ignored: \"{css[i..].Trim()}\".");
                return;
            }
            // Blocks do not nest: the first "}" ends the rule, so a value cannot contain one.
            var close = css.IndexOf('}', open + 1);
            if (close < 0)
            {
                _warnings.Add($"{Where}: the rule \"{css[i..open].Trim()}\" is not closed.");
                return;
            }
            // For "a{x}b{y}" the braces are at 1 and 3, and reading goes on at 4. A skipped rule
            // still uses up its number, which is harmless because Order is only compared.
            AddRule(css[i..open].Trim(), css[(open + 1)..close], order++);
            i = close + 1;
        }
    }

    private void AddRule(string selectorText, string block, int order)
    {
        List<Selector> selectors;
        try
        {
            selectors = SelectorParser.ParseList(selectorText);
        }
        catch (FormatException e)
        {
            // One bad selector drops the whole comma-separated list with its block, whereas a bad
            // declaration below costs only a warning.
            _warnings.Add($"{Where}: rule skipped: {e.Message}");
            return;
        }
        var declarations = new List<StyleDeclaration>();
        foreach (var error in StyleDeclarationParser.ParseBlock(block, declarations))
            _warnings.Add($"{Where}: in \"{selectorText}\": {error}");
        foreach (var selector in selectors)
        {
            // ".a, .b" gives two rules that share one declaration list and one order, so it does
            // not matter which is applied first when both match at equal specificity.
            var rule = new StyleRule(selector, declarations, order);
            _rules.Add(rule);
            Index(rule);
        }
    }

    /// <summary>
    /// An element without the chosen key cannot match the subject, so one key is enough: "#hud.big"
    /// is filed under "hud" alone. Subjects with only pseudo-classes, or with no condition, go to
    /// the universal list. CollectCandidates must look up the same keys.
    /// </summary>
    private void Index(StyleRule rule)
    {
        var subject = rule.Selector.Subject;
        if (subject.Name is not null)
            Bucket(_byName, subject.Name).Add(rule);
        else if (subject.Classes.Count > 0)
            Bucket(_byClass, subject.Classes[0]).Add(rule);
        else if (subject.TypeName is not null)
            Bucket(_byType, subject.TypeName).Add(rule);
        else
            _universal.Add(rule);
    }

    private static List<StyleRule> Bucket(Dictionary<string, List<StyleRule>> map, string key)
    {
        if (!map.TryGetValue(key, out var list))
            map[key] = list = new List<StyleRule>();
        return list;
    }

    private int SkipAtRule(string css, int i)
    {
        var semicolon = css.IndexOf(';', i);
        var open = css.IndexOf('{', i);
        _warnings.Add($"{Where}: at-rules are not supported and are skipped.");
        if (open < 0 || (semicolon >= 0 && semicolon < open))
            return semicolon < 0 ? css.Length : semicolon + 1;
        var depth = 0;
        for (var j = open; j < css.Length; j++)
        {
            if (css[j] == '{')
                depth++;
            else if (css[j] == '}' && --depth == 0)
                return j + 1;
        }
        return css.Length;
    }

    private string Where => Path.Length > 0 ? Path : "style sheet";

    /// <summary>
    /// Runs before Read, which would take braces inside a comment for rule limits.
    /// </summary>
    private static string StripComments(string css)
    {
        var start = css.IndexOf("/*", StringComparison.Ordinal);
        if (start < 0)
            return css;
        var sb = new System.Text.StringBuilder(css.Length);
        var i = 0;
        while (start >= 0)
        {
            sb.Append(css, i, start - i);
            var end = css.IndexOf("*/", start + 2, StringComparison.Ordinal);
            i = end < 0 ? css.Length : end + 2;
            start = i < css.Length ? css.IndexOf("/*", i, StringComparison.Ordinal) : -1;
        }
        sb.Append(css, i, css.Length - i);
        return sb.ToString();
    }
}
