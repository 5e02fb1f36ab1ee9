/*
 * Checks the sounds that last: loops that ease towards a requested level, and ambients that
 * crossfade between two sources. The constructor installs a catalog with one loop and three
 * ambients, then tests request a change, advance the rig and read source volumes. The first
 * ambient of a test goes to ambB, and the next one takes the other source, so which source a test
 * reads depends on the order of its SetAmbient calls.
 */
using Kelvaris.Audio;
using Kelvaris.Engine.Audio;

namespace Kelvaris.Client.Services.Tests.Audio;

public sealed class LoopAndAmbientTests : IDisposable
{
    /// <summary>
    /// At 1.5 units a second a frame of this length moves a loop's volume by 0.15.
    /// </summary>
    private const float Step = 0.1f;
    private readonly AudioRig _rig = new();

    public LoopAndAmbientTests()
    {
        var fire = AudioRig.Cue(AudioRig.Clip("fire", seconds: 3));
        fire.volume = 0.6f;
        var catalog = AudioRig.Catalog((SfxId.FireLoop, fire));
        // The levels are multiplied by the ambient setting, 0.8 by default, so base settles at 0.4
        // and battle at 0.8. Map is listed but has no clip, which makes it a second way to ask for
        // silence.
        catalog.ambient =
        [
            Ambient(AmbientId.Base, "base", 0.5f),
            Ambient(AmbientId.Battle, "battle", 1f),
            new SfxCatalog.AmbientEntry { id = AmbientId.Map, cue = AudioRig.Cue((AudioClip?)null) },
        ];
        _rig.Service.UseCatalog(catalog);
        _rig.Frame(Step);
    }

    public void Dispose() => _rig.Dispose();

    private AudioSource AmbA => _rig.Source("ambA")!;
    private AudioSource AmbB => _rig.Source("ambB")!;

    private static SfxCatalog.AmbientEntry Ambient(AmbientId id, string clip, float volume)
    {
        var cue = AudioRig.Cue(AudioRig.Clip(clip, seconds: 8));
        cue.volume = volume;
        return new SfxCatalog.AmbientEntry { id = id, cue = cue };
    }

    [Fact]
    public void A_loop_asked_for_at_zero_that_never_ran_creates_nothing()
    {
        _rig.Service.SetLoop(SfxId.FireLoop, 0f);
        // This id fails for a different reason: the level is full, but the catalog has no cue for
        // it.
        _rig.Service.SetLoop(SfxId.Victory, 1f);

        Assert.Null(_rig.Source("loop-FireLoop"));
        Assert.Null(_rig.Source("loop-Victory"));
    }

    [Fact]
    public void A_loop_eases_up_to_its_level_then_fades_out_at_one_and_a_half_units_a_second_and_stops()
    {
        // A level of 2 counts as 1, so the target is the cue's own volume of 0.6.
        _rig.Service.SetLoop(SfxId.FireLoop, 2f);
        var src = _rig.Source("loop-FireLoop")!;
        Assert.True(src.Loop);
        var volumes = new List<float>();
        for (int i = 0; i < 6; i++)
        {
            _rig.Frame(Step);
            volumes.Add(src.Volume);
        }
        _rig.Service.SetLoop(SfxId.FireLoop, 0f);
        for (int i = 0; i < 5; i++)
        {
            _rig.Frame(Step);
            volumes.Add(src.Volume);
        }

        // Four steps up, two frames held at the target, four steps down and one at rest. Rounding
        // hides the float error that the repeated steps build up.
        Assert.Equal([0.15f, 0.3f, 0.45f, 0.6f, 0.6f, 0.6f, 0.45f, 0.3f, 0.15f, 0f, 0f], volumes.Select(v => MathF.Round(v, 3)));
        Assert.False(src.IsPlaying);
        // A faded-out loop keeps its source, and a new request restarts that one instead of adding
        // another.
        _rig.Service.SetLoop(SfxId.FireLoop, 0.5f);
        Assert.True(src.IsPlaying);
        Assert.Same(src, _rig.Source("loop-FireLoop"));
    }

    [Fact]
    public void A_loop_follows_a_change_of_the_effects_volume_on_the_next_frame()
    {
        _rig.Service.SetLoop(SfxId.FireLoop, 1f);
        _rig.RunFor(1);
        AudioVolumes.Effects = 0.5f;
        _rig.RunFor(0.5);

        // 0.6 × 0.5 = 0.3; at the loop's easing speed that drop takes 0.2 seconds, well inside the
        // time run.
        Assert.Equal(0.3f, _rig.Source("loop-FireLoop")!.Volume, 0.001f);
    }

    [Fact]
    public void Setting_the_current_ambient_again_does_nothing()
    {
        // None is the starting state, so asking for it must not touch the sources.
        _rig.Service.SetAmbient(AmbientId.None, 1f);
        Assert.Empty(_rig.Output.Events);

        _rig.Service.SetAmbient(AmbientId.Base, 0f);
        var events = _rig.Output.Events.Count;
        // A different fade time does not make it a new request: the id alone decides, so the
        // ambient is neither restarted nor faded again.
        _rig.Service.SetAmbient(AmbientId.Base, 1f);
        _rig.Frame();

        Assert.Equal(events, _rig.Output.Events.Count);
        Assert.Equal(AmbientId.Base, _rig.Service.CurrentAmbient);
    }

