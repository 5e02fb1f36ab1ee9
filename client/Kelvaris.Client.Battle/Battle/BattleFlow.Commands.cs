using System.Numerics;
using Kelvaris.Localization;

namespace Kelvaris.Battle;

// The player's taps and buttons as battle commands, each stamped with the tick at which the simulator applied it.
public sealed partial class BattleFlow
{
    private readonly List<BattleCommand> _pending = [];

    /// <summary>Commands recorded and not yet handed to an upload, in order of recording.</summary>
    public IReadOnlyList<BattleCommand> Recorded => _pending;

    public void SelectUnit(string? unitId)
    {
        if (unitId is null || !_available.TryGetValue(unitId, out var count) || count <= 0)
            return;
        SelectedUnitId = unitId;
        Changed?.Invoke();
    }

    public void ToggleFocusMode()
    {
        _focusMode = !_focusMode;
        Hint(_focusMode ? Loc.Format("battle.tap_focus", Display(SelectedUnitId)) : Loc.Get("battle.tap_deploy"));
        Changed?.Invoke();
    }

    /// <summary>Deploys one unit of the selected kind at the world point; whether it was deployed.</summary>
    public bool TryDeployAt(Vector3 world)
    {
        if (!Running)
            return false;
        if (_deploymentEnded)
        {
            Hint(Loc.Get("battle.deploy_over"));
            return false;
        }

        if (SelectedUnitId is not { Length: > 0 } unitId || !_available.TryGetValue(unitId, out var left) || left < 1 || view is null)
            return false;
        var cell = view.WorldToCell(world);
        if (IsOffMap(cell))
        {
            Hint(Loc.Get("battle.off_map"));
            return false;
        }

        var command = BattleCommand.DeployAt(_sim!.TickIndex, unitId, cell.X, cell.Y);
        if (_sim.Apply(command, _setup!.Stats) is { } refusal)
        {
            Hint(refusal == BattleRefusal.CannotDeploy ? Loc.Get("battle.too_close") : refusal);
            return false;
        }

        Record(command);
        _available[unitId] = left - 1;
        var unit = _sim.Units[^1];
        view.OnUnitSpawned(unit, catalog?.Find(unit.DefinitionId));
        MoveSelection();
        Changed?.Invoke();
        return true;
    }

    public void FocusOn(int buildingId)
    {
        if (!Running)
            return;
        if (!Apply(BattleCommand.FocusOn(_sim!.TickIndex, SelectedUnitId, buildingId), showRefusal: true))
            return;
        Hint(Loc.Format("battle.focusing", Display(SelectedUnitId)));
        _focusMode = false;
        Changed?.Invoke();
    }

    public void FocusDefenses()
    {
        if (!Running)
            return;
        if (Apply(BattleCommand.Defenses(_sim!.TickIndex), showRefusal: true))
            Hint(Loc.Get("battle.all_def"));
    }

    public void AllAttack()
    {
        if (!Running)
            return;
        if (Apply(BattleCommand.All(_sim!.TickIndex), showRefusal: false))
            Hint(Loc.Get("battle.all_nearest"));
    }

    /// <summary>Ends the battle now; its end command goes to the server with the rest.</summary>
    public void EndBattle()
    {
        if (!Running)
            return;
        var command = BattleCommand.EndAt(_sim!.TickIndex);
        _sim.Apply(command, _setup!.Stats);
        Record(command);
        OnEnded();
    }

    public void Record(BattleCommand command)
    {
        ArgumentNullException.ThrowIfNull(command);
        _pending.Add(command);
    }

    private bool Running => _sim is { IsOver: false };

    /// <summary>Applies and records the command; a refusal records nothing and is shown when asked.</summary>
    private bool Apply(BattleCommand command, bool showRefusal)
    {
        if (_sim!.Apply(command, _setup!.Stats) is { } refusal)
        {
            if (showRefusal)
                Hint(refusal);
            return false;
        }

        Record(command);
        return true;
    }

    private bool IsOffMap(Vec2 cell)
    {
        var config = _setup!.Config!;
        return !float.IsFinite(cell.X) || !float.IsFinite(cell.Y) || cell.X < 0f || cell.Y < 0f || cell.X > config.MapWidth || cell.Y > config.MapHeight;
    }

    /// <summary>Keeps the selection while its kind has units, else the first kind with units; none left ends deployment.</summary>
    private void MoveSelection()
    {
        if (SelectedUnitId is { } selected && _available.TryGetValue(selected, out var own) && own > 0)
            return;
        foreach (var (unitId, count) in _available)
        {
            if (count >= 1)
            {
                SelectedUnitId = unitId;
                return;
            }
        }

        _sim!.EndDeployment();
        _deploymentEnded = true;
    }

    private void OnEnded()
    {
        var result = _sim!.Result!;
        BattleContext.PendingResult = result;
        ResultShown?.Invoke(result, !IsServerBattle, DefenderName, null);
        if (IsServerBattle && !_finishing)
            StartTask(Finish());
        Ended?.Invoke(result);
        Changed?.Invoke();
    }
}
