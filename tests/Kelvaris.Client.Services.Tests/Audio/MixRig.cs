using Kelvaris.Engine.Audio;
using Kelvaris.Engine.Headless;

namespace Kelvaris.Client.Services.Tests.Audio;

/// <summary>
/// Mixes what a recording output was told to play into a stereo stretch of time, as the sound device would hear it:
/// each start from its time with its volume, pitch (as speed) and pan (a balance that keeps the near side at full
/// level). A stop ends the oldest open start of its clip (a voice taken for a newer sound is the older one). Loops
/// take the level they sound at now.
/// </summary>
internal static class MixRig
{
    public const int Rate = 44100;

    public static (float[] Left, float[] Right) Mix(IReadOnlyList<AudioEvent> events, IReadOnlyDictionary<string, AudioClip> clips,
        double from, double seconds, Func<AudioEvent, float> loopLevel)
    {
        int frames = (int)(seconds * Rate);
        var left = new float[frames];
        var right = new float[frames];
        foreach (var (play, end) in Spans(events))
        {
            AudioClip clip = clips[play.Clip];
            float volume = play.Loop ? loopLevel(play) : play.Volume;
            float gainL = volume * Math.Min(1f, 1f - play.Pan), gainR = volume * Math.Min(1f, 1f + play.Pan);
            for (int i = 0; i < frames && from + (double)i / Rate < end; i++)
            {
                double position = (from + (double)i / Rate - play.Time) * play.Pitch * clip.SampleRate;
                if (position < 0)
                    continue;
                if (play.Loop)
                    position %= clip.FrameCount;
                else if (position >= clip.FrameCount - 1)
                    break;
                float s = Sample(clip, position);
                left[i] += s * gainL;
                right[i] += s * gainR;
            }
        }
        return (left, right);
    }

    private static IEnumerable<(AudioEvent Play, double End)> Spans(IReadOnlyList<AudioEvent> events)
    {
        var open = new List<(AudioEvent Play, int Index)>();
        var ends = new double[events.Count];
        Array.Fill(ends, double.MaxValue);
        for (int i = 0; i < events.Count; i++)
        {
            if (events[i].Kind == AudioEventKind.Play)
            {
                open.Add((events[i], i));
                continue;
            }
            int oldest = open.FindIndex(o => o.Play.Clip == events[i].Clip);
            if (oldest >= 0)
            {
                ends[open[oldest].Index] = events[i].Time;
                open.RemoveAt(oldest);
            }
        }
        return events.Select((e, i) => (e, ends[i])).Where(p => p.e.Kind == AudioEventKind.Play);
    }

    private static float Sample(AudioClip clip, double position)
    {
        int at = (int)position;
        int next = (at + 1) % clip.FrameCount;
        float k = (float)(position - at);
        ReadOnlySpan<float> samples = clip.Samples;
        return samples[at * clip.Channels] * (1 - k) + samples[next * clip.Channels] * k;
    }
}
