/*
 * Plays the map scene through a WorldRig and reads the audio service's play counter after each
 * step, against the count taken before the first one.
 */
using Kelvaris.Audio;

namespace Kelvaris.Client.Battle.Tests.World;

[Collection(WorldCollection.Name)]
public sealed class AudioHooksMapTests
{
    [Fact]
    public void The_map_sets_its_ambience_and_music_and_sounds_selection_scouting_and_refusals_once_each()
    {
        using var rig = new WorldRig(army: 0);
        var audio = AudioService.Instance;
        Assert.Equal(AmbientId.Map, audio.CurrentAmbient);
        Assert.Equal(MusicScene.Map, MusicDirector.Instance.Scene);
        var node = rig.View.Nodes[0];

        int before = audio.PlayCount;
        // Scout selects the node and waits for its base, so it accounts for two sounds.
        rig.Scout(node);
        Assert.Equal(before + 2, audio.PlayCount);

        rig.Flow.Select(null);
        Assert.Equal(before + 2, audio.PlayCount);

        rig.Host.RunFor(0.5);
        rig.Flow.Select(node);
        Assert.Equal(before + 3, audio.PlayCount);

        rig.Host.RunFor(0.5);
        // With army: 0 the attack is refused.
        rig.Flow.AttackSelected();
        Assert.Equal(before + 4, audio.PlayCount);
    }
}
