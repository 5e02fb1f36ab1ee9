/*
 * Checks which sounds and music the battle asks for, partly through pure functions of
 * AudioHooksBattle and partly through a full battle scene in HudRig. The scene tests call the
 * hooks directly or let frames run, then compare the effects the rig recorded. Comparing whole
 * lists fixes the order and the number of sounds, so an extra or repeated start fails as well.
 */
using System.Numerics;
using System.Text.Json;
using Kelvaris.Army;
using Kelvaris.Audio;
using Kelvaris.Battle;
using Kelvaris.Client.Battle.Tests.Battle;

namespace Kelvaris.Client.Battle.Tests.Hud;

[Collection(FlowCollection.Name)]
public sealed class AudioHooksBattleTests
{
    /// <summary>
    /// The rows fit 0.45 for the first ruin plus 0.15 for each further one, held at 1: two give
    /// 0.6, and five would give 1.05. Zero is a case of its own and gives silence.
    /// </summary>
    [Theory]
    [InlineData(1, 0.45f)]
    [InlineData(2, 0.6f)]
    [InlineData(5, 1f)]
    [InlineData(9, 1f)]
    [InlineData(0, 0f)]
    public void The_fire_loop_grows_with_the_burning_ruins(int burning, float intensity) =>
        Assert.Equal(intensity, AudioHooksBattle.FireIntensity(burning), 3);

    [Fact]
    public void The_first_burning_ruin_starts_the_fire_loop_and_none_burning_starts_nothing()
    {
        using var rig = new HudRig();

        AudioHooksBattle.OnBurning(0);
        Assert.DoesNotContain(SfxId.FireLoop, rig.Loops);
        AudioHooksBattle.OnBurning(1);
        AudioHooksBattle.OnBurning(5);

        // The expected list has one entry, so going from one ruin to five must not start a second
        // loop. Other loops of the scene are filtered out first.
        Assert.Equal([SfxId.FireLoop], rig.Loops.Where(l => l == SfxId.FireLoop));
    }

    /// <summary>
    /// Exactly thirty seconds still counts, and a battle that is over never wants the intense
    /// music, however little time remains.
    /// </summary>
    [Theory]
    [InlineData(30f, false, true)]
    [InlineData(30.1f, false, false)]
    [InlineData(5f, true, false)]
    public void The_intense_music_is_wanted_in_the_last_thirty_seconds_of_a_running_battle(float remaining, bool over, bool wanted) =>
        Assert.Equal(wanted, AudioHooksBattle.WantsIntense(remaining, over));

    [Fact]
    public void The_battle_sets_its_ambience_and_music_and_an_early_end_never_asks_for_intensity()
    {
        using var rig = new HudRig();
        Assert.Equal(AmbientId.Battle, AudioService.Instance.CurrentAmbient);
        Assert.Equal(MusicScene.Battle, MusicDirector.Instance.Scene);

        // Twenty of 180 seconds leave 160, far from the last thirty, so neither the running time
        // nor the early end may trigger the request.
        rig.Host.RunFor(20f, 0.5f);
        Assert.False(rig.Sounds.IntenseAsked);
        rig.Flow.EndBattle();
        rig.Host.RunFrames(3, 0.1f);

        Assert.False(rig.Sounds.IntenseAsked);
        Assert.Contains(SfxId.Defeat, rig.Played);
        Assert.DoesNotContain(SfxId.Victory, rig.Played);
    }

    [Fact]
    public void A_battle_run_out_asks_for_intensity_from_its_last_thirty_seconds()
    {
        using var rig = new HudRig();

        // At 150.5 of 180 seconds, 29.5 remain, just inside the window.
        Assert.True(rig.Host.RunUntil(() => rig.Flow.Sim!.Time >= 150.5f, maxFrames: 2000, 0.5f));
        Assert.True(rig.Sounds.IntenseAsked);
        Assert.True(rig.Flow.Sim!.Config.MaxDurationSeconds - rig.Flow.Sim.Time <= AudioHooksBattle.IntenseSeconds);
    }

    [Theory]
    [InlineData(0, SfxId.Defeat)]
    [InlineData(1, SfxId.Victory)]
    [InlineData(3, SfxId.Victory)]
    [InlineData(-1, SfxId.Defeat)]
    public void The_end_plays_victory_from_one_star_and_defeat_otherwise(int stars, SfxId sting)
    {
        using var rig = new HudRig();

        // The row with -1 stands for a battle that ended without a result, which must sound like a
        // defeat.
        rig.Sounds.OnEnded(stars < 0 ? null : new BattleResult { Stars = stars });

        Assert.Equal([sting], rig.Played);
    }

    [Fact]
    public void Each_event_plays_its_own_cue_and_falls_back_without_one()
    {
        using var rig = new HudRig();
        // The cues borrow clips of other catalog effects, so a cue that plays is recorded under an
        // id that the fallback would not produce.
        var cued = JsonSerializer.Deserialize<UnitDefinition>("""{"deployCue":"Audio/Cues/BuildComplete","deathCue":"Audio/Cues/BuildingCollapse"}""")!;
        var bare = JsonSerializer.Deserialize<UnitDefinition>("{}")!;
        var gun = JsonSerializer.Deserialize<WeaponDefinition>("""{"shotCue":"Audio/Cues/Collect"}""")!;
        var point = new Vector3(1f, 2f, 0f);

        rig.Sounds.OnShot(null, true, point);
        rig.Sounds.OnShot(null, false, point);
        rig.Sounds.OnShot(gun, false, point);
        // A unit without a deploy cue stays silent, which is why seven calls yield only six
        // sounds. A death without a cue does fall back, to UnitDeath.
        rig.Sounds.OnDeployed(bare, point);
        rig.Sounds.OnDeployed(cued, point);
        rig.Sounds.OnDied(null, point);
        rig.Sounds.OnDied(cued, point);

        Assert.Equal([SfxId.ShotTurret, SfxId.ShotRifle, SfxId.Collect, SfxId.BuildComplete, SfxId.UnitDeath, SfxId.BuildingCollapse], rig.Played);
    }
}
