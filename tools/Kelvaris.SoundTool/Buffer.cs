namespace Kelvaris.SoundTool;

/// <summary>A mono sound being built: float samples at a sample rate, grown as parts are added past its end.</summary>
public sealed class Buffer(int sampleRate)
{
    private float[] _samples = [];

    public int Rate { get; } = sampleRate;

    public int Length { get; private set; }

    public Span<float> Samples => _samples.AsSpan(0, Length);

    public int Frames(double seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>Adds a value at a frame, growing the buffer when needed.</summary>
    public void Add(int frame, float value)
    {
        if (frame < 0)
            return;
        if (frame >= Length)
            Grow(frame + 1);
        _samples[frame] += value;
    }

    /// <summary>Makes the buffer exactly this long, cutting or padding with silence.</summary>
    public void SetLength(int frames)
    {
        Grow(frames);
        Array.Clear(_samples, frames, _samples.Length - frames);
        Length = frames;
    }

    public float Peak()
    {
        float peak = 0f;
        foreach (float s in Samples)
            peak = Math.Max(peak, Math.Abs(s));
        return peak;
    }

    /// <summary>Scales the sound so that its largest sample is the given peak.</summary>
    public void Normalize(float peak)
    {
        float current = Peak();
        if (current <= 0f)
            return;
        float gain = peak / current;
        foreach (ref float s in Samples)
            s *= gain;
    }

    private void Grow(int frames)
    {
        if (frames > _samples.Length)
            Array.Resize(ref _samples, Math.Max(frames, _samples.Length * 2));
        Length = Math.Max(Length, frames);
    }
}
