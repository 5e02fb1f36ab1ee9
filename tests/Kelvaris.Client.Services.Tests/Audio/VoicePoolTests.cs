/*
 * Checks which of 16 slots a VoicePool hands out, and whose voice it takes when none is free. The
 * pool asks through a callback whether a slot still sounds, and the _playing set answers in place
 * of real sources.
 */
using Kelvaris.Audio;

namespace Kelvaris.Client.Services.Tests.Audio;

public sealed class VoicePoolTests
{
    private readonly HashSet<int> _playing = [];
    private readonly VoicePool _pool = new(16);

    /// <summary>
    /// A slot below zero means the sound was refused. Taking over a busy slot leaves the set
    /// unchanged, since it is already in it.
    /// </summary>
    private int Acquire(AudioCue cue, int maxVoices, int priority, double now)
    {
        int slot = _pool.Acquire(cue, maxVoices, priority, now, _playing.Contains);
        if (slot >= 0)
            _playing.Add(slot);
        return slot;
    }

    [Fact]
    public void A_cue_at_its_voice_limit_restarts_its_own_oldest_voice_though_others_are_free()
    {
        var cue = AudioRig.Cue(AudioRig.Clip("shot"));

        Assert.Equal([0, 1, 2], new[] { Acquire(cue, 3, 128, 1.0), Acquire(cue, 3, 128, 1.1), Acquire(cue, 3, 128, 1.2) });
        // Slot 0 is the oldest, from 1.0. Restarted at 1.3 it becomes the newest, so slot 1
        // follows.
        Assert.Equal(0, Acquire(cue, 3, 128, 1.3));
        Assert.Equal(1, Acquire(cue, 3, 128, 1.4));
        Assert.Equal(3, _pool.CountOf(cue, _playing.Contains));
    }

    [Fact]
    public void A_voice_limit_below_one_counts_as_one()
    {
        var cue = AudioRig.Cue(AudioRig.Clip("ping"));
        Assert.Equal(0, Acquire(cue, 0, 128, 1.0));
        Assert.Equal(0, Acquire(cue, 0, 128, 2.0));
    }

    [Fact]
    public void A_voice_that_stopped_is_free_again_and_the_first_free_slot_is_taken()
    {
        var a = AudioRig.Cue(AudioRig.Clip("a"));
        var b = AudioRig.Cue(AudioRig.Clip("b"));
        for (int i = 0; i < 4; i++)
            Acquire(a, 16, 128, i);
        _playing.Remove(1);
        _playing.Remove(2);

        Assert.Equal(1, Acquire(b, 3, 128, 10));
        // Slots 0 and 3 remain: 1 now belongs to b, and 2 has stopped.
        Assert.Equal(2, _pool.CountOf(a, _playing.Contains));
    }

    /// <summary>
    /// A lower number matters more. All voices have 128, so 129 is refused while 128 takes slot 0,
    /// the oldest.
    /// </summary>
    [Theory]
    [InlineData(200, -1)]
    [InlineData(129, -1)]
    [InlineData(128, 0)]
    [InlineData(10, 0)]
    public void With_every_voice_busy_a_sound_steals_the_oldest_only_when_it_matters_as_much(int priority, int expected)
    {
        var filler = new AudioCue[16];
        for (int i = 0; i < 16; i++)
        {
            filler[i] = AudioRig.Cue(AudioRig.Clip("f" + i));
            Acquire(filler[i], 3, 128, 1.0 + i);
        }

        Assert.Equal(expected, Acquire(AudioRig.Cue(AudioRig.Clip("new")), 3, priority, 20));
    }

    [Fact]
    public void The_victim_is_the_least_important_voice_then_the_oldest_then_the_earlier_slot()
    {
        int[] priorities = [100, 200, 150, 200, 200, .. Enumerable.Repeat(50, 11)];
        double[] starts = [1, 5, 1, 3, 3, .. Enumerable.Repeat(1.0, 11)];
        for (int i = 0; i < 16; i++)
            Acquire(AudioRig.Cue(AudioRig.Clip("f" + i)), 3, priorities[i], starts[i]);

        // Slots 1, 3 and 4 share the weakest priority, 200. Of these 3 and 4 are older, and 3
        // comes first. Each stolen slot then holds 128, which leaves 4 and finally 1.
        Assert.Equal(3, Acquire(AudioRig.Cue(AudioRig.Clip("x")), 3, 128, 10));
        Assert.Equal(4, Acquire(AudioRig.Cue(AudioRig.Clip("y")), 3, 128, 11));
        Assert.Equal(1, Acquire(AudioRig.Cue(AudioRig.Clip("z")), 3, 128, 12));
    }
}
