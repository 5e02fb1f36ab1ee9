using Kelvaris.Persistence;

namespace Kelvaris.Rules;

public partial class StateEngine
{
    private const string UidArg = CommandArgs.Uid;
    private const string DefArg = CommandArgs.Def;
    private const string XArg = CommandArgs.X;
    private const string YArg = CommandArgs.Y;
    private const string ModeArg = CommandArgs.Mode;
    private const string UnitArg = CommandArgs.Unit;
    private const string CountArg = CommandArgs.Count;
    private const string ZoneArg = CommandArgs.Zone;
    private const string AmountArg = CommandArgs.Amount;
    private const string UpToArg = CommandArgs.UpTo;

    /// <summary>
    /// Applies one command at <paramref name="now"/>: the state is first brought up to that instant, then
    /// the command's handler either changes it or refuses with the code of its first failed check,
    /// leaving the state as the tick left it. The journal receives the tick's entries, then the command's.
    /// </summary>
    public CommandResult Apply(GameStateDto state, GameCommand? command, DateTime now, IEconomyJournal? journal)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (command is null || string.IsNullOrEmpty(command.Type))
            return CommandResult.Fail(RuleError.EmptyCommand);

        now = AsUtc(now);
        Tick(state, now, journal);
        return ApplyTicked(state, command, now, journal);
    }

    /// <summary>
    /// <see cref="Apply"/> on a state that the caller has just ticked to <paramref name="now"/>, for callers that
    /// need the ticked state before the command: the same result, without a second tick.
    /// </summary>
    public CommandResult ApplyTicked(GameStateDto state, GameCommand? command, DateTime now, IEconomyJournal? journal)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (command is null || string.IsNullOrEmpty(command.Type))
            return CommandResult.Fail(RuleError.EmptyCommand);

        now = AsUtc(now);
        return command.Type switch
        {
            CommandType.PlaceBuilding =>
                PlaceBuilding(state, command.Arg(DefArg), command.Int(XArg), command.Int(YArg), now, journal),
            CommandType.MoveBuilding => MoveBuilding(state, BuildingOf(state, command), command.Int(XArg), command.Int(YArg)),
            CommandType.UpgradeBuilding => UpgradeBuilding(state, BuildingOf(state, command), now, journal),
            CommandType.CancelBuild => CancelBuild(state, BuildingOf(state, command), journal),
            CommandType.SpeedUp => SpeedUp(state, BuildingOf(state, command), now, journal),
            CommandType.SellBuilding => SellBuilding(state, BuildingOf(state, command), journal),
            CommandType.StartHarvest => StartHarvest(BuildingOf(state, command), command.Int(ModeArg), now),
            CommandType.Collect => Collect(state, BuildingOf(state, command), now, journal),
            CommandType.Train =>
                Train(state, BuildingOf(state, command), command.Arg(UnitArg), command.Int(CountArg), now, journal),
            CommandType.UnlockZone => UnlockZone(state, command.Arg(ZoneArg), journal),
            CommandType.ProduceDrone => ProduceDrone(state, BuildingOf(state, command), now, journal),
            CommandType.Exchange => Exchange(state, command.Int(AmountArg), journal),
            CommandType.AckLevelUps => AckLevelUps(state, command.Int(UpToArg)),
            _ => CommandResult.Fail(RuleError.UnknownCommand),
        };
    }

    private static BuildingDto? BuildingOf(GameStateDto state, GameCommand command) => ByUid(state, command.Int(UidArg));

    private static CommandResult Refuse(string error) => CommandResult.Fail(error);
}
