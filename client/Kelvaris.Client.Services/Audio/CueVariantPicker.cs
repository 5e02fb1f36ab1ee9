using Kelvaris.Engine.Randomness;

namespace Kelvaris.Audio;

/// <summary>
/// Picks the next of several variants so that the one picked last never comes twice in a row and the others are
/// equally likely. Sound cues pick their clips by it, the music its next track.
/// </summary>
public static class CueVariantPicker
{
    /// <summary>The largest roll plus one: rolls are uniform integers in [0, RollRange).</summary>
    public const int RollRange = int.MaxValue;

    /// <summary>A uniform roll in [0, <see cref="RollRange"/>), made of two draws that a float holds exactly.</summary>
    public static int Roll(IRandomSource random) =>
        Math.Min(random.Range(0, 1 << 15) * (1 << 16) + random.Range(0, 1 << 16), RollRange - 1);

    /// <summary>An index in [0, count); −1 for no variants. <paramref name="roll"/> is a non-negative random integer.</summary>
    public static int Next(int count, int last, int roll)
    {
        if (count <= 0)
            return -1;
        if (count == 1)
            return 0;
        roll = Math.Max(roll, 0);
        if (last >= 0 && last < count)
        {
            int r = roll % (count - 1);
            return r >= last ? r + 1 : r;
        }
        return roll % count;
    }
}
