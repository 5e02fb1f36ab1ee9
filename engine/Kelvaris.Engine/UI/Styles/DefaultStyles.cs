/*
 * Keeps the look of buttons, text fields, sliders and scroll areas as one block of style text,
 * which is parsed a single time, when the class is initialised, into the shared sheet.
 */
namespace Kelvaris.Engine.UI;

/// <summary>The toolkit's own sheet: the parts of the controls and a plain look that the application's sheets override.</summary>
internal static class DefaultStyles
{
    /// <summary>
    /// Css can be declared below this field because a const is fixed at compile time; as a static
    /// readonly field it would still be null here, since static initialisers run in textual order.
    /// </summary>
    public static readonly StyleSheet Sheet = StyleSheet.Parse(Css, "toolkit defaults");

    /// <summary>
    /// The slider numbers depend on each other: the track's middle is 11 + 6 / 2 = 14px and the
    /// handle's is 4 + 20 / 2 = 14px, half of the 28px height. Change one and the others must
    /// follow. The handle's -50% translate centres it on its left position.
    /// </summary>
    private const string Css = """
        Button {
            text-align: center;
            vertical-align: middle;
            padding: 8px 16px;
            background-color: #3b4252;
            border-radius: 6px;
        }
        Button:hover { background-color: #4c566a; }
        Button:active { background-color: #2e3440; }
        Button:disabled { opacity: 0.5; }
        TextField {
            padding: 6px 10px;
            background-color: #1e222a;
            border-width: 1px;
            border-color: #5e6779;
            border-radius: 4px;
            white-space: nowrap;
            overflow: hidden;
        }
        TextField:focus { border-color: #88c0d0; }
        Slider { height: 28px; }
        .kv-slider-track {
            position: absolute;
            left: 0;
            right: 0;
            top: 11px;
            height: 6px;
            background-color: #1e222a;
            border-radius: 3px;
        }
        .kv-slider-fill {
            position: absolute;
            left: 0;
            top: 0;
            bottom: 0;
            background-color: #88c0d0;
            border-radius: 3px;
        }
        .kv-slider-handle {
            position: absolute;
            top: 4px;
            width: 20px;
            height: 20px;
            translate: -50% 0;
            background-color: #eceff4;
            border-radius: 10px;
        }
        .kv-scroll-viewport { flex-grow: 1; flex-shrink: 1; overflow: hidden; }
        .kv-scroll-content { flex-shrink: 0; }
        .kv-scroll-content--horizontal { flex-direction: row; align-self: flex-start; min-width: 100%; }
        """;
}
