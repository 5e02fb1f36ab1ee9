namespace Kelvaris.Rules.Tests.Players;

public class PlayerNameTests
{
    [Theory]
    [InlineData("  Red   Comet ", "Red Comet")]
    [InlineData("Star-Miner_7", "Star-Miner_7")]
    [InlineData("abc", "abc")]
    [InlineData("abcdefghijklmnop", "abcdefghijklmnop")] // 16
    [InlineData("abcdefgh  ijklmno", "abcdefgh ijklmno")] // 17 typed, 16 after the doubled space folds
    [InlineData("\u3000Nova\u00A0", "Nova")] // any Unicode white space is trimmed at the ends
    [InlineData("Zoë Ångström", "Zoë Ångström")]
    [InlineData("Звёздный", "Звёздный")]
    [InlineData("Şəhriyar Ağa", "Şəhriyar Ağa")]
    [InlineData("İlqar Üzümçü", "İlqar Üzümçü")]
    [InlineData("星之子", "星之子")]
    [InlineData("١٢٣ابن", "١٢٣ابن")] // Arabic-Indic digits and Arabic letters
    public void Cleans_up_acceptable_names(string raw, string expected)
    {
        Assert.Equal(expected, PlayerName.Normalize(raw));
        Assert.True(PlayerName.IsValid(raw));
    }

    [Theory]
    [InlineData("ab")]
    [InlineData("  ab  ")]
    [InlineData("abcdefghijklmnopq")] // 17
    [InlineData("Red\tComet")]
    [InlineData("Red.Comet")]
    [InlineData("Red\u00A0Comet")] // a no-break space inside is not a space
    [InlineData("Rocket🚀")]
    [InlineData("Rocket\uD83D")] // a lone surrogate half
    [InlineData("Red\uFFFEComet")] // a noncharacter, which composing would throw on
    [InlineData("Red\uFDD0Comet")]
    [InlineData("Tom&Jerry")]
    [InlineData("Score+1")]
    [InlineData("Max²")] // a digit, but not a decimal one
    [InlineData("")]
    [InlineData("     ")]
    public void Refuses_unacceptable_names(string raw)
    {
        Assert.Null(PlayerName.Normalize(raw));
        Assert.False(PlayerName.IsValid(raw));
    }

    [Fact]
    public void Null_is_refused()
    {
        Assert.Null(PlayerName.Normalize(null));
        Assert.False(PlayerName.IsValid(null));
    }

    [Theory]
    [InlineData("Zoe\u0308", "Zo\u00EB")] // e and a combining diaeresis compose to one letter
    [InlineData("S\u0327ahin", "\u015Eahin")] // Azerbaijani Ş typed as S and a cedilla
    [InlineData("\u0419\u0435\u0308\u0436\u0438\u043A", "\u0419\u0451\u0436\u0438\u043A")] // Cyrillic ё typed as е and a diaeresis
    [InlineData("नमस्ते", "नमस्ते")] // Devanagari vowel signs and virama stay marks after composition
    public void Letters_written_with_combining_marks_pass_composed(string raw, string expected)
    {
        Assert.Equal(expected, PlayerName.Normalize(raw));
    }

    [Fact]
    public void Length_counts_the_composed_text()
    {
        // 16 letters, each typed as a base letter and a combining acute accent: 32 code units typed.
        var typed = string.Concat(Enumerable.Repeat("e\u0301", 16));

        Assert.Equal(new string('\u00E9', 16), PlayerName.Normalize(typed));
        Assert.Null(PlayerName.Normalize(typed + "e\u0301"));
    }

    [Theory]
    [InlineData("\u0301abc")] // a mark with no letter before it
    [InlineData("ab 1\u0301")] // a mark on a digit
    [InlineData("ab-\u0301c")]
    public void A_mark_that_belongs_to_no_letter_is_refused(string raw)
    {
        Assert.Null(PlayerName.Normalize(raw));
    }

    [Theory]
    [InlineData('a', true)]
    [InlineData('Ж', true)]
    [InlineData('ə', true)]
    [InlineData('7', true)]
    [InlineData(' ', true)]
    [InlineData('-', true)]
    [InlineData('_', true)]
    [InlineData('.', false)]
    [InlineData('\t', false)]
    [InlineData('\u00A0', false)]
    [InlineData('$', false)]
    [InlineData('\u0301', false)] // a mark alone is not a letter
    [InlineData('\uD83D', false)]
    [InlineData('\uDE80', false)]
    public void Allowed_characters(char c, bool allowed)
    {
        Assert.Equal(allowed, PlayerName.IsAllowed(c));
    }
}
