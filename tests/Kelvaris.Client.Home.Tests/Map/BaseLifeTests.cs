/*
 * Checks when the base's glows are rebuilt after map changes and which buildings get one. Each
 * test attaches a BaseLife to the map of a MapRig and steps the host by fixed frame times, so the
 * delay can be counted in frames.
 */
using Kelvaris.Map;
using Kelvaris.Rules;

namespace Kelvaris.Client.Home.Tests.Map;

public sealed class BaseLifeTests
{
    [Fact]
    public void A_burst_of_changes_gives_one_rebuild_half_a_second_after_its_last_change()
    {
        using var rig = new MapRig(s => MapRig.Add(s, "regolith_silo", 10, 10));
        var life = rig.Map.SceneObject.CreateChild("life").AddComponent<BaseLife>();
        life.Init(rig.Map, new PlanetLook());
        rig.Host.RunFrames(40, 0.05f);
        Assert.Equal(1, life.Rebuilds);
        // One glow for the station of the new game and one for the added silo.
        Assert.Equal(2, life.Glows.Count);

        for (int i = 0; i < 20; i++)
        {
            rig.Map.Reconcile();
            rig.Host.RunFrame(0.2f);
        }

        // Changes every 0.2 s for four seconds: each pushes the rebuild back, so none runs during the burst.
        Assert.Equal(1, life.Rebuilds);
        // The last change is 0.2 s old here; five frames make it 0.45 s, just short of the half
        // second, and three more make it 0.6 s.
        rig.Host.RunFrames(5, 0.05f);
        Assert.Equal(1, life.Rebuilds);
        rig.Host.RunFrames(3, 0.05f);
        Assert.Equal(2, life.Rebuilds);
        rig.Host.RunFrames(40, 0.05f);
        Assert.Equal(2, life.Rebuilds);
    }

    [Fact]
    public void A_sold_building_loses_its_glow_and_a_building_under_construction_has_none()
    {
        using var rig = new MapRig(s =>
        {
            MapRig.Add(s, "regolith_silo", 10, 10);
            // An hour of building begun one second ago keeps this site unfinished throughout, so
            // three buildings give two glows.
            var site = MapRig.Add(s, "regolith_silo", 14, 10);
            (site.ConstructionStartUtc, site.BuildSeconds) = (MapRig.Ago(1), 3600);
        });
        var life = rig.Map.SceneObject.CreateChild("life").AddComponent<BaseLife>();
        life.Init(rig.Map, new PlanetLook());
        rig.Host.RunFrames(20, 0.05f);
        Assert.Equal(2, life.Glows.Count);

        Assert.True(rig.Store.Execute(CommandType.SellBuilding, ("uid", rig.Map.Buildings[1].Uid.ToString())).Ok);
        // One second of frames outlasts the half-second delay before the rebuild.
        rig.Host.RunFrames(20, 0.05f);

        Assert.Single(life.Glows);
    }
}
