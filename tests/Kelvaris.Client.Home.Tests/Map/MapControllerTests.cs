/*
 * Checks MapController against a running home scene: its views, events, placement questions, hit
 * testing, zone unlocks and harvests. MapRig loads a shaped state first; a test then changes
 * records directly or goes through the store, and Store.Tick or Reconcile brings the views into
 * line. Handlers write to lists or strings, because the order of events and what is already true
 * when they fire are part of what is checked. Building 0 is the station, so records added by a
 * test start at index 1.
 */
using System.Numerics;
using Kelvaris.Buildings;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Logging;
using Kelvaris.Map;
using Kelvaris.Rules;

namespace Kelvaris.Client.Home.Tests.Map;

public sealed class MapControllerTests
{
    [Fact]
    public void The_map_wakes_with_ground_grid_territory_and_one_view_per_record()
    {
        using var rig = new MapRig(s => MapRig.Add(s, "regolith_silo", 10, 10));

        Assert.Equal("GridOverlay Ground Surface Territory Buildings BaseLife", string.Join(" ", rig.Map.SceneObject.Children.Select(c => c.Name)));
        Assert.Equal(["command_station", "regolith_silo"], rig.Map.Buildings.Select(b => b.Definition.Id));
        Assert.All(rig.Map.Buildings, b => Assert.Same(b, rig.Map.ViewOf(b.Uid)));
        var grid = rig.Map.groundTilemap!;
        // Only open ground has tiles, here a block of 24 × 24 cells; unlocking a zone adds its
        // area to this count.
        Assert.Equal(24 * 24, grid.Count);
        // The tilemap is filled but its renderer is off, so it serves as cell data and does not
        // draw.
        Assert.False(grid.SceneObject.GetComponent<TilemapRenderer>()!.Enabled);
        var camera = Camera.MainOf(rig.Host.Runtime)!.Transform.Position;
        Assert.Equal(rig.Map.CoreCenterWorld.X, camera.X, 4);
        Assert.Equal(rig.Map.CoreCenterWorld.Y, camera.Y, 4);
    }

    [Fact]
    public void A_completed_construction_raises_its_event_once_before_state_changed()
    {
        using var rig = new MapRig(s =>
        {
            var silo = MapRig.Add(s, "regolith_silo", 10, 10);
            silo.ConstructionStartUtc = MapRig.Ago(5);
            silo.BuildSeconds = 3600;
        });
        var events = new List<string>();
        rig.Map.BuildingCompleted += b => events.Add("completed " + b.Uid);
        rig.Map.StateChanged += () => events.Add("changed");
        Assert.True(rig.Map.Buildings[1].IsUnderConstruction);

        // The construction began five seconds ago, so cutting its length from 3600 s to 1 s makes
        // it due at the next tick.
        rig.State.Buildings[1]!.BuildSeconds = 1;
        rig.Store.Tick();
        // A second tick shows that completion is raised on the change only, not each time a
        // finished record is seen.
        rig.Store.Tick();

        Assert.Equal("completed 2, changed", string.Join(", ", events.Take(2)));
        Assert.DoesNotContain("completed", string.Join(",", events.Skip(2)));
        Assert.False(rig.Map.Buildings[1].IsUnderConstruction);
    }

    [Fact]
    public void A_view_created_for_a_finished_record_raises_nothing_and_a_view_destroyed_from_outside_is_replaced()
    {
        using var rig = new MapRig();
        var completed = 0;
        rig.Map.BuildingCompleted += _ => completed++;
        var station = rig.Map.Buildings[0];

        // The record stays in the state, so Reconcile must notice the dead view and build a new
        // one for the same uid.
        station.SceneObject.Destroy();
        rig.Map.Reconcile();

        var replacement = rig.Map.ViewOf(rig.Station.Uid);
        Assert.NotNull(replacement);
        Assert.NotSame(station, replacement);
        Assert.Equal([replacement], rig.Map.Buildings);
        // The new view never showed a construction, so there is no change from building to
        // finished to report.
        Assert.Equal(0, completed);
    }

    [Fact]
    public void A_record_the_catalog_lacks_and_a_negative_duration_are_warned_and_the_rest_still_shown()
    {
        using var rig = new MapRig(s =>
        {
            MapRig.Add(s, "no_such_thing", 12, 12);
            MapRig.Add(s, "regolith_silo", 16, 16);
            MapRig.Add(s, "regolith_silo", 20, 20);
        });
        // Record index 2 is the silo at (16, 16). It is view index 1 below, because the unknown
        // record at index 1 gets no view.
        var odd = rig.State.Buildings[2]!;
        odd.ConstructionStartUtc = MapRig.Ago(1);
        odd.BuildSeconds = -30;

        rig.Map.Reconcile();

        // The station and the two silos: one bad record must not stop those after it from being
        // shown.
        Assert.Equal(3, rig.Map.Buildings.Count);
        // A negative duration counts as no construction at all, so the silo appears finished.
        Assert.Null(rig.Map.Buildings[1].Construction);
        Assert.Contains(rig.Host.Log.Entries, e => e.Level == LogLevel.Warning && e.Line.Contains("No definition for 'no_such_thing' (uid 2); not shown."));
        Assert.Contains(rig.Host.Log.Entries, e => e.Level == LogLevel.Warning && e.Line.Contains("negative build duration"));
    }

