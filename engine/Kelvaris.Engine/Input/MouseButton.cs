/*
 * Names the buttons; InputState indexes its three-element arrays by these values, 0 to 2.
 */
namespace Kelvaris.Engine.Input;

public enum MouseButton
{
    Left,
    Right,
    Middle,
}
