namespace Kelvaris.SoundTool;

/// <summary>Laying one sound into another.</summary>
public static class Mixing
{
    /// <summary>Adds the source, scaled, into the target from a frame on.</summary>
    public static void Into(Buffer target, Buffer source, float gain, int atFrame = 0)
    {
        Span<float> s = source.Samples;
        for (int i = 0; i < s.Length; i++)
            target.Add(atFrame + i, s[i] * gain);
    }
}
