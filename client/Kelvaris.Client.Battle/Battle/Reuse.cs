using Kelvaris.Engine.Runtime;

namespace Kelvaris.Battle;

/// <summary>
/// Keeps a reused effect's first step where a new one's would be: a component made during the update stage first
/// updates in the next frame, so one taken out of storage then skips the rest of that stage.
/// </summary>
internal static class Reuse
{
    /// <summary>The frame in which the component was set going during the update stage, else −1.</summary>
    public static int PlayedInUpdate(Component component) =>
        component.Runtime.Stage == FrameStage.Update ? component.Clock.FrameCount : -1;

    /// <summary>Whether this update is still in the stage it was set going in (and forgets that once past it).</summary>
    public static bool SkipFirstUpdate(Component component, ref int playedInUpdate)
    {
        if (playedInUpdate < 0)
            return false;
        var same = playedInUpdate == component.Clock.FrameCount;
        playedInUpdate = -1;
        return same;
    }
}
