/*
 * Walks up from the test folder to the repository, reads the client's code and templates as plain
 * text and pulls the localization keys out with regular expressions. UsedKeys pairs each key with
 * the place it was found, so a failure can name the file, and adds the loading tips by number from
 * the config's tipCount. The coverage test then looks these keys up in the parsed table. Further
 * tests check the scan itself, because a pattern that matched nothing would let the coverage test
 * pass unnoticed.
 */
using System.Text.RegularExpressions;
using Kelvaris.Localization;
using Kelvaris.UI;

namespace Kelvaris.Client.Services.Tests.Localization;

/// <summary>
/// The shipped strings table against the client's sources: every key that the code looks up by name or that a
/// template shows ("#key") is in the table with its English, Azerbaijani and Russian text, and no cell is empty.
/// </summary>
public sealed partial class StringsTableCoverageTests
{
    /// <summary>
    /// Parsed on first use and shared by the tests. Lazy also keeps an exception from the parse, so
    /// a broken table fails each test that reads it.
    /// </summary>
    private static readonly Lazy<Dictionary<string, string?[]>> Table = new(() =>
        LocTable.Parse(File.ReadAllText(Path.Combine(ShippedContent.Root, "Localization", "strings.txt"))));

    [Fact]
    public void Every_key_the_client_uses_has_all_three_texts()
    {
        // A key fails when it is absent or when one of its texts is null or empty. A key used in
        // several places is listed once per use.
        var missing = UsedKeys()
            .Where(use => !Table.Value.TryGetValue(use.Key, out var texts) || texts.Any(string.IsNullOrEmpty))
            .Select(use => $"{use.Key} ({use.Where})")
            .ToList();

        Assert.True(missing.Count == 0, "keys without all three texts:\n" + string.Join("\n", missing));
    }

    [Fact]
    public void No_line_of_the_table_leaves_a_language_empty()
    {
        // Covers the whole table, including keys that no source uses, and counts a text of spaces
        // as empty, which the check by use does not.
        var incomplete = Table.Value.Where(p => p.Value.Any(string.IsNullOrWhiteSpace)).Select(p => p.Key).ToList();

        Assert.True(incomplete.Count == 0, "lines with an empty text:\n" + string.Join("\n", incomplete));
    }

    [Fact]
    public void The_scan_finds_the_keys_of_the_code_the_templates_and_the_tips()
    {
        // These known keys guard against a scan that silently finds too little. "tip.10" comes
        // from the numbered tips, so it needs a tipCount of at least 10.
        var keys = UsedKeys().Select(u => u.Key).ToHashSet();

        Assert.Contains("time.hm", keys);
        Assert.Contains("common.free", keys);
        Assert.Contains("loading.title", keys);
        Assert.Contains("tip.10", keys);
    }

    [Theory]
    [InlineData("Loc.Get(\"a.b\")", "a.b")]
    [InlineData("Loc.Format( \"time.hm\", h, m)", "time.hm")]
    [InlineData("Loc.Get(\"hud.title\", \"fallback\")", "hud.title")]
    [InlineData("<Label text=\"#hud.gold\"/>", "hud.gold")]
    [InlineData("<Button>#common.ok</Button>", "common.ok")]
    [InlineData("<HitButton class=\"btn\" text=\"#bmenu.upgrade\" min-size=\"80\"/>", "bmenu.upgrade")]
    public void The_scan_reads_the_spellings_of_a_lookup(string source, string key)
    {
        // Both scans run on every sample and together must give exactly one key, so the pattern
        // meant for the other kind of source must stay silent.
        Assert.Equal([key], CodeKeys(source).Concat(TemplateKeys(source)));
    }

    /// <summary>The keys of the client's code, its templates and the loading screen's tips, each with where it was found.</summary>
    private static List<(string Key, string Where)> UsedKeys()
    {
        var client = Path.Combine(RepositoryRoot(), "client");
        var uses = new List<(string, string)>();
        foreach (var file in Directory.EnumerateFiles(client, "*.cs", SearchOption.AllDirectories).Where(NotBuildOutput))
            uses.AddRange(CodeKeys(File.ReadAllText(file)).Select(k => (k, Path.GetRelativePath(client, file))));
        foreach (var file in Directory.EnumerateFiles(client, "*.ui.xml", SearchOption.AllDirectories).Where(NotBuildOutput))
            uses.AddRange(TemplateKeys(File.ReadAllText(file)).Select(k => (k, Path.GetRelativePath(client, file))));
        var config = File.ReadAllText(Path.Combine(client, "content", SceneLoader.ConfigPath + ".json"));
        // A config without a tipCount number makes the parse throw, so the tips cannot drop out of
        // the check unnoticed.
        var tips = int.Parse(TipCount().Match(config).Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        // Tips are numbered from 1 up to and including the count: a tipCount of 3 adds the numbers
        // 1, 2 and 3.
        for (var i = 1; i <= tips; i++)
            uses.Add((SceneLoader.TipPrefix + i, SceneLoader.ConfigPath));
        return uses;
    }

    private static IEnumerable<string> CodeKeys(string source) => CodeLookup().Matches(source).Select(m => m.Groups[1].Value);

    private static IEnumerable<string> TemplateKeys(string source) => TemplateText().Matches(source).Select(m => m.Groups[1].Value);

    /// <summary>
    /// Compares whole path segments, so a folder "obj" is skipped but one named "objects" is not.
    /// </summary>
    private static bool NotBuildOutput(string path) =>
        !path.Split(Path.DirectorySeparatorChar).Any(part => part is "bin" or "obj");

    private static string RepositoryRoot()
    {
        // Parent is null above the drive's root, which ends the search and leads to the exception.
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Kelvaris.sln")))
                return d.FullName;
        }
        throw new InvalidOperationException("The repository (Kelvaris.sln) is not above the test folder.");
    }

    /// <summary>
    /// The key must be a literal followed by a comma or a closing parenthesis. A key joined at run
    /// time, as in Loc.Get("a." + id), does not match and stays outside this check.
    /// </summary>
    [GeneratedRegex("""Loc\.(?:Get|Format)\(\s*"([^"]+)"\s*[,)]""")]
    private static partial Regex CodeLookup();

    /// <summary>
    /// Matches a text attribute or element content that starts with "#". The key ends at the first
    /// character other than a lower-case letter, digit, underscore or dot, so
    /// "#common.ok&lt;/Button&gt;" gives "common.ok".
    /// </summary>
    [GeneratedRegex("""(?:\btext="#|>\s*#)([a-z0-9_.]+)""")]
    private static partial Regex TemplateText();

    [GeneratedRegex("\"tipCount\"\\s*:\\s*(\\d+)")]
    private static partial Regex TipCount();
}
