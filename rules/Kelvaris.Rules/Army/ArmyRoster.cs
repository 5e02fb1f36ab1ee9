using System.Collections.ObjectModel;

namespace Kelvaris.Army;

/// <summary>Units counted by unit id, in order of first arrival, with a change notice.</summary>
public sealed class ArmyRoster
{
    private readonly Dictionary<string, int> _counts = new(StringComparer.Ordinal);

    public ArmyRoster()
    {
        Counts = new ReadOnlyDictionary<string, int>(_counts);
    }

    /// <summary>Raised with the unit id and its new count after every change.</summary>
    public event Action<string, int>? Changed;

    public IReadOnlyDictionary<string, int> Counts { get; }

    public int Get(string unitId) => _counts.GetValueOrDefault(unitId);

    public int Total
    {
        get
        {
            var total = 0;
            foreach (var count in _counts.Values)
                total += count;
            return total;
        }
    }

    public void Add(string unitId, int count)
    {
        if (string.IsNullOrEmpty(unitId))
            throw new ArgumentException("unitId required", nameof(unitId));
        if (count <= 0)
            return;
        var updated = _counts.GetValueOrDefault(unitId) + count;
        _counts[unitId] = updated;
        Changed?.Invoke(unitId, updated);
    }

    /// <summary>Removes units when enough are held; an emptied entry stays at 0.</summary>
    public bool TryRemove(string unitId, int count)
    {
        if (count <= 0)
            return true;
        var held = _counts.GetValueOrDefault(unitId);
        if (held < count)
            return false;
        var updated = held - count;
        _counts[unitId] = updated;
        Changed?.Invoke(unitId, updated);
        return true;
    }

    public void Clear()
    {
        var unitIds = _counts.Keys.ToList();
        _counts.Clear();
        foreach (var unitId in unitIds)
            Changed?.Invoke(unitId, 0);
    }
}
