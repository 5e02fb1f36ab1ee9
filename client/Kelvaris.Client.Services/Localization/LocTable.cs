namespace Kelvaris.Localization;

/// <summary>
/// Reads the tab-separated strings table: one key per line followed by its English, Azerbaijani and Russian texts.
/// Empty lines, comment lines ("#…") and lines without a tab are skipped, CRs at line ends are dropped, columns
/// past the fourth are ignored and missing ones stay null, "\n" in a text is a line break, and a key given twice
/// keeps its later line.
/// </summary>
internal static class LocTable
{
    public const int LanguageCount = 3;

    private const char ByteOrderMark = '\uFEFF';

    public static Dictionary<string, string?[]> Parse(string? text)
    {
        var table = new Dictionary<string, string?[]>(StringComparer.Ordinal);
        if (string.IsNullOrEmpty(text))
            return table;
        // A table saved with a byte-order mark must not carry it into its first key.
        var body = text[0] == ByteOrderMark ? text.AsSpan(1) : text.AsSpan();
        foreach (var range in body.Split('\n'))
        {
            var line = body[range].TrimEnd('\r');
            if (line.IsEmpty || line[0] == '#')
                continue;
            var columns = line.ToString().Split('\t');
            if (columns.Length < 2)
                continue;
            table[columns[0]] = Texts(columns);
        }
        return table;
    }

    private static string?[] Texts(string[] columns)
    {
        var texts = new string?[LanguageCount];
        for (var i = 0; i < LanguageCount && i + 1 < columns.Length; i++)
            texts[i] = columns[i + 1].Replace("\\n", "\n", StringComparison.Ordinal);
        return texts;
    }
}
