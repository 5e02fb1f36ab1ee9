/*
 * Carries out what the player wants done with a building: placing it through a ghost, moving,
 * selling, upgrading, speeding up or cancelling its construction. Questions and amounts are
 * answered by the rules engine, while changes go as commands through Store.Execute, whose refusals
 * are reported by Refused. Placing and moving share _active, _mode, _valid and _lastValid, so only
 * one may be open: BeginPlacement cancels a move first, and BeginMove does nothing while placing.
 * SetActiveCell sets _valid, which later decides whether a cell can be confirmed.
 */
using Kelvaris.Map;
using Kelvaris.Rules;

namespace Kelvaris.Buildings;

public sealed partial class PlacementController
{
    /// <summary>
    /// The search limit handed to NearestFreeCell when a ghost is created.
    /// </summary>
    public const int NearestCellRadius = 24;

    /// <summary>The rule error that stops the sale, none (null) for a building that can be sold.</summary>
    public string? SellBlocker(Building? b) => IsBuilding(b) ? Store.Engine.SellBlocker(b!.Dto) : RuleError.NoSuchBuilding;

    public bool CanSell(Building? b) => SellBlocker(b) is null;

    public List<CostItem> RefundFor(Building? b) => IsBuilding(b) ? Store.Engine.SellRefund(b!.Dto) : [];

    /// <summary>
    /// Answers NoSuchBuilding also while the store has no state, because the engine needs the whole
    /// state to judge an upgrade.
    /// </summary>
    public string? UpgradeBlocker(Building? b) =>
        IsBuilding(b) && Store.State is { } state ? Store.Engine.UpgradeBlocker(state, b!.Dto, Store.Now) : RuleError.NoSuchBuilding;

    public BuildingLevel? NextLevel(Building? b)
    {
        if (b is null || !b.IsAlive || b.Info is not { } info)
            return null;
        // A view without a record counts as level 1, so its next level is 2; at MaxLevel there is
        // none.
        int level = b.Dto?.Level ?? 1;
        return level >= info.MaxLevel ? null : info.Level(level + 1);
    }

    public int SpeedUpCost(Building? b) => IsBuilding(b) ? Store.Engine.SpeedUpCost(b!.Dto, Store.Now) : 0;

    public List<CostItem> CancelRefundFor(Building? b) => IsBuilding(b) ? Store.Engine.CancelRefund(b!.Dto) : [];

    public void BeginPlacement(BuildingDefinition? definition)
    {
        if (definition is null || !HasPicture(definition))
            return;
        CancelMove();
        CancelPlacement();
        Select(null);
        var start = Map.FootprintMinUnder(worldCamera?.Transform.Position ?? System.Numerics.Vector3.Zero, definition.Footprint);
        // Begins under the camera and moves to a nearby free cell; when none is found the ghost
        // stays at the start cell.
        var cell = Map.NearestFreeCell(start, definition.Footprint, NearestCellRadius) ?? start;
        _active = Map.CreateGhost(definition, cell);
        _mode = Mode.Placing;
        Map.SetGridVisible(true);
        SetActiveCell(cell);
        // The cell a later drop falls back to; null as long as the ghost has not stood on a valid
        // one.
        _lastValid = _valid ? cell : null;
    }

    public void BeginDragPlacement(BuildingDefinition? definition)
    {
        BeginPlacement(definition);
        // BeginPlacement can decline the definition, so the drag goes on only with a live ghost.
        if (!IsPlacing || _active is not { IsAlive: true } ghost)
            return;
        // Without a press to take over, the ghost simply stays on the map and waits for an
        // ordinary touch.
        if (pointer?.PressedPosition is not { } press || !pointer.Adopt(this))
            return;
        // The finger is already down, so the fields that OnDown and OnDrag would fill are set
        // here.
        _pressed = ghost;
        _dragStarted = true;
        StartHolding(press, fromCard: true);
        HoldTo(press);
    }

    public void MovePlacementTo(System.Numerics.Vector3 world)
    {
        if (IsPlacing)
            MoveActiveUnder(world);
    }

    public bool ConfirmPlacement()
    {
        if (!IsPlacing || !_valid || _active is not { IsAlive: true } ghost || Store.State is not { } state)
            return false;
        // Read before the command, which is expected to give the new building this number; it is
        // the only link to the placed view afterwards.
        int uid = state.NextUid;
        var result = Store.Execute(GameCommands.PlaceBuilding(ghost.Definition.Id, ghost.Cell.X, ghost.Cell.Y));
        if (!result.Ok)
        {
            Refused?.Invoke(result.Error ?? "");
            // Placing goes on with the same ghost after a refusal; listeners hear that it is
            // active but not valid.
            PlacementStateChanged?.Invoke(true, false);
            return false;
        }
        EndPlacing();
        if (Map.ViewOf(uid) is { } placed)
        {
            Placed?.Invoke(placed);
            Select(placed);
        }
        return true;
    }

