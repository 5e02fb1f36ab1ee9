using Kelvaris.Buildings;
using Kelvaris.Core;
using Kelvaris.Engine.Runtime;
using Kelvaris.Rules;

namespace Kelvaris.Army;

/// <summary>
/// The home scene's view of the player's army: how many units there are, what a trainer offers and whether the
/// wallet pays for it, and the "train" command. It tells the army panel and the sound hooks when units were added.
/// </summary>
public sealed class ArmyService : Component
{
    // Scene setting.
    public UnitCatalog? catalog;

    private GameStore? _store;
    private int _lastTotal = -1;

    /// <summary>After every store change.</summary>
    public event Action? Changed;

    /// <summary>On a store change that raised the army total, with the increase; never on the first change.</summary>
    public event Action<int>? UnitsTrained;

    /// <summary>After an accepted "train": the trainer, the unit and the count.</summary>
    public event Action<Building, UnitDefinition, int>? TrainingQueued;

    /// <summary>After a refused "train", with the rule error code.</summary>
    public event Action<string>? Refused;

    public GameStore? Store => _store;

    public UnitCatalog? Catalog => catalog;

    public int Total => _store?.ArmyTotal() ?? 0;

    public int Count(string? unitId) => _store?.ArmyCount(unitId) ?? 0;

    /// <summary>Every army entry above 0 by unit id; a later entry of the same id replaces an earlier one.</summary>
    public IReadOnlyDictionary<string, int> Counts
    {
        get
        {
            var counts = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var entry in _store?.State?.Army ?? [])
            {
                if (entry is { UnitId: { } id, Count: > 0 })
                    counts[id] = entry.Count;
            }
            return counts;
        }
    }

    public bool CanAfford(UnitDefinition? unit, int count)
    {
        if (count <= 0 || unit is null || _store?.State is not { } state)
            return false;
        if (_store.Catalog.Unit(unit.Id) is not { } info)
            return false;
        return _store.Engine.CanAfford(state, info.Cost, count);
    }

    /// <summary>The units the trainer's module offers at its working level (at least 1), in catalog order.</summary>
    public IReadOnlyList<UnitDefinition> TrainableAt(Building? trainer)
    {
        if (trainer is not { IsAlive: true } || catalog is null || trainer.Info?.TrainerAt(Math.Max(1, trainer.WorkingLevel)) is not { } module)
            return [];
        var offered = module.Units ?? [];
        return catalog.Units
            .Where(u => u is not null && offered.Contains(u.Id, StringComparer.Ordinal))
            .Select(u => u!)
            .ToList();
    }

    public bool TryTrain(Building? trainer, UnitDefinition? unit, int count)
    {
        if (trainer is not { IsAlive: true, IsGhost: false } || unit is null || _store is null)
            return false;
        var result = _store.Execute(GameCommands.Train(trainer.Uid, unit.Id, count));
        if (result.Ok)
        {
            TrainingQueued?.Invoke(trainer, unit, count);
            return true;
        }
        Refused?.Invoke(result.Error ?? "");
        return false;
    }

    protected override void OnWake()
    {
        _store = GameServices.Instance.Store;
        _store.Changed += OnStoreChanged;
    }

    protected override void OnDestroy()
    {
        if (_store is not null)
            _store.Changed -= OnStoreChanged;
    }

    private void OnStoreChanged()
    {
        int total = Total;
        if (_lastTotal >= 0 && total > _lastTotal)
            UnitsTrained?.Invoke(total - _lastTotal);
        _lastTotal = total;
        Changed?.Invoke();
    }
}