    [Fact]
    public void Sold_buildings_lose_their_views()
    {
        using var rig = new MapRig(s => MapRig.Add(s, "regolith_silo", 10, 10));
        var silo = rig.Map.Buildings[1];

        var result = rig.Store.Execute(CommandType.SellBuilding, ("uid", silo.Uid.ToString()));

        Assert.True(result.Ok, result.Error);
        Assert.Single(rig.Map.Buildings);
        // The old reference must be dead as well, not just missing from the list.
        Assert.False(silo.IsAlive);
        Assert.Null(rig.Map.ViewOf(silo.Uid));
    }

    /// <summary>
    /// The search moves a 2 × 2 footprint outwards from the start. (14, 14) holds the silo; (14,
    /// 12) and (12, 14) are both two cells away, and the smaller dy, -2 against 0, decides for (14,
    /// 12). From (7, 7) the open ground begins at (8, 8).
    /// </summary>
    [Theory]
    [InlineData(22, 22, 22, 22)]
    [InlineData(20, 20, 21, 20)]
    [InlineData(14, 14, 14, 12)]
    [InlineData(8, 8, 8, 8)]
    [InlineData(7, 7, 8, 8)]
    public void The_nearest_free_cell_prefers_the_smaller_distance_then_dy_then_dx(int fromX, int fromY, int x, int y)
    {
        using var rig = new MapRig(s => MapRig.Add(s, "regolith_silo", 14, 14));

        Assert.Equal(new CellCoord(x, y), rig.Map.NearestFreeCell(new CellCoord(fromX, fromY), 2, 24));
    }

    [Fact]
    public void No_free_cell_within_the_radius_gives_none()
    {
        using var rig = new MapRig();

        // Everything within three cells of (0, 0) is still locked.
        Assert.Null(rig.Map.NearestFreeCell(new CellCoord(0, 0), 2, 3));
        // A negative radius searches nothing, not even the starting cell.
        Assert.Null(rig.Map.NearestFreeCell(new CellCoord(20, 20), 2, -1));
    }

    [Fact]
    public void Placement_questions_answer_locked_occupied_and_free()
    {
        using var rig = new MapRig();
        var station = rig.Station;

        Assert.Equal(RuleError.LockedTerritory, rig.Map.CellBlocker(new CellCoord(2, 2), 2, 0));
        Assert.Equal(RuleError.CellOccupied, rig.Map.CellBlocker(new CellCoord(station.X, station.Y), 2, 0));
        // The last argument names a building to ignore, which lets a building overlap its own
        // cells while it is moved. With 0, as in the line above, no building is ignored.
        Assert.Null(rig.Map.CellBlocker(new CellCoord(station.X, station.Y), 2, station.Uid));
        Assert.Null(rig.Map.CellBlocker(new CellCoord(10, 10), 2, 0));
        Assert.Equal(RuleError.UnknownBuilding, rig.Map.BuildBlocker(null));
        Assert.Equal(RuleError.UnknownZone, rig.Map.ZoneBlocker(null));
    }

    [Fact]
    public void Of_two_overlapping_buildings_the_hit_test_takes_the_one_drawn_in_front()
    {
        using var rig = new MapRig(s =>
        {
            // On this grid a smaller X + Y lies lower on the screen, so the silo at (11, 11) is
            // drawn over the one at (12, 12), although both are of the same kind.
            MapRig.Add(s, "regolith_silo", 12, 12);
            MapRig.Add(s, "regolith_silo", 11, 11);
        });
        var back = rig.Map.Buildings[1];
        var front = rig.Map.Buildings[2];
        var point = (back.Transform.Position + front.Transform.Position) / 2f;

        Assert.Same(front, rig.Map.HitTest(point.X, point.Y + 0.3f));
        // Puts the front silo on the back one's cell: the hit test has to follow the previewed
        // position and still choose it there.
        rig.Map.Preview(front, back.Cell);
        rig.Host.RunFrame();
        Assert.Same(front, rig.Map.HitTest(back.Transform.Position.X, back.Transform.Position.Y + 0.3f));
        Assert.Null(rig.Map.HitTest(-100f, -100f));
    }