    public void CancelPlacement()
    {
        if (IsPlacing)
            EndPlacing();
    }

    public void BeginMove(Building? b)
    {
        if (!IsBuilding(b) || IsPlacing)
            return;
        CancelMove();
        _active = b;
        _mode = Mode.MoveArmed;
        Select(b);
        Map.SetGridVisible(true);
        MoveModeChanged?.Invoke(true);
    }

    public void CancelMove()
    {
        if (!IsMoving)
            return;
        if (_active is { IsAlive: true } active)
        {
            // Puts the view back from its preview cell. The selected tint is restored because
            // SetActiveCell may have replaced it with a preview tint.
            Map.Revert(active);
            if (ReferenceEquals(active, _selected))
                active.SetVisualState(BuildingVisualState.Selected);
        }
        _active = null;
        _mode = Mode.Idle;
        _holding = false;
        _lastValid = null;
        Map.SetGridVisible(false);
        MoveModeChanged?.Invoke(false);
    }

    public bool Sell(Building? b)
    {
        if (!IsBuilding(b))
            return false;
        CancelMove();
        // Refund, id and uid are taken before the command, as the view and its record may be gone
        // once the sale succeeds.
        var refund = RefundFor(b);
        string id = b!.Definition.Id ?? "";
        int uid = b.Uid;
        bool wasSelected = ReferenceEquals(b, _selected);
        if (wasSelected)
            Select(null);
        var result = Store.Execute(GameCommands.SellBuilding(uid));
        if (!result.Ok)
        {
            // The menu closed with the selection: bring it back over the unchanged base.
            if (wasSelected)
                Select(Map.ViewOf(uid));
            Refused?.Invoke(result.Error ?? "");
            return false;
        }
        Sold?.Invoke(id, refund);
        return true;
    }

    public bool Upgrade(Building? b)
    {
        if (!IsBuilding(b))
            return false;
        CancelMove();
        int uid = b!.Uid;
        var result = Store.Execute(GameCommands.UpgradeBuilding(uid));
        if (!result.Ok)
        {
            Refused?.Invoke(result.Error ?? "");
            return false;
        }
        // Looks the view up again by uid instead of reusing b, because the command may have
        // replaced it.
        if (Map.ViewOf(uid) is { } upgraded)
            Upgraded?.Invoke(upgraded);
        return true;
    }

    public bool SpeedUp(Building? b)
    {
        if (!IsBuilding(b))
            return false;
        var result = Store.Execute(GameCommands.SpeedUp(b!.Uid));
        if (!result.Ok)
            Refused?.Invoke(result.Error ?? "");
        return result.Ok;
    }

    public bool CancelBuild(Building? b)
    {
        if (!IsBuilding(b))
            return false;
        int uid = b!.Uid;
        // A selected building at level 1, or without a record, is deselected before the command
        // and selected again on a refusal; from level 2 on the selection stays throughout.
        bool deselected = ReferenceEquals(b, _selected) && (b.Dto?.Level ?? 1) <= 1;
        if (deselected)
            Select(null);
        var result = Store.Execute(GameCommands.CancelBuild(uid));
        if (!result.Ok)
        {
            if (deselected)
                Select(Map.ViewOf(uid));
            Refused?.Invoke(result.Error ?? "");
        }
        return result.Ok;
    }

    private void EndPlacing()
    {
        // The ghost goes while _active still points to it, and the event comes last so that
        // listeners find the controller idle.
        Map.DestroyGhost(_active);
        _active = null;
        _mode = Mode.Idle;
        _holding = false;
        _lastValid = null;
        Map.SetGridVisible(false);
        PlacementStateChanged?.Invoke(false, false);
    }

    private void SetActiveCell(CellCoord cell)
    {
        if (_active is not { IsAlive: true } active)
            return;
        // The view is previewed on a blocked cell as well; _valid changes its tint and decides
        // whether ConfirmPlacement will send the command.
        _valid = Map.CanPlace(cell, active.Footprint, active.Uid);
        Map.Preview(active, cell);
        active.SetVisualState(_valid ? BuildingVisualState.PreviewValid : BuildingVisualState.PreviewInvalid);
        if (IsPlacing)
            RaisePlacementState();
    }

    private void MoveActiveUnder(System.Numerics.Vector3 world)
    {
        if (_active is { IsAlive: true } active)
            SetActiveCell(Map.FootprintMinUnder(world, active.Footprint));
    }

    /// <summary>
    /// False for null, destroyed views and ghosts, which is why callers may use b! after this
    /// check.
    /// </summary>
    private static bool IsBuilding(Building? b) => b is { IsAlive: true, IsGhost: false };

    /// <summary>
    /// Either a picture from the map's source at level 1 or a sprite named by the definition is
    /// enough.
    /// </summary>
    private bool HasPicture(BuildingDefinition definition) => Map.sprites?.Invoke(definition, 1) is not null || definition.Sprite is not null;
}
