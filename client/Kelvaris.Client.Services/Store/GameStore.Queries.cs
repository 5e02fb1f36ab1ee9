using Kelvaris.Persistence;
using Kelvaris.Rules;

namespace Kelvaris.Core;

public sealed partial class GameStore
{
    public int Balance(string? currency) => State is { } state ? StateEngine.Balance(state, currency) : 0;

    public int Soft() => State is { } state ? Engine.Soft(state) : 0;

    public int Premium() => State is { } state ? Engine.Premium(state) : 0;

    public int StorageCapacity() => State is { } state ? Engine.StorageCapacity(state) : 0;

    public int Drones() => State is { } state ? Engine.Drones(state) : 0;

    public int BusyDrones() => State is { } state ? Engine.BusyDrones(state) : 0;

    public int FreeDrones() => State is { } state ? Engine.FreeDrones(state) : 0;

    public int Level() => State?.Level ?? 1;

    public BuildingDto? Hub() => State is { } state ? Engine.Hub(state) : null;

    public BuildingDto? Building(int uid) => State is { } state ? StateEngine.ByUid(state, uid) : null;

    /// <summary>The count of the unit (its id resolved through the catalog's aliases) in the army.</summary>
    public int ArmyCount(string? unitId)
    {
        var resolved = Catalog.Resolve(unitId);
        var entry = State?.Army?.Find(e => e is not null && string.Equals(e.UnitId, resolved, StringComparison.Ordinal));
        return entry?.Count ?? 0;
    }

    /// <summary>The sum of the army counts, a negative count counting as 0.</summary>
    public int ArmyTotal()
    {
        long total = 0;
        foreach (var entry in State?.Army ?? [])
        {
            if (entry is not null)
                total += Math.Max(0, entry.Count);
        }

        return (int)Math.Min(total, int.MaxValue);
    }

    /// <summary>Experience into the current level and the span of the level, which is never below 1.</summary>
    public (long Into, long Span) LevelProgress()
    {
        var level = State?.Level ?? 1;
        long xp = State?.Xp ?? 0;
        var curve = Catalog.Economy?.Levels ?? new LevelCurve();
        var floor = curve.XpForLevel(level);
        var next = curve.XpForLevel(level == int.MaxValue ? level : level + 1);
        return (Math.Max(0, xp - floor), Math.Max(1, next - floor));
    }

    /// <summary>The sum of the changes with the reason and currency (ordinal); 0 for no entries.</summary>
    public static long Sum(IEnumerable<LedgerEntry?>? entries, string? reason, string? currency)
    {
        long total = 0;
        foreach (var entry in entries ?? [])
        {
            if (entry is not null && string.Equals(entry.Reason, reason, StringComparison.Ordinal)
                && string.Equals(entry.Currency, currency, StringComparison.Ordinal))
            {
                total += entry.Delta;
            }
        }

        return total;
    }
}
