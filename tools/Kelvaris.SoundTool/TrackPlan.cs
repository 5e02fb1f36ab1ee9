namespace Kelvaris.SoundTool;

/// <summary>
/// What a music track is made of: tempo and bars, key and chords (scale degrees, one a bar), and how busy each part is.
/// Kick: beats between kicks (1 every beat, 2 on one and three). Hats and arpeggio: notes a bar (0 none).
/// </summary>
public sealed record TrackPlan(
    string Name,
    float Bpm,
    int Bars,
    int Root,
    bool Minor,
    int[] Chords,
    int Kick,
    bool Snare,
    int Hats,
    bool BassEighths,
    int Arp,
    float Pad,
    double PadCutoff,
    int Seed)
{
    public const int BeatsPerBar = 4;

    public double BeatSeconds => 60.0 / Bpm;

    public double LoopSeconds => Bars * BeatsPerBar * BeatSeconds;
}
