using Kelvaris.Engine.Audio;

namespace Kelvaris.Audio;

public sealed partial class MusicDirector
{
    /// <summary>One of the two music voices: its source, its track, when it starts and ends, and a linear fade.</summary>
    private sealed class Voice(AudioSource source)
    {
        public AudioSource Source { get; } = source;
        public Track? Track { get; set; }
        public double Start { get; set; }
        public double End { get; set; }
        public bool Looping { get; set; }
        public float FadeA { get; private set; }
        public double FadeFrom { get; private set; }
        public float FadeB { get; private set; } = 1f;
        public double FadeTo { get; private set; }

        public void SetFade(float fromLevel, double from, float toLevel, double to)
        {
            FadeA = fromLevel;
            FadeFrom = from;
            FadeB = toLevel;
            FadeTo = to;
        }

        /// <summary>The fade's level at a time: its first level before, its last after, linear between.</summary>
        public float FadeAt(double t)
        {
            if (t <= FadeFrom)
                return FadeA;
            if (t >= FadeTo)
                return FadeB;
            return (float)(FadeA + (FadeB - FadeA) * ((t - FadeFrom) / (FadeTo - FadeFrom)));
        }
    }
}
