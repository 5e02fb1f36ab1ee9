namespace Kelvaris.Engine.Runtime;

/// <summary>
/// A layer that takes part in the frame (input, UI, drawing). Registered on the runtime for one or more stages;
/// at each stage the runtime's own work runs first, then the systems of that stage in registration order.
/// </summary>
public interface IFrameSystem
{
    void RunStage(FrameStage stage);
}
