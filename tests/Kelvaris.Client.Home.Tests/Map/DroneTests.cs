/*
 * Checks where drones end up for a given drone count, hub and set of construction sites. Rig
 * shapes the saved state; Placement runs the scene and turns drone positions into a short text, so
 * one comparison covers number, order and target.
 */
using Kelvaris.Map;
using Kelvaris.Persistence;

namespace Kelvaris.Client.Home.Tests.Map;

public sealed class DroneTests
{
    private static MapRig Rig(int drones, bool hub, params (int X, int Y)[] constructions) => new(s =>
    {
        // The hub level follows the drone count: 3 or more give level 4, 2 give level 2, fewer
        // give level 1.
        if (hub)
            MapRig.Add(s, "drone_hub", 24, 10, drones >= 3 ? 4 : drones == 2 ? 2 : 1);
        s.DronesBuilt = drones;
        foreach (var (x, y) in constructions)
        {
            var site = MapRig.Add(s, "regolith_silo", x, y);
            site.ConstructionStartUtc = MapRig.Ago(1);
            site.BuildSeconds = 36000;
        }
    });

    /// <summary>
    /// Labels every visible drone, in list order, with the nearest anchor among the sites and the
    /// first hub. A site is named by its cell X, so sites in one test need different X values.
    /// </summary>
    private static string Placement(MapRig rig)
    {
        rig.Host.RunFrames(120);
        var sites = rig.Map.Buildings.Where(b => b.IsUnderConstruction).ToList();
        var hub = rig.Map.Buildings.FirstOrDefault(b => b.IsDroneHub);
        return string.Join(" ", rig.Map.Drones.Where(d => d.ActiveSelf).Select(d =>
        {
            var p = d.Transform.Position;
            var near = sites.Concat(hub is null ? [] : [hub]).OrderBy(b => System.Numerics.Vector3.Distance(b.OverlayAnchorWorld, p)).First();
            return near.IsDroneHub ? "hub" : "site" + near.Cell.X;
        }));
    }

    [Fact]
    public void Drones_go_to_constructions_in_list_order_and_the_rest_hover_at_the_hub()
    {
        using var rig = Rig(3, true, (10, 10));
        Assert.Equal(3, rig.Store.Drones());

        Assert.Equal("site10 hub hub", Placement(rig));
        Assert.True(rig.Map.Drones.All(d => d.GetComponent<Engine.Drawing.SpriteRenderer>()!.SortingOrder == MapController.DroneOrder));
    }

    [Fact]
    public void Without_a_hub_view_the_drones_no_construction_needs_are_hidden()
    {
        using var rig = Rig(3, true, (10, 10));
        // Only the view goes and nothing is sold, so the two drones without work have no hub to
        // hover at.
        rig.Map.Buildings.First(b => b.IsDroneHub).SceneObject.Destroy();

        Assert.Equal("site10", Placement(rig));
    }

    [Fact]
    public void Drones_run_out_before_a_later_construction()
    {
        using var rig = Rig(1, true, (10, 10), (14, 10));

        Assert.Equal("site10", Placement(rig));
    }
}
