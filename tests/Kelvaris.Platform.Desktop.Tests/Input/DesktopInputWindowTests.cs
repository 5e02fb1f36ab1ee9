/*
 * Checks in a real window that a click shorter than a frame is not lost and that the system
 * clipboard keeps text outside ASCII. The frame handler does the work: at frame 2 it makes a
 * clipboard round trip and pushes a press and a release into SDL's queue, and at frame 3 it
 * records what the input state received and ends the loop. The assertions run after the window has
 * closed.
 */
using System.Runtime.InteropServices;
using Kelvaris.Engine.Input;
using Kelvaris.Engine.Runtime;

namespace Kelvaris.Platform.Desktop.Tests.Input;

[Collection(WindowCollection.Name)]
public sealed class DesktopInputWindowTests
{
    /// <summary>
    /// Matches SDL_PushEvent, a C function that takes a pointer to an event and returns an int.
    /// </summary>
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int PushEvent(IntPtr sdlEvent);

    [DisplayFact]
    public void A_click_between_two_frames_reaches_the_next_frame_and_the_clipboard_keeps_unicode_text()
    {
        using var runtime = new EngineRuntime();
        var seen = new List<MouseButtonChange>();
        string pasted = "";
        using (var host = new DesktopHost(runtime, new DesktopHostOptions { Title = "Kelvaris input test" }))
        {
            host.FrameDrawn += h =>
            {
                if (h.FrameCount == 2)
                {
                    var clipboard = SdlClipboard.TryCreate()!;
                    clipboard.SetText("Ayşə — Привет 👍");
                    pasted = clipboard.GetText();
                    // Both events are pushed within one handler call, so no frame falls between
                    // press and release.
                    PushButton(0x401, x: 40, y: 30);
                    PushButton(0x402, x: 40, y: 30);
                }
                if (h.FrameCount == 3)
                {
                    seen.AddRange(h.Input.State.MouseButtonChanges);
                    h.Exit();
                }
            };
            host.Run();
        }

        Assert.Equal("Ayşə — Привет 👍", pasted);
        Assert.Equal([true, false], seen.Select(c => c.Down));
        Assert.All(seen, c => Assert.Equal(MouseButton.Left, c.Button));
        // SDL counts y from the top of the window and the engine from the bottom, so 30 becomes
        // 690.
        Assert.Equal(new System.Numerics.Vector2(40, 720 - 30), seen[0].Position);
    }

    /// <summary>Puts a left-button event into the window's SDL queue, as the system would on a real click.</summary>
    private static void PushButton(int type, int x, int y)
    {
        IntPtr sdl = NativeLibrary.Load(Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libSDL2-2.0.so.0"));
        var push = Marshal.GetDelegateForFunctionPointer<PushEvent>(NativeLibrary.GetExport(sdl, "SDL_PushEvent"));
        IntPtr evt = Marshal.AllocHGlobal(64);
        try
        {
            // AllocHGlobal does not clear the memory, so the fields not set below would otherwise
            // hold garbage.
            for (int i = 0; i < 64; i += 4)
                Marshal.WriteInt32(evt, i, 0);
            Marshal.WriteInt32(evt, 0, type);
            // The offsets follow SDL's mouse button event: button at 16, pressed state at 17,
            // click count at 18, x at 20 and y at 24.
            Marshal.WriteByte(evt, 16, 1);
            Marshal.WriteByte(evt, 17, (byte)(type == 0x401 ? 1 : 0));
            Marshal.WriteByte(evt, 18, 1);
            Marshal.WriteInt32(evt, 20, x);
            Marshal.WriteInt32(evt, 24, y);
            // SDL returns 1 when the event was queued, 0 when it was filtered out and a negative
            // value on error.
            Assert.Equal(1, push(evt));
        }
        finally
        {
            // SDL copies the event into its queue, so the block can be freed at once.
            Marshal.FreeHGlobal(evt);
        }
    }
}
