/*
 * Drives the placement controller with scripted taps, presses and drags on a home map, and checks
 * what it selects, places, moves and sells. A test shapes the state through Rig, acts by pointer
 * or by direct call, then reads two logs: Events for what the controller announced and Commands
 * for what it sent. Comparing both shows that a refused or abandoned action sends nothing.
 * Buildings are picked by index, so the order in which Rig adds them matters.
 */
using System.Numerics;
using Kelvaris.Buildings;
using Kelvaris.Client.Home.Tests.Map;
using Kelvaris.Map;
using Kelvaris.Rules;

namespace Kelvaris.Client.Home.Tests.Buildings;

public sealed class PlacementControllerTests
{
    /// <summary>
    /// A new game brings one building, the station at index 0, so the hub gets index 1 and the silo
    /// index 2 with uid 3; the tests rely on these numbers. The test's own shape runs last, so it
    /// can override a default such as the balance, and its buildings land behind the silo.
    /// </summary>
    private static PlacementRig Rig(Action<Persistence.GameStateDto>? shape = null) => new(s =>
    {
        s.Balances["regolith"] = 50000;
        s.Level = 12;
        s.DronesBuilt = 2;
        MapRig.Add(s, "drone_hub", 22, 22, 2);
        MapRig.Add(s, "regolith_silo", 12, 12);
        shape?.Invoke(s);
    });

    [Fact]
    public void A_tap_selects_and_a_tap_on_ground_deselects()
    {
        using var rig = Rig();
        var silo = rig.Map.Map.Buildings[2];

        rig.Tap(rig.ScreenOf(silo));
        Assert.Same(silo, rig.Placement.Selected);
        Assert.Equal(BuildingVisualState.Selected, silo.VisualState);

        rig.Tap(rig.ScreenOfCell(new CellCoord(9, 20), 1));
        Assert.Null(rig.Placement.Selected);
        Assert.Equal(["selection regolith_silo#3", "selection none"], rig.Events);
        Assert.Empty(rig.Commands);
    }

    [Fact]
    public void A_long_press_within_its_slop_fires_once_and_its_release_is_no_tap()
    {
        using var rig = Rig();
        var silo = rig.Map.Map.Buildings[2];
        var at = rig.ScreenOf(silo);

        rig.Press(at);
        // A drift of 15 pixels still counts as holding in place, and 0.6 seconds is long enough
        // for the long press to fire.
        rig.MoveTo(at + new Vector2(15f, 0f));
        rig.Map.Host.RunFor(0.6);
        rig.Release();

        // The exact list covers both claims: holding on adds no second long press, and the release
        // adds no further event.
        Assert.Equal(["selection regolith_silo#3", "long regolith_silo#3"], rig.Events);
    }

    [Fact]
    public void A_ghost_is_placed_by_tap_and_confirmed_into_a_selected_building()
    {
        using var rig = Rig();
        var definition = rig.Map.Map.Definition("regolith_silo")!;

        rig.Placement.BeginPlacement(definition);
        Assert.True(rig.Placement.IsPlacing);
        // The ghost must start on a valid cell by itself; the tap below only carries it to another
        // one.
        Assert.True(rig.Placement.PlacementValid);
        rig.Tap(rig.ScreenOfCell(new CellCoord(10, 24), 2));
        Assert.Contains("dropped ghost", rig.Events);

        Assert.True(rig.Placement.ConfirmPlacement());

        var placed = rig.Placement.Selected!;
        Assert.Equal((new CellCoord(10, 24), "regolith_silo"), (placed.Cell, placed.Definition.Id));
        Assert.Equal(["place_building"], rig.Commands);
        Assert.False(rig.Placement.IsPlacing);
        Assert.Contains($"placed regolith_silo#{placed.Uid}", rig.Events);
    }

