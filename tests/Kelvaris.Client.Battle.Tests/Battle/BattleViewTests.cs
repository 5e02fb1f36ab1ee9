/*
 * Drives the battle view through small simulated battles and checks what it shows and raises. A
 * rig holds the simulation, the view and a headless host: ticks yield events, the view applies
 * them, and host frames move shots and effects on. Tests that need the usual pace call `rig.Frame`
 * with a number of ticks, while those that must separate logic from animation call `Sim.Tick`,
 * `ApplyEvents` and `RunFrame` themselves. The simulation's list is indexed from 0 but the view's
 * buildings are looked up by id, so `Sim.Buildings[0]` and `View.Buildings[1]` are the same
 * building.
 */
using System.Numerics;
using Kelvaris.Battle;
using Kelvaris.Engine.Drawing;

namespace Kelvaris.Client.Battle.Tests.Battle;

public sealed class BattleViewTests
{
    /// <summary>
    /// The rows fit -100 times y, so a lower object gets a higher order. 0.125 and 0.375 are exact
    /// in binary and give true halves: -12.5 goes to -12 and -37.5 to -38. Rounding away from zero
    /// would give -13 for the first, and truncation -37 for the second.
    /// </summary>
    [Theory]
    [InlineData(0.125f, -12)]
    [InlineData(0.375f, -38)]
    [InlineData(0f, 0)]
    [InlineData(-1.5f, 150)]
    public void Ysort_rounds_halves_to_even(float y, int order) => Assert.Equal(order, BattleView.YSort(y));

    /// <summary>
    /// The widths fit 0.32 per cell held between 0.55 and 1.2: one cell would give 0.32 and is
    /// raised to 0.55, three give 0.96, and four would give 1.28 and are cut to 1.2.
    /// </summary>
    [Theory]
    [InlineData(1, 0.55f)]
    [InlineData(3, 0.96f)]
    [InlineData(4, 1.2f)]
    [InlineData(6, 1.2f)]
    public void Building_bars_are_as_wide_as_the_footprint_allows(int footprint, float width)
    {
        using var rig = new BattleRig([BattleRig.Building(1, 4, 4, footprint: footprint)]);

        Assert.Equal(width, rig.View.Buildings[1].Bar.Width, 4);
    }

    [Fact]
    public void A_bar_stays_hidden_until_its_first_damage_and_a_building_of_no_hit_points_stays_full()
    {
        using var rig = new BattleRig([BattleRig.Building(1, 6, 6), BattleRig.Building(2, 12, 12)]);
        (rig.View.Buildings[2].Model.MaxHp, rig.View.Buildings[2].Model.Hp) = (0, 0);
        var unit = rig.Deploy(1f, 1f);
        var bar = rig.View.Buildings[1].Bar;

        rig.Frame(1);
        Assert.False(bar.Visible);
        Assert.False(rig.View.Units[unit.Id].Bar.Visible);
        // Stops at the first damage to the building's 100 hit points. If none comes within 40
        // frames, the visibility check below fails.
        for (int i = 0; i < 40 && rig.View.Buildings[1].Model.Hp == 100; i++)
            rig.Frame(1);

        rig.Frame(1);
        Assert.True(bar.Visible);
        Assert.True(bar.Shown < 1f);
        Assert.False(rig.View.Buildings[2].Bar.Visible);
        Assert.Equal(1f, rig.View.Buildings[2].Bar.Shown);
    }

    [Fact]
    public void Instant_hits_raise_impact_and_sound_in_the_tick_of_the_shot_and_show_the_destruction_once()
    {
        // Without definitions the unit's weapon has no projectile picture (the shipped weapons have one).
        using var rig = new BattleRig([BattleRig.Building(1, 6, 6, hp: 60)], catalog: false);
        var events = new List<string>();
        rig.View.Impact += (id, damage, _) => events.Add($"impact {id} {damage}");
        rig.View.Sound += (sound, _) => events.Add(sound.ToString());
        rig.View.BuildingCollapsed += _ => events.Add("collapsed");
        rig.Deploy(5f, 5f);

        for (int i = 0; i < 60 && !rig.Sim.IsOver; i++)
        {
            // Ticks and frames are run by hand here so that the events of one tick can be counted
            // before any frame time passes. A hit that waited for a frame would miss its tick's
            // count.
            int before = events.Count;
            var tick = rig.Sim.Tick();
            rig.View.ApplyEvents(tick);
            int attacks = tick.Count(e => e.Type == BattleEventType.UnitAttacked);
            // The ordinal match keeps the "Impact" sound out of the count, since only the
            // lower-case entries come from the impact event.
            Assert.Equal(attacks, events.Skip(before).Count(e => e.StartsWith("impact 1", StringComparison.Ordinal)));
            rig.Host.RunFrame(0.1f);
        }

        // 60 hit points at 30 a hit fall in two shots. The exact list also fixes the order, impact
        // before its sound and explosion before collapse, and shows that the ruin is announced
        // once.
        Assert.Equal(["impact 1 30", "Impact", "impact 1 30", "Impact", "Explosion", "collapsed"], events);
        Assert.True(rig.View.Buildings[1].DestroyShown);
        Assert.Equal(BattleView.DestroyedTint, rig.View.Buildings[1].Renderer.Color);
    }