    [Fact]
    public void A_small_building_behind_the_station_is_picked_where_its_picture_shows_through_the_stations_box()
    {
        // Placed well clear of the station first, then moved behind it by Preview, so the saved
        // state holds no overlap.
        using var rig = new MapRig(s => MapRig.Add(s, "regolith_extractor", s.Buildings[0]!.X + 10, s.Buildings[0]!.Y + 12));
        var station = rig.Map.Buildings.First(b => b.Definition.Id == "command_station");
        var extractor = rig.Map.Buildings.First(b => b.Definition.Id == "regolith_extractor");
        rig.Map.Preview(extractor, new CellCoord(station.Cell.X + 0, station.Cell.Y + 4));
        rig.Host.RunFrame();
        var bounds = extractor.SceneObject.GetComponent<Engine.Drawing.SpriteRenderer>()!.Bounds;
        // Samples the extractor's sprite bounds at the centres of a 20 × 20 raster: i % 20 is the
        // column and i / 20, a whole-number division, the row. Point 0 lies 2.5 percent in from
        // each lower edge.
        var points = Enumerable.Range(0, 400).Select(i => new Vector2(
            bounds.Min.X + (i % 20 + 0.5f) / 20f * (bounds.Max.X - bounds.Min.X),
            bounds.Min.Y + (i / 20 + 0.5f) / 20f * (bounds.Max.Y - bounds.Min.Y))).ToList();

        // Contains tests the station's box and ShowsAt its picture. At least one such point must
        // exist, or the check on the next line could pass over an empty set.
        Assert.Contains(points, p => station.Contains(p.X, p.Y) && extractor.ShowsAt(p.X, p.Y) && !station.ShowsAt(p.X, p.Y));
        Assert.All(points.Where(p => extractor.ShowsAt(p.X, p.Y) && !station.ShowsAt(p.X, p.Y)), p => Assert.Same(extractor, rig.Map.HitTest(p.X, p.Y)));
        Assert.All(points.Where(p => station.ShowsAt(p.X, p.Y) && !extractor.ShowsAt(p.X, p.Y)), p => Assert.Same(station, rig.Map.HitTest(p.X, p.Y)));
    }

    [Fact]
    public void A_tap_on_locked_ground_names_its_zone_and_an_unlock_rebuilds_before_its_event()
    {
        // The balance here and the level set further down let the unlock meet its price and level
        // conditions.
        using var rig = new MapRig(s => s.Balances["regolith"] = 100000);
        TerritoryZone? tapped = null;
        rig.Map.LockedZoneTapped += z => tapped = z;
        rig.Map.NotifyGroundTapped(new CellCoord(20, 20));
        // (20, 20) is open ground, so a tap there names no zone.
        Assert.Null(tapped);
        rig.Map.NotifyGroundTapped(new CellCoord(1, 1));
        Assert.NotNull(tapped);

        var overlayBefore = rig.Map.SceneObject.Children.First(c => c.Name == "Territory");
        int tilesBefore = rig.Map.groundTilemap!.Count;
        string? seen = null;
        // Captures the state at the moment of the event: zone id, tiles gained and whether the old
        // overlay still lives. An event raised before the rebuild would give 0 and True instead of
        // the zone's area and False.
        rig.Map.ZoneUnlocked += z => seen = $"{z.Id} {rig.Map.groundTilemap!.Count - tilesBefore} {overlayBefore.IsAlive}";
        rig.State.Level = 50;

        var result = rig.Map.TryUnlockZone(tapped);

        Assert.True(result.Ok, result.Error);
        Assert.Equal($"{tapped!.Id} {tapped.Rect.Width * tapped.Rect.Height} False", seen);
        Assert.Equal(RuleError.UnknownZone, rig.Map.TryUnlockZone(null).Error);
    }

    [Fact]
    public void Harvest_and_collect_raise_their_events_and_refusals_carry_their_code()
    {
        using var rig = new MapRig(s =>
        {
            MapRig.Add(s, "regolith_extractor", 10, 10);
            s.Balances["regolith"] = 0;
        });
        var extractor = rig.Map.Buildings[1];
        Building? started = null;
        rig.Map.HarvestStarted += b => started = b;

        Assert.Equal(RuleError.NoSuchBuilding, rig.Map.StartHarvest(null, 0).Error);
        Assert.True(rig.Map.StartHarvest(extractor, 0).Ok);
        Assert.Same(extractor, started);
        // The harvest has only just begun, so there is nothing to collect yet.
        Assert.Equal(0, rig.Map.TryCollect(extractor));

        var events = new List<string>();
        rig.Map.StorageFull += c => events.Add("full " + c);
        rig.Map.ResourcesCollected += (_, amount) => events.Add("collected " + amount);
        rig.Map.CollectRefused += (_, error) => events.Add("refused " + error);
        var record = rig.State.Buildings[1]!;
        // Moves the start far into the past, so the harvest is over without waiting.
        record.HarvestStartedUtc = MapRig.Ago(100000);
        int capacity = rig.Store.StorageCapacity();
        // Leaves room for exactly five units, so the collection is cut to 5 and fills the storage.
        rig.State.Balances["regolith"] = capacity - 5;
        rig.Map.Reconcile();

        int amount = rig.Map.TryCollect(extractor);

        Assert.Equal(5, amount);
        // The storage event comes before the collection event, and the refusal event stays silent
        // because something was taken.
        Assert.Equal(["full regolith", "collected 5"], events);
        events.Clear();
        Assert.Equal(0, rig.Map.TryCollect(rig.Map.ViewOf(extractor.Uid)));
        // The rest of the harvest is still waiting but no room is left, so this attempt returns 0
        // and reports a refusal.
        Assert.Equal(["full regolith", "refused storage_full"], events);
    }
}
