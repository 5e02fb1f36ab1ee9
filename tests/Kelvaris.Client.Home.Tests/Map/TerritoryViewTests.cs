/*
 * Checks how TerritoryView shows locked zones and reacts when one is unlocked, and how the lock
 * icon pulses. Territory makes a 12 × 12 map with three zones in a row, and Build creates a view
 * on the grid of GroundRig with fixed seed, sizes and tint. The view keeps listening to the state
 * it was built from, so a test unlocks zones on that same object.
 */
using System.Numerics;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Randomness;
using Kelvaris.Engine.Runtime;
using Kelvaris.Map;

namespace Kelvaris.Client.Home.Tests.Map;

public sealed class TerritoryViewTests
{
    private static readonly CellRect Core = new(4, 4, 4, 4);

    /// <summary>
    /// The zones lie side by side along y = 0 to 3, each 4 × 4 cells, and next to Core without
    /// overlapping it. Names passed in are unlocked from the start.
    /// </summary>
    private static TerritoryState Territory(params string[] unlocked) =>
        new(12, 12, Core, [new TerritoryZone("a", new CellRect(0, 0, 4, 4)), new TerritoryZone("b", new CellRect(4, 0, 4, 4)), new TerritoryZone("c", new CellRect(8, 0, 4, 4))], unlocked);

    private static TerritoryView Build(GroundRig rig, TerritoryState state, Sprite?[]? props = null, Color? decorTint = null)
    {
        var view = rig.Root.CreateChild("Territory").AddComponent<TerritoryView>();
        // The lock sprite is 2 units tall and 1.1 is the height wanted, which gives the scale of
        // 0.55 checked below; 0.8 is the icon's alpha.
        view.Build(rig.Grid, state, GroundRig.Sprite(100, 200), props, 7, TerritoryView.DefaultLockedTint, 1f, decorTint, 1.1f, 0.8f);
        return view;
    }

    [Fact]
    public void Each_locked_zone_gets_an_overlay_and_a_lock_above_its_centre()
    {
        using var rig = new GroundRig();
        var view = Build(rig, Territory("b"));

        // Zone b is unlocked, so it has no object at all rather than an empty one.
        Assert.Equal(["zone_a", "zone_c"], view.SceneObject.Children.Select(c => c.Name));
        var zone = view.SceneObject.Children[0];
        Assert.Equal(["overlay", "lock"], zone.Children.Select(c => c.Name));
        var overlay = zone.Children[0].GetComponent<MeshRenderer>()!;
        Assert.Equal(TerritoryView.DefaultLockedTint, overlay.Mesh!.Colors[0]);
        var lockIcon = zone.Children[1];
        var renderer = lockIcon.GetComponent<SpriteRenderer>()!;
        Assert.Equal((TerritoryView.LockOrder, 0.8f), (renderer.SortingOrder, renderer.Color.A));
        Assert.Equal(new Vector2(0.55f, 0.55f), lockIcon.Transform.LocalScale);
        // (2, 2) is the centre of zone a in cell units.
        var expected = GroundRenderer.Corner(rig.Grid, 2f, 2f) + new Vector3(0f, 0.297f, 0f);
        Assert.Equal(expected.X, lockIcon.Transform.Position.X, 5);
        Assert.Equal(expected.Y, lockIcon.Transform.Position.Y, 5);
        Assert.NotNull(lockIcon.GetComponent<LockPulse>());
    }

    [Fact]
    public void An_unlocked_zone_gets_nothing_but_still_shifts_the_prop_seeds_after_it()
    {
        string PropsOfZoneC(params string[] unlocked)
        {
            using var rig = new GroundRig();
            var view = Build(rig, Territory(unlocked), [GroundRig.Sprite(100, 100)]);
            var zone = view.Zones["c"].Root;
            return string.Join(";", zone.Children.Where(c => c.Name == "prop").Select(c => c.Transform.LocalScale.ToString()));
        }

        // Zone c comes after b in the list. If an unlocked zone did not use up its seed, the props
        // of c would rearrange whenever b was unlocked.
        Assert.Equal(PropsOfZoneC(), PropsOfZoneC("b"));
    }

    [Fact]
    public void A_decor_tint_tints_the_props_of_each_zone()
    {
        using var rig = new GroundRig();
        var tint = new Color(0.3f, 0.3f, 0.4f, 1f);
        var view = Build(rig, Territory(), [GroundRig.Sprite(100, 100)], tint);

        var props = view.Zones["a"].Root.Children.Where(c => c.Name == "prop").ToList();
        // One prop for each of the 4 × 4 cells, as Build passes a density of 1.
        Assert.Equal(16, props.Count);
        Assert.All(props, p => Assert.Equal(tint, p.GetComponent<SpriteRenderer>()!.Color));
    }

    [Fact]
    public void An_unlocked_zone_loses_its_visuals_and_a_destroyed_view_stops_listening()
    {
        using var rig = new GroundRig();
        var state = Territory();
        var view = Build(rig, state);
        var zoneA = view.Zones["a"].Root;

        state.Unlock("a");
        // The frame lets the removal of the zone's objects take effect before they are checked.
        rig.Host.RunFrame();

        Assert.False(zoneA.IsAlive);
        Assert.Equal(["b", "c"], view.Zones.Keys.Order());
        view.SceneObject.Destroy();
        rig.Host.RunFrame();
        // There is nothing to assert after this: the test fails if a handler left behind by the
        // destroyed view throws.
        state.Unlock("b");
    }

    [Fact]
    public void Decals_go_under_their_own_child_and_none_without_sprites()
    {
        using var rig = new GroundRig();
        // With all three zones unlocked the view starts without children, so whatever appears
        // later comes from the decals.
        var view = Build(rig, Territory("a", "b", "c"));

        view.ScatterDecals(rig.Grid, new CellRect(0, 0, 2, 2), null, 8, 1f);
        // Missing sprites must not even leave an empty "decals" object behind.
        Assert.Empty(view.SceneObject.Children);
        view.ScatterDecals(rig.Grid, new CellRect(0, 0, 2, 2), [GroundRig.Sprite(100, 50)], 8, 1f);
        // Density 1 over 2 × 2 cells gives four decals, all below a single child of the view.
        Assert.Equal(4, Assert.Single(view.SceneObject.Children, c => c.Name == "decals").Children.Count);
    }

    [Fact]
    public void The_lock_breathes_three_percent_around_its_scale()
    {
        using var rig = new GroundRig();
        var icon = rig.Root.CreateChild("lock");
        icon.Transform.LocalScale = new Vector2(2f, 2f);
        // Set before the component is added, so that a random value it draws is 0 and the expected
        // sine needs no phase.
        rig.Host.Runtime.Random = new SequenceRandomSource(0f);
        icon.AddComponent<LockPulse>();

        rig.Host.RunFrame(0.5f);
        // The scale the icon had beforehand is the centre of the pulse: 2 swings between 1.94 and
        // 2.06. Clock.Time is read after the frame, when it includes the half second just run.
        float expected = 2f * (1f + (0.03f * MathF.Sin(2.2f * rig.Host.Clock.Time)));
        Assert.Equal(expected, icon.Transform.LocalScale.X, 4);
        Assert.Equal(expected, icon.Transform.LocalScale.Y, 4);
    }
}
