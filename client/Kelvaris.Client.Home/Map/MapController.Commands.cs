/*
 * Sends the map's player commands to the store and announces the outcome through events. Building
 * commands note the uid first and look the view up again afterwards, because executing a command
 * may leave the old view dead. The remaining methods serve placement: they create, move, restore
 * or destroy views and leave the store untouched.
 */
using Kelvaris.Buildings;
using Kelvaris.Rules;

namespace Kelvaris.Map;

public sealed partial class MapController
{
    /// <summary>A tap on ground that hit no building: locked ground inside a zone tells the screens which zone.</summary>
    public void NotifyGroundTapped(CellCoord cell)
    {
        if (Territory.IsUnlocked(cell))
            return;
        // Locked ground that belongs to no zone raises nothing.
        if (Territory.ZoneAt(cell) is { } zone)
            LockedZoneTapped?.Invoke(zone);
    }

    public CommandResult StartHarvest(Building? view, int mode)
    {
        if (view is null || view.IsGhost)
            return CommandResult.Fail(RuleError.NoSuchBuilding);
        int uid = view.Uid;
        var result = Store.Execute(GameCommands.StartHarvest(uid, mode));
        if (result.Ok && ViewOf(uid) is { } after)
            HarvestStarted?.Invoke(after);
        return result;
    }

    /// <summary>Collects a ready harvest; the amount credited, 0 when nothing was collected.</summary>
    public int TryCollect(Building? view)
    {
        if (view is null || view.IsGhost || view.Harvest is not { } harvest || !harvest.IsReady(UtcNow))
            return 0;
        int uid = view.Uid;
        // Read before the command runs, for use in the events on either outcome. A working level
        // of 0 is looked up as level 1.
        string? currency = view.Info?.ProducerAt(Math.Max(1, view.WorkingLevel))?.Currency;
        var result = Store.Execute(GameCommands.Collect(uid));
        if (!result.Ok)
        {
            // A full storage raises two events, this one and then the general refusal.
            if (result.Error == RuleError.StorageFull)
                StorageFull?.Invoke(currency);
            CollectRefused?.Invoke(view, result.Error ?? "");
            return 0;
        }
        // Adds up the harvest entries of this currency. The clamp stops a large sum from wrapping:
        // 3,000,000,000 becomes 2,147,483,647.
        int amount = (int)Math.Clamp(Core.GameStore.Sum(Store.LastEntries, LedgerReason.Harvest, currency), int.MinValue, int.MaxValue);
        var after = ViewOf(uid);
        // A successful collection can still leave a remainder, which is reported as full storage
        // before the collected amount.
        if (after is not null && after.HarvestLeft > 0)
            StorageFull?.Invoke(currency);
        ResourcesCollected?.Invoke(after ?? view, amount);
        return amount;
    }

    public CommandResult TryUnlockZone(TerritoryZone? zone)
    {
        if (zone is null)
            return CommandResult.Fail(RuleError.UnknownZone);
        var result = Store.Execute(GameCommands.UnlockZone(zone.Id));
        // Listeners get the zone as the territory holds it after the unlock, or the one passed in
        // if it is not found.
        if (result.Ok)
            ZoneUnlocked?.Invoke(Territory.FindZone(zone.Id) ?? zone);
        return result;
    }

    /// <summary>A view of a building that does not exist yet, for placement.</summary>
    public Building CreateGhost(BuildingDefinition definition, CellCoord cell)
    {
        ArgumentNullException.ThrowIfNull(definition);
        return NewView(definition, cell);
    }

    /// <summary>
    /// Destroys only a living ghost, so passing a placed building or repeating the call does
    /// nothing.
    /// </summary>
    public void DestroyGhost(Building? view)
    {
        if (view is not null && view.IsAlive && view.IsGhost)
            view.SceneObject.Destroy();
    }

    /// <summary>Shows a view at a cell without touching the state.</summary>
    public void Preview(Building? view, CellCoord cell)
    {
        if (view is null)
            return;
        // The view stands at the middle of its footprint: a 2 × 2 building at cell (4, 6) is
        // centred over cells 4–5 by 6–7.
        view.SetCell(cell, CellToWorld(cell, view.Footprint));
    }

    /// <summary>Puts a view back on its record's cell.</summary>
    public void Revert(Building? view)
    {
        // Preview leaves the record alone, so its cell is still the one to return to. A view
        // without a record stays put.
        if (view?.Dto is not { } record)
            return;
        var cell = new CellCoord(record.X, record.Y);
        view.SetCell(cell, CellToWorld(cell, view.Footprint));
    }

    public void SetGridVisible(bool visible)
    {
        if (_gridRenderer is not null)
            _gridRenderer.Enabled = visible;
    }
}
