namespace Kelvaris.Engine.Input;

/// <summary>Fills the frame's input: the desktop's mouse, keyboard and touch, or a script in tests.</summary>
public interface IInputSource
{
    /// <summary>Called once at the start of each frame, after <see cref="InputState.BeginFrame"/>.</summary>
    void Poll(InputState state);
}