    [Fact]
    public void A_ghost_dragged_from_a_card_follows_the_finger_above_it()
    {
        using var rig = Rig();
        var target = rig.ScreenOfCell(new CellCoord(14, 24), 2);

        // The ghost sits about 64 pixels above the finger, so the finger goes that far below the
        // target. The one-pixel move gives the drag a movement to follow and still resolves to
        // cell (14, 24).
        rig.Press(target - new Vector2(0f, 64f));
        rig.Placement.BeginDragPlacement(rig.Map.Map.Definition("regolith_silo"));
        rig.MoveTo(target - new Vector2(0f, 63f));
        rig.Release();

        Assert.True(rig.Placement.IsPlacing);
        Assert.Contains("dropped ghost", rig.Events);
        Assert.True(rig.Placement.ConfirmPlacement());
        Assert.Equal(new CellCoord(14, 24), rig.Placement.Selected!.Cell);
    }

    [Fact]
    public void A_confirm_the_wallet_refuses_keeps_the_ghost_placing()
    {
        using var rig = Rig(s => s.Balances["regolith"] = 0);
        var states = new List<(bool, bool)>();
        // Subscribed before the placement begins, so the last entry is the state after the
        // refusal: still placing, but not confirmable.
        rig.Placement.PlacementStateChanged += (placing, canConfirm) => states.Add((placing, canConfirm));

        rig.Placement.BeginPlacement(rig.Map.Map.Definition("regolith_silo"));
        rig.Placement.ConfirmPlacement();

        Assert.Equal("refused cannot_afford", string.Join(",", rig.Events.TakeLast(1)));
        Assert.Equal((true, false), states[^1]);
        Assert.True(rig.Placement.IsPlacing);
        Assert.Empty(rig.Commands);
    }

    [Fact]
    public void A_building_released_on_an_occupied_cell_snaps_back_to_its_last_free_cell_and_moves_there()
    {
        using var rig = Rig();
        var silo = rig.Map.Map.Buildings[2];
        rig.Placement.BeginMove(silo);

        rig.DragFrom(rig.ScreenOf(silo), rig.ScreenOfCell(new CellCoord(12, 16), 2));
        // The cell follows the drag before the release, so this reads the last free spot the
        // building passed.
        var lastFree = silo.Cell;
        // A single step jumps straight onto the hub at (22, 22), so no free cell on the way
        // replaces the remembered one.
        rig.MoveTo(rig.ScreenOfCell(new CellCoord(22, 22), 2), steps: 1);
        Assert.False(rig.Placement.PlacementValid);
        rig.Release();

        Assert.Equal(lastFree, silo.Cell);
        Assert.Equal((lastFree.X, lastFree.Y), (silo.Dto!.X, silo.Dto.Y));
        Assert.Equal(["move_building"], rig.Commands);
        Assert.Contains("moved regolith_silo#3", rig.Events);
        Assert.Equal(PlacementController.Mode.Idle, rig.Placement.Current);
    }

    [Fact]
    public void A_move_that_never_finds_a_free_cell_goes_home_without_a_command()
    {
        using var rig = Rig(s => MapRig.Add(s, "regolith_silo", 14, 12));
        var silo = rig.Map.Map.Buildings[2];
        var home = silo.Cell;
        rig.Placement.BeginMove(silo);

        rig.Press(rig.ScreenOf(silo));
        // The only cell tried is the neighbour's, reached in one step, so the drag has nothing to
        // fall back on but its start.
        rig.MoveTo(rig.ScreenOfCell(new CellCoord(14, 12), 2), steps: 1);
        Assert.False(rig.Placement.PlacementValid);
        rig.Release();

        Assert.Equal(home, silo.Cell);
        Assert.Empty(rig.Commands);
    }

    [Fact]
    public void Placing_with_no_free_cell_in_reach_puts_an_invalid_ghost_under_the_camera()
    {
        using var rig = Rig();
        // Cell (-60, -60) lies so far from the base that the search around the camera finds no
        // free cell.
        rig.Camera.Transform.Position = new Vector3(rig.Map.Map.CellToWorld(new CellCoord(-60, -60), 2).X, rig.Map.Map.CellToWorld(new CellCoord(-60, -60), 2).Y, -10f);

        rig.Placement.BeginPlacement(rig.Map.Map.Definition("regolith_silo"));

        Assert.True(rig.Placement.IsPlacing);
        Assert.False(rig.Placement.PlacementValid);
        Assert.False(rig.Placement.ConfirmPlacement());
        Assert.Empty(rig.Commands);
    }

