using System.Collections;
using System.Reflection;
using Microsoft.Xna.Framework.Graphics;

namespace Kelvaris.Platform.Desktop;

/// <summary>
/// MonoGame queues a disposed window's GL context and deletes it in the next game's frame loop, where the old
/// context no longer belongs to a live window: the second window of a process then crashes (SIGSEGV in Mesa). The
/// host forgets that queue before its window opens and after it closes, so a process may open windows one after
/// another (the window tests do).
/// </summary>
internal static class PendingGlContexts
{
    private static readonly FieldInfo? Queue =
        typeof(GraphicsDevice).GetField("_disposeContexts", BindingFlags.NonPublic | BindingFlags.Static);

    public static void Forget() => (Queue?.GetValue(null) as IList)?.Clear();
}
