/*
 * Checks which sounds, music and haptic taps the home scene gives in answer to changes of the
 * store, the map and a placement drag. Most tests shape a game through HomeSoundRig, cause one
 * change and compare the recorded effects in order. The recording is cleared once the rig is
 * built, so sounds from the scene's start do not count. The haptic test uses a PlacementRig with
 * its own tap counter instead.
 */
using System.Numerics;
using Kelvaris.Audio;
using Kelvaris.Client.Home.Tests.Buildings;
using Kelvaris.Client.Home.Tests.Map;
using Kelvaris.Map;
using Kelvaris.UI;

namespace Kelvaris.Client.Home.Tests.Audio;

public sealed class AudioHooksHomeTests
{
    [Fact]
    public void The_home_scene_sets_the_base_ambience_and_the_home_music()
    {
        using var rig = new HomeSoundRig();

        Assert.Equal(AmbientId.Base, AudioService.Instance.CurrentAmbient);
        Assert.Equal(MusicScene.Home, MusicDirector.Instance.Scene);
    }

    [Fact]
    public void A_collect_that_fills_the_storage_plays_the_denied_sound_then_the_collect_sound()
    {
        using var rig = new HomeSoundRig(s =>
        {
            MapRig.Add(s, "regolith_extractor", 10, 10);
            s.Balances["regolith"] = 0;
        });
        // Index 0 is the building a new game already has; those added by the shape callback follow
        // it.
        var extractor = rig.Map.Buildings[1];
        Assert.True(rig.Map.StartHarvest(extractor, 0).Ok);
        // Backdating the harvest gives it output to collect, and a balance 5 below capacity makes
        // that output overflow. Reconcile then brings the views in line with the edited state
        // before the collect.
        rig.State.Buildings[1]!.HarvestStartedUtc = MapRig.Ago(100000);
        rig.State.Balances["regolith"] = rig.Store.StorageCapacity() - 5;
        rig.Map.Reconcile();

        rig.Map.TryCollect(extractor);

        Assert.Equal([SfxId.HarvestStart, SfxId.UiDenied, SfxId.Collect], rig.Played);
    }

    [Fact]
    public void Drones_that_arrive_with_a_server_state_are_silent_and_a_built_one_sounds()
    {
        using var rig = new HomeSoundRig(s => MapRig.Add(s, "drone_hub", 22, 13, 4));
        var server = rig.Store.Engine.NewGame(rig.Store.Now, null);
        MapRig.Add(server, "drone_hub", 22, 13, 4);
        server.DronesBuilt = 2;

        // The count goes from 0 to 2 here without a sound, because it comes with a loaded state.
        // The later step to 3 is found by a tick and does sound.
        rig.Store.Load(server);
        Assert.Empty(rig.Played);

        rig.State.DronesBuilt = 3;
        rig.Store.Tick();
        Assert.Equal([SfxId.DroneReady], rig.Played);
    }

    [Fact]
    public void A_level_up_plays_the_level_sound()
    {
        using var rig = new HomeSoundRig();
        var server = rig.Store.Engine.NewGame(rig.Store.Now, null);
        server.Level = 4;

        rig.Store.Load(server);

        Assert.Contains(SfxId.LevelUp, rig.Played);
    }

    [Fact]
    public void Leaving_the_scene_removes_the_store_handlers()
    {
        using var rig = new HomeSoundRig(s => MapRig.Add(s, "drone_hub", 22, 13, 4));
        // Swaps the home scene for an empty one while the store lives on. The level and drone
        // changes that follow are the kinds that sound in the tests above, so silence shows that
        // the handlers are gone.
        rig.Host.Runtime.Scenes.Register("Empty", _ => { });
        rig.Host.Runtime.Scenes.Load("Empty");
        rig.Host.RunFrame();
        var server = rig.Store.Engine.NewGame(rig.Store.Now, null);
        server.Level = 4;
        MapRig.Add(server, "drone_hub", 22, 13, 4);
        server.DronesBuilt = 2;

        rig.Store.Load(server);
        rig.State.DronesBuilt = 3;
        rig.Store.Tick();

        Assert.Empty(rig.Played);
    }

    [Fact]
    public void Five_cells_crossed_within_a_tenth_of_a_second_give_at_most_two_taps()
    {
        using var rig = new PlacementRig(s => s.Balances["regolith"] = 100000);
        var taps = new TapCounterRig();
        Haptics.UseVibrator(rig.Map.Host.Runtime, taps);
        int cells = 0;
        rig.Placement.CellChanged += _ => cells++;
        var from = rig.ScreenOfCell(new CellCoord(14, 14), 2);
        var to = rig.ScreenOfCell(new CellCoord(20, 14), 2);
        rig.Press(from);
        rig.Placement.BeginDragPlacement(rig.Map.Map.Definition("regolith_silo"));
        // Taken after the press and the lift, so that their own taps are not counted against the
        // drag.
        int afterLift = taps.Taps;

        rig.MoveTo(to, steps: 6);

        // Guards the tap limit: a drag that crossed few cells would meet it without any
        // throttling.
        Assert.True(cells >= 5, $"{cells} cells crossed");
        Assert.InRange(taps.Taps - afterLift, 1, 2);
    }

    private sealed class TapCounterRig : IVibrator
    {
        public int Taps { get; private set; }

        public void Vibrate(long milliseconds, int amplitude) => Taps++;
    }
}