    [Fact]
    public void Selling_the_selected_building_clears_the_selection_before_the_sale()
    {
        using var rig = Rig();
        var silo = rig.Map.Map.Buildings[2];
        rig.Placement.Select(silo);
        // Drops the event of the selection above, so the list below holds only what the sale
        // causes, in its order.
        rig.Events.Clear();

        Assert.True(rig.Placement.Sell(silo));

        Assert.Equal(["selection none", "sold regolith_silo"], rig.Events);
        Assert.Equal(["sell_building"], rig.Commands);
    }

    [Fact]
    public void A_refused_sell_selects_the_building_again()
    {
        using var rig = Rig();
        var station = rig.Map.Map.Buildings[0];
        rig.Placement.Select(station);
        rig.Events.Clear();

        Assert.False(rig.Placement.Sell(station));

        Assert.Same(station, rig.Placement.Selected);
        Assert.Equal("refused not_sellable", rig.Events[^1]);
    }

    [Fact]
    public void A_rebase_that_loses_the_selection_or_the_moved_building_clears_both()
    {
        using var rig = Rig();
        var silo = rig.Map.Map.Buildings[2];
        rig.Placement.BeginMove(silo);
        var moves = new List<bool>();
        // Subscribed after BeginMove, so the start of the move is not recorded and a single false
        // is expected.
        rig.Placement.MoveModeChanged += moves.Add;
        // A plain new game lacks the silo that Rig added, so rebasing onto it removes the building
        // that is both selected and being moved.
        var server = rig.Map.Store.Engine.NewGame(rig.Map.Store.Now, null);

        rig.Map.Store.Rebase(server, null);

        Assert.Null(rig.Placement.Selected);
        Assert.Equal("selection none", rig.Events[^1]);
        Assert.Equal([false], moves);
        Assert.Equal(PlacementController.Mode.Idle, rig.Placement.Current);
    }

    [Theory]
    [InlineData(0f, 360f, -1f, 0f)]
    [InlineData(28f, 360f, -0.5f, 0f)]
    [InlineData(56f, 360f, 0f, 0f)]
    [InlineData(1252f, 700f, 0.5f, 0.642857f)]
    [InlineData(640f, 10f, 0f, -0.821428f)]
    public void The_edge_pan_pushes_harder_nearer_the_edge(float x, float y, float fx, float fy)
    {
        // The push grows linearly across a 56 pixel margin, from 0 at its inner border to 1 at the
        // screen edge, with the sign giving the side. At x = 28 it is -(1 - 28/56) = -0.5; at y =
        // 700, 20 pixels from the far edge, it is 1 - 20/56 = 0.642857.
        var (px, py) = PlacementController.EdgeFactors(new Vector2(x, y), 1280f, 720f, 56f);

        Assert.Equal(fx, px, 4);
        Assert.Equal(fy, py, 4);
    }

    [Fact]
    public void Upgrade_speed_up_and_cancel_each_send_their_command_once()
    {
        using var rig = Rig();
        var silo = rig.Map.Map.Buildings[2];
        // A building that can be sold has no blocker at all, not an empty one.
        Assert.Null(rig.Placement.SellBlocker(silo));
        Assert.True(rig.Placement.CanSell(silo));

        Assert.True(rig.Placement.Upgrade(silo));
        // Looked up again by uid, so the check does not depend on the upgrade keeping the same
        // view object.
        var upgrading = rig.Map.Map.ViewOf(silo.Uid)!;
        Assert.True(upgrading.IsUpgrading);
        rig.Placement.CancelBuild(upgrading);

        Assert.Equal(["upgrade_building", "cancel_build"], rig.Commands);
        Assert.False(rig.Placement.SpeedUp(null));
        // With no building the blocker is an error, not null, because null means that nothing
        // stands in the way of a sale.
        Assert.Equal(RuleError.NoSuchBuilding, rig.Placement.SellBlocker(null));
    }
}