    [Fact]
    public void Spent_effects_and_shots_are_reused_and_each_reused_impact_plays_as_long_as_the_first()
    {
        // The huge hit points keep the target standing for the whole run, and the default
        // projectile picture makes the shots fly instead of landing at once.
        using var rig = new BattleRig([BattleRig.Building(1, 6, 6, hp: 1_000_000)], v => v.defaultProjectileSprite = BattleRig.Sprite());
        int impacts = 0;
        rig.View.Impact += (_, _, _) => impacts++;
        rig.Deploy(5f, 5f);
        rig.Deploy(5.2f, 5f);
        var objects = rig.View.SceneObject.Children.Single(c => c.Name == "BattleObjects");
        var shown = new Dictionary<Engine.Runtime.SceneObject, int>();
        var spans = new List<int>();

        int made = 0, impactsThen = 0;
        for (int frame = 0; frame < 300; frame++)
        {
            // One tick in every five frames of 0.02 s makes a tick per 0.1 s, so 300 frames cover
            // 60 ticks.
            rig.Frame(frame % 5 == 0 ? 1 : 0, 0.02f);
            foreach (var o in objects.Children.Where(c => c.Name == "fx_impact"))
            {
                // Counts the frames each effect object stays active. On its first inactive frame
                // the count moves to `spans`, and the removal lets the same object start from zero
                // when it is reused. Idle objects have no entry and add nothing.
                if (o.ActiveInHierarchy)
                    shown[o] = shown.GetValueOrDefault(o) + 1;
                else if (shown.Remove(o, out var frames))
                    spans.Add(frames);
            }
            // By the middle the pool should have reached its full size, so the child count taken
            // here must still hold at the end.
            if (frame == 150)
                (made, impactsThen) = (objects.Children.Count, impacts);
        }

        // Guards the next check: an unchanged object count proves reuse only if many more impacts
        // came in the second half.
        Assert.True(impacts > impactsThen + 10, $"{impacts} impacts, {impactsThen} by the middle");
        Assert.Equal(made, objects.Children.Count);
        Assert.True(spans.Count > 20);
        Assert.Single(spans.Distinct());
    }

    [Fact]
    public void With_two_shots_in_flight_the_destruction_waits_for_the_last_to_land()
    {
        using var rig = new BattleRig([BattleRig.Building(1, 6, 6, hp: 60)], v => v.defaultProjectileSprite = BattleRig.Sprite());
        int collapsed = 0, impacts = 0;
        rig.View.BuildingCollapsed += _ => collapsed++;
        rig.View.Impact += (_, _, _) => impacts++;
        rig.Deploy(5f, 5f);
        rig.Deploy(5.2f, 5f);

        // Only ticks run here, no host frames, so the shots are launched but cannot advance. The
        // simulation already counts the building as dead while the view still owes it two hits.
        for (int i = 0; i < 30 && rig.Sim.Buildings[0].IsAlive; i++)
            rig.View.ApplyEvents(rig.Sim.Tick());

        Assert.False(rig.Sim.Buildings[0].IsAlive);
        Assert.Equal(2, rig.View.Buildings[1].PendingHits);
        Assert.Equal(0, collapsed);
        // 40 frames of 0.02 s give the shots 0.8 s to land. The collapse must come once, with no
        // hit left pending.
        for (int i = 0; i < 40; i++)
            rig.Host.RunFrame(0.02f);
        Assert.Equal(1, collapsed);
        Assert.Equal(2, impacts);
        Assert.Equal(0, rig.View.Buildings[1].PendingHits);
    }

    [Fact]
    public void A_unit_that_dies_in_a_frame_of_twenty_ticks_is_reported_once()
    {
        using var rig = new BattleRig([BattleRig.Building(1, 6, 6, hp: 5000)], catalog: false);
        // Strength and reach are raised after the rig is built so that the building kills the unit
        // well within the first twenty ticks.
        rig.Sim.Buildings[0].Attack = 200;
        rig.Sim.Buildings[0].Range = 6f;
        int died = 0;
        rig.View.UnitDied += (_, _) => died++;
        var unit = rig.Deploy(4f, 4f);

        rig.Frame(20);
        Assert.False(unit.IsAlive);
        Assert.Equal(1, died);
        // Further ticks after the death must not raise it again.
        rig.Frame(20);
        rig.Frame(1);
        Assert.Equal(1, died);
        Assert.True(rig.View.Units[unit.Id].DeadShown);
    }

