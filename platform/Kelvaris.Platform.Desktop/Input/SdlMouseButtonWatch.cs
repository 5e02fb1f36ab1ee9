using System.Runtime.InteropServices;
using Kelvaris.Engine.Input;
using Vector2 = System.Numerics.Vector2;

namespace Kelvaris.Platform.Desktop;

/// <summary>
/// Sees every mouse button event of the window's SDL library as SDL receives it. MonoGame only offers the buttons'
/// state at the moment it is read, which misses a click that starts and ends between two frames; this watch hooks
/// the same SDL library MonoGame loaded. <see cref="TryStart"/> gives null where that library cannot be reached.
/// </summary>
internal sealed class SdlMouseButtonWatch : IDisposable
{
    private const int MouseButtonDown = 0x401;
    private const int MouseButtonUp = 0x402;
    private const uint TouchMouseId = uint.MaxValue;

    private readonly InputEventQueue _queue;
    private readonly EventFilter _filter;
    private readonly DelEventWatch _delete;
    private readonly IntPtr _filterPointer;

    private SdlMouseButtonWatch(InputEventQueue queue, AddEventWatch add, DelEventWatch delete)
    {
        _queue = queue;
        _filter = OnEvent;
        _filterPointer = Marshal.GetFunctionPointerForDelegate(_filter);
        _delete = delete;
        add(_filterPointer, IntPtr.Zero);
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventFilter(IntPtr userData, IntPtr sdlEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void AddEventWatch(IntPtr filter, IntPtr userData);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void DelEventWatch(IntPtr filter, IntPtr userData);

    public static SdlMouseButtonWatch? TryStart(InputEventQueue queue) =>
        SdlLibrary.Function<AddEventWatch>("SDL_AddEventWatch") is { } add && SdlLibrary.Function<DelEventWatch>("SDL_DelEventWatch") is { } delete
            ? new SdlMouseButtonWatch(queue, add, delete)
            : null;

    public void Dispose() => _delete(_filterPointer, IntPtr.Zero);

    // SDL_MouseButtonEvent: type, timestamp, windowID, which (4 bytes each), button, state, clicks, padding, x, y.
    private int OnEvent(IntPtr userData, IntPtr sdlEvent)
    {
        int type = Marshal.ReadInt32(sdlEvent, 0);
        if (type is not (MouseButtonDown or MouseButtonUp) || unchecked((uint)Marshal.ReadInt32(sdlEvent, 12)) == TouchMouseId)
            return 1;
        MouseButton? button = Marshal.ReadByte(sdlEvent, 16) switch
        {
            1 => MouseButton.Left,
            2 => MouseButton.Middle,
            3 => MouseButton.Right,
            _ => null,
        };
        if (button is { } pressed)
            _queue.AddButton(pressed, type == MouseButtonDown, new Vector2(Marshal.ReadInt32(sdlEvent, 20), Marshal.ReadInt32(sdlEvent, 24)));
        return 1;
    }
}
