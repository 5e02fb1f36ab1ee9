using System.Collections;
using System.Reflection;
using Microsoft.Xna.Framework.Graphics;

namespace Kelvaris.Platform.Desktop.Tests.UI;

/// <summary>
/// MonoGame queues a disposed window's GL context and deletes it in the next game's frame loop, where the old
/// context no longer belongs to a live window: the second window of a test process then crashes (SIGSEGV in Mesa).
/// Window tests forget that queue before and after their window runs, so their order does not matter.
/// </summary>
internal static class PendingGlContexts
{
    private static readonly FieldInfo? Queue =
        typeof(GraphicsDevice).GetField("_disposeContexts", BindingFlags.NonPublic | BindingFlags.Static);

    public static void Forget() => (Queue?.GetValue(null) as IList)?.Clear();
}