    [Fact]
    public void Building_at_takes_the_nearest_strictly_inside_the_radius_dead_or_alive()
    {
        using var rig = new BattleRig([BattleRig.Building(1, 4, 4), BattleRig.Building(2, 10, 4)]);
        // The pick distance is measured from a point about 0.3 above the renderer's position, so
        // the probe starts there.
        var first = rig.View.Buildings[1].Renderer.Transform.Position + new Vector3(0f, 0.3f, 0f);
        rig.Sim.Buildings[0].Hp = 0;

        Assert.Equal(1, rig.View.BuildingAt(first, 1.2f)!.Id);
        Assert.Equal(1, rig.View.BuildingAt(first + new Vector3(1.19f, 0f, 0f), 1.2f)!.Id);
        // At exactly the radius the building is missed, while 1.19 of 1.2 still finds it, although
        // its hit points are 0.
        Assert.Null(rig.View.BuildingAt(first + new Vector3(1.2f, 0f, 0f), 1.2f));

        // Two buildings on one cell are equally near, and the tie goes to the first. Here that is
        // both the first listed and the lower id.
        using var twins = new BattleRig([BattleRig.Building(1, 4, 4), BattleRig.Building(2, 4, 4)]);
        Assert.Equal(1, twins.View.BuildingAt(Vector3.Zero, 100f)!.Id);
    }

    [Fact]
    public void Missing_definitions_and_look_fall_back_to_placeholders_and_the_checkerboard()
    {
        using var rig = new BattleRig([BattleRig.Building(1, 4, 4, kind: "nothing_like_it")], catalog: false);
        var unit = rig.Deploy(2f, 2f);

        rig.Frame(5);

        Assert.Null(rig.View.Buildings[1].Renderer.Sprite);
        // Without a sprite to measure, the bar sits a fixed 1.08 above the building's position.
        Assert.Equal(rig.View.Buildings[1].Renderer.Transform.Position.Y + 1.08f, rig.View.Buildings[1].BarAnchor.Y, 4);
        Assert.NotNull(rig.View.Units[unit.Id].Renderer.Sprite);
        var ground = rig.View.SceneObject.Children.Single(c => c.Name == "Ground").GetComponent<Tilemap>()!;
        Assert.Equal(16 * 16, ground.Count);
        // Side neighbours differ and diagonal ones match, which makes the checkerboard.
        Assert.NotEqual(ground.GetTile(new GridCell(0, 0)), ground.GetTile(new GridCell(1, 0)));
        Assert.Equal(ground.GetTile(new GridCell(0, 0)), ground.GetTile(new GridCell(1, 1)));
    }

    [Fact]
    public void A_shot_over_no_distance_flies_for_a_twentieth_of_a_second()
    {
        using var rig = new BattleRig([BattleRig.Building(1, 4, 4)]);
        var shot = new Engine.Runtime.SceneObject("shot", rig.Host.Runtime).AddComponent<Projectile>();
        bool landed = false;

        // Start and end are the same point, so a flight time taken from distance alone would be
        // zero. The shot lasts 0.05 s instead: it is still flying after 0.04 s and has landed
        // after 0.06 s.
        shot.Launch(BattleRig.Sprite(), 5000, () => landed = true, Vector3.One, Vector3.One, 10f, 0.5f, 0.3f);

        Assert.Equal(0.05f, shot.Duration, 5);
        rig.Host.RunFrame(0.04f);
        Assert.False(landed);
        rig.Host.RunFrame(0.02f);
        Assert.True(landed);
    }

    [Fact]
    public void The_thirteenth_ruin_explodes_and_collapses_but_burns_no_longer_than_a_moment()
    {
        // Spreads the thirteen over separate cells four apart: building 1 stands at (4, 0),
        // building 4 at (0, 4) and building 13 at (4, 12).
        var buildings = Enumerable.Range(1, 13).Select(i => BattleRig.Building(i, (i % 4) * 4, (i / 4) * 4, hp: 10, footprint: 1)).ToList();
        using var rig = new BattleRig(buildings, v => v.smokePuffs = [BattleRig.Sprite()]);
        var burning = new List<int>();
        int collapsed = 0;
        rig.View.BurningChanged += n => burning.Add(n);
        rig.View.BuildingCollapsed += _ => collapsed++;

        foreach (var building in rig.Sim.Buildings)
        {
            building.Hp = 0;
            rig.View.ApplyEvents([new BattleEvent(BattleEventType.BuildingDestroyed, -1, building.Id, 0, -1)]);
            // The same destruction is applied twice on purpose. The repeat must change nothing, or
            // the collapse count would be 26.
            rig.View.ApplyEvents([new BattleEvent(BattleEventType.BuildingDestroyed, -1, building.Id, 0, -1)]);
        }

        Assert.Equal(13, collapsed);
        // The burning count climbs from 1 to 12 and is not raised for the thirteenth ruin, which
        // still collapses.
        Assert.Equal(Enumerable.Range(1, 12), burning);
        var smokes = rig.View.SceneObject.GetComponentInChildren<RubbleSmoke>();
        Assert.NotNull(smokes);
        // After 1.5 s the last ruin's short burst is over, leaving one live smoke object for each
        // of the twelve that burn on.
        rig.Host.RunFrames(15, 0.1f);
        Assert.Equal(12, CountSmoke(rig));
    }

    private static int CountSmoke(BattleRig rig) =>
        rig.View.SceneObject.Children.Single(c => c.Name == "BattleObjects").Children.Count(c => c.Name == "smoke" && c.IsAlive);
}
