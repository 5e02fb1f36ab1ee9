/*
 * Checks two pure layout functions of the login screen: how far the panel moves up for the
 * on-screen keyboard, and where the busy bar stands at a given time.
 */
using Kelvaris.UI;

namespace Kelvaris.Client.Screens.Tests.Login;

/// <summary>
/// A panel from 200 to 500 needs 500 + 16 - 396 = 120. One from 60 to 560 would need 180 but stops
/// at 60 - 8 = 52. A keyboard height of 0 falls back to the 45 %.
/// </summary>
public sealed class KeyboardLiftTests
{
    // A 720-pixel screen with a 720-unit root: the keyboard's 45 % is 324 pixels, so its top edge is at 396.
    [Theory]
    [InlineData(false, 720, 720, 324, 200, 400, 0)]
    [InlineData(true, 720, 720, 324, 100, 200, 0)]
    [InlineData(true, 720, 720, 324, 200, 300, 120)]
    [InlineData(true, 720, 720, 0, 200, 300, 120)]
    [InlineData(true, 720, 720, 324, 60, 500, 52)]
    [InlineData(true, 1440, 720, 648, 200, 300, 120)]
    [InlineData(true, 720, 0, 324, 200, 300, 120)]
    public void The_panel_rises_to_16_units_above_the_keyboard_but_keeps_8_units_from_the_top(
        bool visible, float screen, float root, float keyboard, float top, float height, float lift) =>
        Assert.Equal(lift, LoginController.KeyboardLift(visible, screen, root, keyboard, top, height), 3);

    /// <summary>
    /// The swing repeats every two seconds: 1.5 is halfway back, and 3 equals 1, the far end.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 35f)]
    [InlineData(1f, 70f)]
    [InlineData(1.5f, 35f)]
    [InlineData(2f, 0f)]
    [InlineData(3f, 70f)]
    public void The_busy_bar_swings_between_0_and_70_percent_in_two_seconds(float time, float left) =>
        Assert.Equal(left, LoginController.BusyBarLeft(time), 3);
}
