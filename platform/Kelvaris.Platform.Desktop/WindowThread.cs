using System.Reflection;
using Microsoft.Xna.Framework;

namespace Kelvaris.Platform.Desktop;

/// <summary>
/// MonoGame takes the first thread that touches it as its one UI thread for the whole process, and refuses to make a
/// graphics device on any other. A process that opens windows one after another from different threads (the window
/// tests, whose test runner hands each test to whichever of its threads is free) would have every window after a
/// change of thread fail. The host makes the thread that makes and runs its window the UI thread; a window is only
/// ever made and run on one thread at a time.
/// </summary>
internal static class WindowThread
{
    private static readonly FieldInfo? MainThreadId =
        typeof(Game).Assembly.GetType("Microsoft.Xna.Framework.Threading")?.GetField("_mainThreadId", BindingFlags.NonPublic | BindingFlags.Static);

    public static void Adopt() => MainThreadId?.SetValue(null, Environment.CurrentManagedThreadId);
}
