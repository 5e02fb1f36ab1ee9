namespace Kelvaris.Audio;

/// <summary>
/// Who holds each pooled one-shot voice: the owning cue, its priority and when it started. A cue at its voice limit
/// restarts its own oldest voice; otherwise a free voice is taken; otherwise the least important busy voice is stolen
/// when it is no more important than the new sound.
/// </summary>
public sealed class VoicePool
{
    private readonly AudioCue?[] _owner;
    private readonly int[] _priority;
    private readonly double[] _started;

    public VoicePool(int size)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(size);
        _owner = new AudioCue?[size];
        _priority = new int[size];
        _started = new double[size];
    }

    public int Size => _owner.Length;

    /// <summary>The slot the sound is to play on, recorded as the cue's; −1 when none may be taken.</summary>
    public int Acquire(AudioCue cue, int maxVoices, int priority, double now, Func<int, bool> isPlaying)
    {
        int free = -1, ownCount = 0, ownOldest = -1, victim = -1;
        for (int i = 0; i < _owner.Length; i++)
        {
            if (_owner[i] is null || !isPlaying(i))
            {
                _owner[i] = null;
                if (free < 0)
                    free = i;
                continue;
            }
            if (_owner[i] == cue)
            {
                ownCount++;
                if (ownOldest < 0 || _started[i] < _started[ownOldest])
                    ownOldest = i;
            }
            if (victim < 0 || IsLessImportant(i, victim))
                victim = i;
        }

        int slot = ownCount >= Math.Max(1, maxVoices) ? ownOldest
            : free >= 0 ? free
            : victim >= 0 && _priority[victim] >= priority ? victim
            : -1;
        if (slot >= 0)
        {
            _owner[slot] = cue;
            _priority[slot] = priority;
            _started[slot] = now;
        }
        return slot;
    }

    /// <summary>How many slots the cue holds that still play.</summary>
    public int CountOf(AudioCue cue, Func<int, bool> isPlaying)
    {
        int count = 0;
        for (int i = 0; i < _owner.Length; i++)
        {
            if (_owner[i] == cue && isPlaying(i))
                count++;
        }
        return count;
    }

    // A larger priority number is less important; then the older start; the earlier slot keeps its place on ties.
    private bool IsLessImportant(int i, int than) =>
        _priority[i] > _priority[than] || (_priority[i] == _priority[than] && _started[i] < _started[than]);
}
