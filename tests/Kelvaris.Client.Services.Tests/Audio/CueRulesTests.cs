/*
 * Checks the cue rules without a host, frames or audio output: the arithmetic that chooses a clip,
 * the cue's memory of its last pick, and its minimum interval. The picker is tested as pure
 * functions first, then through cues that carry state from one call to the next.
 */
using Kelvaris.Audio;
using Kelvaris.Engine.Randomness;

namespace Kelvaris.Client.Services.Tests.Audio;

public sealed class CueRulesTests
{
    /// <summary>
    /// With a valid last pick the roll is taken modulo count - 1, and a result at or above the last
    /// index moves up by one: for 3, 1, 1 the remainder 1 becomes 2. A last index of -1 or beyond
    /// the count excludes nothing, so 3, 5, 4 gives 4 % 3 = 1. No clips gives -1, and a single clip
    /// repeats.
    /// </summary>
    [Theory]
    [InlineData(0, -1, 5, -1)]
    [InlineData(1, 0, 12345, 0)]
    [InlineData(1, -1, 7, 0)]
    [InlineData(3, -1, 7, 1)]
    [InlineData(3, 0, 0, 1)]
    [InlineData(3, 0, 1, 2)]
    [InlineData(3, 1, 0, 0)]
    [InlineData(3, 1, 1, 2)]
    [InlineData(3, 2, 0, 0)]
    [InlineData(3, 2, 1, 1)]
    [InlineData(3, 5, 4, 1)]
    [InlineData(4, 3, 2147483646, 0)]
    [InlineData(4, 1, 2147483645, 3)]
    public void The_variant_rule_skips_the_last_pick_and_takes_the_roll_modulo_the_rest(int count, int last, int roll, int expected) =>
        Assert.Equal(expected, CueVariantPicker.Next(count, last, roll));

    /// <summary>
    /// The first draw supplies the high part and the second the low: 0.5 gives 1,073,741,824 and
    /// 0.25 adds 16,384. The largest draws stop at one below int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0)]
    [InlineData(0.5f, 0.25f, 1073758208)]
    [InlineData(0.99999994f, 0.99999994f, 2147483646)]
    public void A_roll_joins_two_exact_draws_into_the_whole_range_below_its_top(float high, float low, int expected) =>
        Assert.Equal(expected, CueVariantPicker.Roll(new SequenceRandomSource(high, low)));

    [Fact]
    public void A_cue_of_three_clips_never_picks_one_twice_in_a_row_and_reaches_them_all()
    {
        var cue = AudioRig.Cue(AudioRig.Clip("a"), AudioRig.Clip("b"), AudioRig.Clip("c"));
        var picks = Enumerable.Range(0, 300).Select(_ => cue.PickClip()!.Name).ToList();

        // Pairs each pick with its successor, so one immediate repeat anywhere in the 300 fails.
        Assert.All(picks.Zip(picks.Skip(1)), pair => Assert.NotEqual(pair.First, pair.Second));
        Assert.Equal(["a", "b", "c"], picks.Distinct().Order());
    }

    [Fact]
    public void A_cue_of_one_clip_always_picks_it_and_an_empty_entry_falls_back_to_the_first_set_clip()
    {
        var single = AudioRig.Cue(AudioRig.Clip("only"));
        Assert.All(Enumerable.Range(0, 20), _ => Assert.Equal("only", single.PickClip()!.Name));

        // The pick lands on the empty slot and falls back to the set clip. Empty slots still count
        // in ClipCount, but HasClips needs at least one real clip.
        var gappy = AudioRig.Cue(null, AudioRig.Clip("set"));
        Assert.Equal("set", gappy.PickClip(0)!.Name);
        Assert.Equal("set", gappy.FirstClip!.Name);
        Assert.Equal(2, gappy.ClipCount);
        Assert.True(gappy.HasClips);
        Assert.False(AudioRig.Cue(null, null).HasClips);
        Assert.Null(AudioRig.Cue().PickClip());
    }

    /// <summary>
    /// The limit is near 0.04 seconds, and the values stay a little away from it because adding to
    /// 10 rounds in float. A time earlier than the last start is allowed, so a clock that jumps
    /// back cannot keep a cue blocked.
    /// </summary>
    [Theory]
    [InlineData(0.02f, false)]
    [InlineData(0.039f, false)]
    [InlineData(0.041f, true)]
    [InlineData(0.05f, true)]
    [InlineData(-0.5f, true)]
    public void A_second_start_within_the_minimum_interval_is_refused(float later, bool allowed)
    {
        var cue = AudioRig.Cue(AudioRig.Clip("a"));
        Assert.True(cue.TryStart(10f));

        Assert.Equal(allowed, cue.TryStart(10f + later));
    }
}
