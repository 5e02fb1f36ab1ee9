/*
 * Turns the player's commands into new orders for units or a change in the battle's state. Apply
 * refuses a missing command or a finished battle first, then picks the method for the command's
 * type; null means applied, and a text is the refusal. Focus orders are only stored on the units,
 * as FocusLocked and TargetBuildingId, and AttackerStep acts on them in later ticks.
 */
namespace Kelvaris.Battle;

// The player's commands between ticks.
public sealed partial class BattleSimulator
{
    /// <summary>Applies a player command; returns null when applied, else the refusal. Never throws.</summary>
    public string? Apply(BattleCommand? command, IReadOnlyDictionary<string, UnitStats>? stats)
    {
        if (command is null)
        {
            return BattleRefusal.Null;
        }
        if (IsOver)
        {
            return BattleRefusal.BattleOver;
        }
        switch (command.Type)
        {
            case BattleCommandType.Deploy:
                return ApplyDeploy(command, stats);
            case BattleCommandType.Focus:
                return ApplyFocus(command);
            case BattleCommandType.AllAttack:
                ApplyAllAttack();
                return null;
            case BattleCommandType.FocusDefenses:
                return ApplyFocusDefences();
            case BattleCommandType.End:
                EndBattle();
                return null;
            default:
                return BattleRefusal.UnknownCommand;
        }
    }

    /// <summary>
    /// Only sets a flag; unlike EndBattle, it does not call End.
    /// </summary>
    public void EndDeployment() => _deploymentEnded = true;

    /// <summary>
    /// BattleReplay.Run calls this again after an End command has been applied, so a repeated call
    /// must stay harmless.
    /// </summary>
    public void EndBattle() => End(BattleEndReason.Ended);

    /// <summary>
    /// The id is tested before the lookup because a standard dictionary throws on a null key.
    /// Deploy signals failure with a negative number.
    /// </summary>
    private string? ApplyDeploy(BattleCommand command, IReadOnlyDictionary<string, UnitStats>? stats)
    {
        string? kind = command.UnitId;
        if (string.IsNullOrEmpty(kind) || stats is null || !stats.TryGetValue(kind, out UnitStats? unitStats)
            || unitStats is null)
        {
            return BattleRefusal.UnknownUnit;
        }
        return Deploy(kind, unitStats, new Vec2(command.X, command.Y)) < 0 ? BattleRefusal.CannotDeploy : null;
    }

    /// <summary>
    /// Orders reach only living attackers already in _units, so a unit deployed afterwards needs a
    /// new command.
    /// </summary>
    private string? ApplyFocus(BattleCommand command)
    {
        BattleBuilding? target = FindBuilding(command.TargetBuildingId);
        if (target is null || target.Hp <= 0)
        {
            return BattleRefusal.NoSuchBuilding;
        }
        bool any = false;
        foreach (BattleUnit unit in _units)
        {
            if (unit.Side == BattleSide.Attacker && unit.Hp > 0
                && string.Equals(unit.DefinitionId, command.UnitId, StringComparison.Ordinal))
            {
                unit.FocusLocked = true;
                unit.TargetBuildingId = target.Id;
                unit.TargetUnitId = -1;
                any = true;
            }
        }
        return any ? null : BattleRefusal.NoUnitsOfThatType;
    }

    /// <summary>
    /// Clearing the lock makes AttackerStep look for defenders first again, and -1 drops the
    /// ordered building.
    /// </summary>
    private void ApplyAllAttack()
    {
        foreach (BattleUnit unit in _units)
        {
            if (unit.Side == BattleSide.Attacker)
            {
                unit.FocusLocked = false;
                unit.TargetBuildingId = -1;
            }
        }
    }

    /// <summary>
    /// Each unit gets the shooting building nearest to its own position, so one command can split
    /// the force over several targets.
    /// </summary>
    private string? ApplyFocusDefences()
    {
        bool any = false;
        foreach (BattleUnit unit in _units)
        {
            if (unit.Side != BattleSide.Attacker || unit.Hp <= 0)
            {
                continue;
            }
            BattleBuilding? defence = NearestBuilding(unit.Position, shootersOnly: true);
            if (defence is not null)
            {
                unit.FocusLocked = true;
                unit.TargetBuildingId = defence.Id;
                any = true;
            }
        }
        return any ? null : BattleRefusal.NoDefencesLeft;
    }
}
