/*
 * Pins down how the launcher reads its command line: which scene to start with, and how fast the
 * debug clock runs. The two options treat a missing value differently, since a bare scene switch
 * falls back to the registry's start scene while a bare clock switch is refused.
 */
using System.Globalization;

namespace Kelvaris.Desktop.Tests;

public sealed class LauncherTests
{
    /// <summary>
    /// The "--scenery" case shows that the option has to match as a whole word, not as a prefix.
    /// </summary>
    [Theory]
    [InlineData(new string[0], SceneRegistry.StartScene)]
    [InlineData(new[] { "--scene", "Battle" }, "Battle")]
    [InlineData(new[] { "--data-dir", "/tmp/x", "--scene=WorldMap" }, "WorldMap")]
    [InlineData(new[] { "--scene" }, SceneRegistry.StartScene)]
    [InlineData(new[] { "--scenery", "x" }, SceneRegistry.StartScene)]
    public void The_start_scene_comes_from_the_command_line_else_the_registry(string[] args, string expected) =>
        Assert.Equal(expected, Launcher.StartScene(args));

    [Theory]
    [InlineData(new string[0], null)]
    [InlineData(new[] { "--debug-clock-rate", "60" }, 60.0)]
    [InlineData(new[] { "--scene", "Home", "--debug-clock-rate=2.5" }, 2.5)]
    [InlineData(new[] { "--debug-clock-rate", "1e3", "--debug-keyboard" }, 1000.0)]
    [InlineData(new[] { "--debug-clock-rate", "0.25" }, 0.25)]
    [InlineData(new[] { "--debug-clock-rates", "60" }, null)]
    public void The_clock_rate_is_read_in_both_forms_in_invariant_notation(string[] args, double? expected)
    {
        // Read under a culture with a decimal comma: the switch means the same on every machine.
        var culture = CultureInfo.CurrentCulture;
        // German writes decimals with a comma and groups digits with a dot, so a culture-bound
        // parse would read "2.5" as 25.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            Assert.Equal(expected, Launcher.ClockRate(args));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// "1e400" lies beyond the range of a double (about 1.8e308), and "--scene" is taken as the
    /// rate itself because it follows the switch. The quotes in the expected text make even an
    /// empty value visible, as ''.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--debug-clock-rate", "0" }, "'0'")]
    [InlineData(new[] { "--debug-clock-rate", "-5" }, "'-5'")]
    [InlineData(new[] { "--debug-clock-rate=NaN" }, "'NaN'")]
    [InlineData(new[] { "--debug-clock-rate", "Infinity" }, "'Infinity'")]
    [InlineData(new[] { "--debug-clock-rate", "1e400" }, "'1e400'")]
    [InlineData(new[] { "--debug-clock-rate", "fast" }, "'fast'")]
    [InlineData(new[] { "--debug-clock-rate", "2,5" }, "'2,5'")]
    [InlineData(new[] { "--debug-clock-rate=" }, "''")]
    [InlineData(new[] { "--debug-clock-rate", "--scene", "Home" }, "'--scene'")]
    [InlineData(new[] { "--debug-clock-rate" }, "needs a rate")]
    public void A_faulty_clock_rate_is_refused_saying_what_was_given(string[] args, string said)
    {
        var error = Assert.Throws<ArgumentException>(() => Launcher.ClockRate(args));

        Assert.Contains(said, error.Message, StringComparison.Ordinal);
        Assert.Contains(Launcher.ClockRateOption, error.Message, StringComparison.Ordinal);
    }
}
