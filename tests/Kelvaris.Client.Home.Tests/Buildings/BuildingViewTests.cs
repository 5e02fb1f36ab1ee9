/*
 * Checks what a building view shows and answers in its different conditions: tint, ghost defaults,
 * hidden jobs, overlay anchor and hit area. Most tests shape a game in a MapRig and read the view
 * that the map made for the added building, at index 1 behind the one a new game starts with. The
 * ghost comes from the map's CreateGhost, and the view without a picture is put together by hand.
 */
using System.Numerics;
using Kelvaris.Buildings;
using Kelvaris.Client.Home.Tests.Map;
using Kelvaris.Map;

namespace Kelvaris.Client.Home.Tests.Buildings;

public sealed class BuildingViewTests
{
    /// <summary>
    /// The first three numbers are the state's colour and the last is alpha. A level 1 building
    /// under construction has alpha 0.55, but the two preview states set 0.85 over it. A level 2
    /// building with a running timer is an upgrade and stays opaque, as does a finished level 1.
    /// </summary>
    [Theory]
    [InlineData(1, true, BuildingVisualState.Normal, 1f, 1f, 1f, 0.55f)]
    [InlineData(1, true, BuildingVisualState.Selected, 1f, 0.88f, 0.55f, 0.55f)]
    [InlineData(1, true, BuildingVisualState.PreviewValid, 0.55f, 1f, 0.6f, 0.85f)]
    [InlineData(1, true, BuildingVisualState.PreviewInvalid, 1f, 0.45f, 0.45f, 0.85f)]
    [InlineData(2, true, BuildingVisualState.Normal, 1f, 1f, 1f, 1f)]
    [InlineData(2, true, BuildingVisualState.Selected, 1f, 0.88f, 0.55f, 1f)]
    [InlineData(1, false, BuildingVisualState.Normal, 1f, 1f, 1f, 1f)]
    public void The_tint_follows_the_visual_state_and_a_first_construction_is_half_transparent(
        int level, bool building, BuildingVisualState state, float r, float g, float b, float a)
    {
        using var rig = new MapRig(s =>
        {
            var silo = MapRig.Add(s, "regolith_silo", 10, 10, level);
            if (building)
            {
                // Started a second ago with an hour to run, so the work is still going on when the
                // view is read.
                silo.ConstructionStartUtc = MapRig.Ago(1);
                silo.BuildSeconds = 3600;
            }
        });
        var view = rig.Map.Buildings[1];

        view.SetVisualState(state);

        var colour = view.SceneObject.GetComponent<Engine.Drawing.SpriteRenderer>()!.Color;
        Assert.Equal((r, g, b, a), (colour.R, colour.G, colour.B, colour.A));
    }

    [Fact]
    public void A_ghost_answers_the_defaults_of_a_building_that_does_not_exist()
    {
        using var rig = new MapRig();
        var definition = rig.Map.Definition("regolith_extractor")!;

        var ghost = rig.Map.CreateGhost(definition, new CellCoord(10, 10));

        Assert.True(ghost.IsGhost);
        Assert.Equal((0, 1, 0, 0), (ghost.Uid, ghost.Level, ghost.WorkingLevel, ghost.HarvestLeft));
        Assert.False(ghost.IsUnderConstruction);
        // Even a year ahead the ghost reports no damage, so the answer does not depend on the
        // clock.
        Assert.False(ghost.IsDamaged(DateTime.UtcNow.AddYears(1)));
        Assert.False(ghost.CanStartHarvest);
        Assert.Equal(rig.Map.CellToWorld(new CellCoord(10, 10), 2), ghost.Transform.Position);
        // A ghost is not in the map's building list, so whoever creates it must also end it with
        // DestroyGhost.
        Assert.DoesNotContain(ghost, rig.Map.Buildings);
        rig.Map.DestroyGhost(ghost);
        Assert.False(ghost.IsAlive);
    }

    [Fact]
    public void A_running_construction_hides_harvest_and_training_even_with_stored_batches()
    {
        using var rig = new MapRig(s =>
        {
            var barracks = MapRig.Add(s, "barracks", 10, 10);
            barracks.ConstructionStartUtc = MapRig.Ago(1);
            barracks.BuildSeconds = 3600;
            // The batch needs 30 seconds and began one second ago, so Training is null because of
            // the construction and not because the units are done.
            barracks.Training.Add(new Persistence.TrainingBatchDto { UnitId = "trooper", Remaining = 3, SecondsPerUnit = 10, StartedUtc = MapRig.Ago(1) });
        });
        var view = rig.Map.Buildings[1];

        Assert.NotNull(view.Construction);
        Assert.Null(view.Training);
        Assert.Null(view.Harvest);
    }

    [Fact]
    public void Without_a_picture_a_view_has_no_hit_area_and_anchors_one_unit_up()
    {
        using var rig = new MapRig();
        var holder = rig.Map.SceneObject.CreateChild("bare");
        holder.Transform.Position = new Vector3(3f, 4f, 0f);
        // The holder gets no sprite, so there is no picture to size a collider from: the collider
        // is disabled and the anchor falls back to the position plus one unit, from (3, 4) to (3,
        // 5).
        var view = holder.AddComponent<Building>();
        view.Initialize(rig.Store, rig.Map.Definition("regolith_silo")!, new CellCoord(0, 0), holder.Transform.Position);
        rig.Host.RunFrame();

        Assert.Equal(new Vector3(3f, 5f, 0f), view.OverlayAnchorWorld);
        Assert.False(view.Contains(3f, 4f));
        Assert.False(holder.GetComponent<Engine.Physics.BoxCollider>()!.Enabled);
        // Asks only that this view is not hit, since something else on the map may lie at that
        // point.
        Assert.NotSame(view, rig.Map.HitTest(3f, 4f));
    }

    [Fact]
    public void The_collider_fits_the_picture_so_hit_test_and_contains_agree()
    {
        using var rig = new MapRig(s => MapRig.Add(s, "regolith_silo", 10, 10));
        var view = rig.Map.Buildings[1];
        // The anchor sits on the picture's upper edge. Points 0.05 below and above it fall just
        // inside and just outside, which shows that Contains and the map's HitTest share the same
        // border.
        var top = view.OverlayAnchorWorld;

        Assert.True(view.Contains(top.X, top.Y - 0.05f));
        Assert.Same(view, rig.Map.HitTest(top.X, top.Y - 0.05f));
        Assert.False(view.Contains(top.X, top.Y + 0.05f));
        Assert.Null(rig.Map.HitTest(top.X, top.Y + 0.05f));
    }
}
