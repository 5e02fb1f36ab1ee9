/*
 * Checks how AppInfo picks a two-letter system language from the locale variables and the
 * installed culture, with both passed in so that the machine's own settings play no part.
 */
using System.Globalization;
using Kelvaris.Engine.Device;

namespace Kelvaris.Engine.Tests.Device;

public sealed class AppInfoTests
{
    /// <summary>
    /// In "uk:ru" the first entry wins, even over LC_ALL; "C" and "POSIX" name no language and are
    /// passed over.
    /// </summary>
    [Theory]
    [InlineData("ru_RU.UTF-8", null, null, "en-US", "ru")]
    [InlineData("uk:ru", "en_US.UTF-8", null, "", "uk")]
    [InlineData(null, "C", "ru_RU.UTF-8", "", "ru")]
    [InlineData(null, null, "C.UTF-8", "", "")]
    [InlineData(null, null, "POSIX", "ru-RU", "ru")]
    [InlineData(null, null, null, "", "")]
    public void The_system_language_is_the_first_locale_variable_that_names_one_else_the_installed_culture(
        string? language, string? all, string? lang, string installed, string expected)
    {
        var variables = new Dictionary<string, string?> { ["LANGUAGE"] = language, ["LC_ALL"] = all, ["LANG"] = lang };

        var code = AppInfo.SystemLanguageOf(n => variables.GetValueOrDefault(n), CultureInfo.GetCultureInfo(installed));

        Assert.Equal(expected, code);
    }
}
