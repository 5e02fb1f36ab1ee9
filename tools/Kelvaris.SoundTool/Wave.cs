namespace Kelvaris.SoundTool;

/// <summary>The shape of an oscillator's period.</summary>
public enum Wave
{
    Sine,
    Triangle,
    Saw,
    Square,
}
