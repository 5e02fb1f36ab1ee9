/*
 * Tests how LocTable.Parse turns tab-separated text into a table from key to three texts, in the
 * order En, Az, Ru. One theory gives single entries in many spellings, another gives text that
 * yields no entry, and the last test mixes both.
 */
using Kelvaris.Localization;

namespace Kelvaris.Client.Services.Tests.Localization;

public sealed class LocTableTests
{
    /// <summary>
    /// A column that is absent gives null, while one present but blank gives an empty string.
    /// Columns past the fourth are dropped, a written backslash and n become a line break, and
    /// spaces around keys and texts stay. In the last row the key occurs twice and the later line
    /// wins.
    /// </summary>
    public static TheoryData<string, string, string?, string?, string?> Lines => new()
    {
        { "k\tEn\tAz\tRu\n", "k", "En", "Az", "Ru" },
        { "k\tEn\tAz\tRu\r\n", "k", "En", "Az", "Ru" },
        { "k\tEn\tAz\tRu\r\r\n", "k", "En", "Az", "Ru" },
        { "k\tEn\tAz\tRu", "k", "En", "Az", "Ru" },
        { "k\tEnglish only", "k", "English only", null, null },
        { "k\tEn\tAz", "k", "En", "Az", null },
        { "k\tEn\t\tRu", "k", "En", "", "Ru" },
        { "k\tEn\tAz\tRu\tfifth\tsixth", "k", "En", "Az", "Ru" },
        { "k\tfirst\\nsecond\tbir\\niki\tодин\\nдва", "k", "first\nsecond", "bir\niki", "один\nдва" },
        { "\uFEFFk\tEn\tAz\tRu", "k", "En", "Az", "Ru" },
        { " k \t En ", " k ", " En ", null, null },
        { "k\tfirst\nk\tsecond", "k", "second", null, null },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_line_gives_the_key_and_its_three_texts_as_written(string text, string key, string? en, string? az, string? ru)
    {
        var table = LocTable.Parse(text);

        var texts = Assert.Single(table, p => p.Key == key).Value;
        Assert.Equal(new[] { en, az, ru }, texts);
        Assert.Single(table);
    }

    /// <summary>
    /// The last row holds nothing but a byte order mark, which must not be taken for content.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("\n\n\r\n")]
    [InlineData("# key\ten\taz\tru")]
    [InlineData("#greet\tHello")]
    [InlineData("no-tab-at-all")]
    [InlineData("\uFEFF")]
    public void Empty_lines_comments_and_lines_without_a_tab_are_skipped(string text)
    {
        Assert.Empty(LocTable.Parse(text));
    }

    [Fact]
    public void A_table_of_mixed_lines_keeps_only_its_entries()
    {
        // The byte order mark stands before the #, so it has to be removed first for the header to
        // count as a comment. A # after spaces does not start a comment, and that line becomes an
        // entry with its spaces in the key.
        var text = "\uFEFF# header\r\n\r\nfirst\tOne\tBir\tОдин\r\n  # indented is a key\tX\nbare\nsecond\tTwo\n";

        var table = LocTable.Parse(text);

        Assert.Equal(new HashSet<string> { "first", "  # indented is a key", "second" }, table.Keys.ToHashSet());
        Assert.Equal("Один", table["first"][2]);
    }
}
