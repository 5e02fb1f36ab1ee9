using System.Globalization;
using Kelvaris.Persistence;
using Kelvaris.Rules;

namespace Kelvaris.Bench.Engine;

/// <summary>
/// The cycle of ten commands that leaves the mid-game base as it found it: a move and back, an upgrade and its
/// cancel, a placement sped up and sold, a harvest not yet ready, an exchange, an acknowledgement.
/// </summary>
public sealed class CommandCycle
{
    public const int Length = 10;
    public const int Move = 0;
    public const int Upgrade = 2;
    public const int Place = 4;
    public const int Collect = 7;
    public const int Exchange = 8;
    public const int Ack = 9;

    private CommandCycle(GameCommand[] commands, DateTime now)
    {
        Commands = commands;
        Now = now;
    }

    public GameCommand[] Commands { get; }

    public DateTime Now { get; }

    /// <summary>Sets the base up for the cycle (a harvest ten minutes in, ticked to the cycle's instant).</summary>
    public static CommandCycle Make(StateEngine engine, GameStateDto state)
    {
        var now = EngineScenario.Start.AddHours(1);
        var extractor = EngineScenario.First(state, "regolith_extractor");
        var producer = state.Buildings.Last(b => b.DefinitionId == "regolith_extractor");
        (producer.HarvestMode, producer.HarvestStartedUtc) = (1, StateEngine.Iso(now.AddMinutes(-10)));
        var turret = EngineScenario.First(state, "pulse_turret");
        var away = EngineScenario.FreeCell(engine, state, 2, turret.Uid);
        var spot = EngineScenario.FreeCell(engine, state, 2);
        engine.Tick(state, now, null);

        // The placed turret's uid is known only on the state the cycle runs on: NameThePlacedTurret fills it in.
        GameCommand[] commands =
        [
            .. new[]
            {
                GameCommands.MoveBuilding(turret.Uid, away.X, away.Y),
                GameCommands.MoveBuilding(turret.Uid, turret.X, turret.Y),
                GameCommands.UpgradeBuilding(extractor.Uid),
                GameCommands.CancelBuild(extractor.Uid),
                GameCommands.PlaceBuilding("pulse_turret", spot.X, spot.Y),
                GameCommands.SpeedUp(0),
                GameCommands.SellBuilding(0),
                GameCommands.Collect(producer.Uid),
                GameCommands.Exchange(1000),
                GameCommands.AckLevelUps(state.Level),
            }.Select(c => c.ToCommand(clientUtc: null)),
        ];
        var cycle = new CommandCycle(commands, now);

        // Every command but the early collect must succeed, or the figure measures refusals.
        var probe = EngineScenario.Clone(state);
        cycle.NameThePlacedTurret(probe);
        var refused = commands.Select(c => engine.Apply(probe, c, now, null)).Where(r => !r.Ok).Select(r => r.Error).ToList();
        if (refused is not [RuleError.NotReady])
            throw new InvalidOperationException("The command cycle does not run as intended: " + string.Join(", ", refused));
        return cycle;
    }

    /// <summary>The placed turret takes the next uid; its speed-up and sale name it.</summary>
    public void NameThePlacedTurret(GameStateDto state)
    {
        var uid = state.NextUid.ToString(CultureInfo.InvariantCulture);
        Commands[Place + 1].Args[CommandArgs.Uid] = uid;
        Commands[Place + 2].Args[CommandArgs.Uid] = uid;
    }
}