    [Fact]
    public void An_ambient_crossfades_in_over_its_fade_then_a_switch_to_none_fades_it_out_and_leaves_both_sources_stopped()
    {
        AudioVolumes.Ambient = 0.8f;
        _rig.Service.SetAmbient(AmbientId.Battle, 1f);
        var rising = new List<float>();
        for (int i = 0; i < 11; i++)
        {
            // The volume is read before the frame runs, so the list starts at 0 and the eleventh
            // reading is the full 0.8 after ten steps of 0.08.
            rising.Add(AmbB.Volume);
            _rig.Frame(Step);
        }
        Assert.Equal([0f, 0.08f, 0.16f, 0.24f, 0.32f, 0.4f, 0.48f, 0.56f, 0.64f, 0.72f, 0.8f], rising.Select(v => MathF.Round(v, 3)));
        Assert.Equal("battle", AmbB.Clip!.Name);

        _rig.Service.SetAmbient(AmbientId.None, 1f);
        _rig.Frame(0.5f);
        Assert.Equal(0.4f, AmbB.Volume, 0.01f);
        // Together with the half second above this passes the end of the one-second fade, after
        // which the sources must be stopped and not merely silent.
        _rig.RunFor(0.6);

        Assert.Equal(AmbientId.None, _rig.Service.CurrentAmbient);
        Assert.False(AmbA.IsPlaying);
        Assert.False(AmbB.IsPlaying);
    }

    [Theory]
    [InlineData(AmbientId.None)]
    [InlineData(AmbientId.Map)]
    public void A_switch_to_silence_in_the_middle_of_a_crossfade_fades_out_both_sources(AmbientId silent)
    {
        // A zero fade puts base at its level on ambB at once; battle then rises on ambA over two
        // seconds, so both are sounding when the switch comes.
        _rig.Service.SetAmbient(AmbientId.Base, 0f);
        _rig.Service.SetAmbient(AmbientId.Battle, 2f);
        _rig.RunFor(1);
        Assert.True(AmbA.IsPlaying && AmbB.IsPlaying);

        _rig.Service.SetAmbient(silent, 1f);
        _rig.RunFor(1.2);

        Assert.False(AmbA.IsPlaying);
        Assert.False(AmbB.IsPlaying);
        // The requested id is reported even when it has no clip, so Map stays Map and does not
        // turn into None.
        Assert.Equal(silent, _rig.Service.CurrentAmbient);
    }

    [Fact]
    public void A_switch_in_the_middle_of_a_fade_brings_the_third_ambient_in_on_the_source_that_was_fading_out()
    {
        _rig.Service.SetAmbient(AmbientId.Base, 0f);
        _rig.Service.SetAmbient(AmbientId.Battle, 2f);
        _rig.RunFor(1);
        // Battle is halfway through its fade here, and the next fade has to start from this level
        // rather than from full volume.
        float battleLevel = AmbA.Volume;

        _rig.Service.SetAmbient(AmbientId.Base, 1f);
        // Base was still fading out on ambB, yet it begins again from zero there, because that
        // source is the one being brought in.
        Assert.Equal(0f, AmbB.Volume);
        _rig.RunFor(0.5);
        Assert.Equal(battleLevel * 0.5f, AmbA.Volume, 0.02f);
        _rig.RunFor(0.6);

        Assert.Equal(("base", true, 0.4f), (AmbB.Clip!.Name, AmbB.IsPlaying, AmbB.Volume));
        Assert.False(AmbA.IsPlaying);
    }

    [Fact]
    public void A_change_of_the_ambient_volume_applies_at_once_and_during_a_fade_is_kept_to_its_end()
    {
        _rig.Service.SetAmbient(AmbientId.Base, 0f);
        AudioVolumes.Ambient = 0.4f;
        // 0.5 × 0.4 = 0.2, checked without running a frame, so the change must reach the source as
        // soon as it is set. The effects setting below must leave it alone.
        Assert.Equal(0.2f, AmbB.Volume, 0.0001f);
        AudioVolumes.Effects = 0.1f;
        Assert.Equal(0.2f, AmbB.Volume, 0.0001f);

        _rig.Service.SetAmbient(AmbientId.Battle, 1f);
        _rig.RunFor(0.5);
        AudioVolumes.Ambient = 1f;
        _rig.Frame(Step);
        // The fade is 0.6 complete and the new setting is 1, giving 0.6; a fade still aiming at
        // the old setting of 0.4 would be at 0.24.
        Assert.Equal(0.6f, AmbA.Volume, 0.02f);
        _rig.RunFor(0.6);

        Assert.Equal(1f, AmbA.Volume, 0.0001f);
    }
}
