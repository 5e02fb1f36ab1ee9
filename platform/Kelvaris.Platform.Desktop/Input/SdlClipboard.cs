/*
 * Reads and writes clipboard text through three native SDL functions bound as delegates. TryCreate
 * yields an object only when all three resolve, so GetText and SetText call them without checking.
 * Text crosses as a pointer to zero-terminated UTF-8 in unmanaged memory, which each method
 * releases before it returns.
 */
using System.Runtime.InteropServices;
using Kelvaris.Engine.Device;

namespace Kelvaris.Platform.Desktop;

/// <summary>The system clipboard through the window's SDL library (UTF-8 both ways).</summary>
internal sealed class SdlClipboard : IClipboard
{
    private readonly GetClipboardText _get;
    private readonly SetClipboardText _set;
    private readonly Free _free;

    private SdlClipboard(GetClipboardText get, SetClipboardText set, Free free) => (_get, _set, _free) = (get, set, free);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetClipboardText();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int SetClipboardText(IntPtr utf8);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void Free(IntPtr memory);

    /// <summary>The window's clipboard, or null where SDL cannot be reached.</summary>
    public static SdlClipboard? TryCreate() =>
        SdlLibrary.Function<GetClipboardText>("SDL_GetClipboardText") is { } get
        && SdlLibrary.Function<SetClipboardText>("SDL_SetClipboardText") is { } set
        && SdlLibrary.Function<Free>("SDL_free") is { } free
            ? new SdlClipboard(get, set, free)
            : null;

    public string GetText()
    {
        IntPtr text = _get();
        if (text == IntPtr.Zero)
            return "";
        try
        {
            return Marshal.PtrToStringUTF8(text) ?? "";
        }
        finally
        {
            // SDL allocated this text, so SDL's own free must release it, even if decoding throws.
            _free(text);
        }
    }

    public void SetText(string text)
    {
        // Null is written as empty text.
        IntPtr utf8 = Marshal.StringToCoTaskMemUTF8(text ?? "");
        try
        {
            _set(utf8);
        }
        finally
        {
            // SDL copies the text during the call, so this buffer can go at once.
            Marshal.FreeCoTaskMem(utf8);
        }
    }
}
