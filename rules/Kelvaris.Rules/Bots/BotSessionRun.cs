/*
 * Plays one bot session as a fixed chain of steps on the saved state, which the engine changes in
 * place. Play ticks the state to the session's start, collects finished harvests, tends drones,
 * builds or upgrades, tries a zone and training, starts harvests and ticks to the end. Each step
 * reads the current state, asks the engine what is blocked and sends its commands through Execute,
 * which moves the clock and records the answer. The steps share that clock and one random
 * generator, so adding, removing or reordering a draw changes the decisions after it. An instance
 * serves a single session, because Play uses up both.
 */
using Kelvaris.Persistence;
using Kelvaris.Rules;

namespace Kelvaris.Bots;

/// <summary>
/// One session of one bot: its generator, its clock and the actions so far. Every draw comes from the
/// session's generator, in the order of the steps below, so a session replays to the same actions.
/// </summary>
internal sealed class BotSessionRun
{
    /// <summary>Soft currency a bot keeps back when it trains or buys a drone.</summary>
    public const int SoftReserve = 150;

    private const int BuildReserve = 100;
    private const int ZoneReserve = 300;
    private const int ZoneSpotFootprint = 3;
    private const int MinStepSeconds = 8;
    /// <summary>
    /// Exclusive, as the upper bound of Random.Next: the longest step is 45 seconds.
    /// </summary>
    private const int MaxStepSeconds = 46;
    private const int CapPerLevel = 5;
    private const int BaseCap = 10;

    private readonly BotPlayer _player;
    private readonly StateEngine _engine;
    private readonly GameCatalog _catalog;
    private readonly GameStateDto _s;
    private readonly BotTraits _t;
    private readonly IEconomyJournal? _journal;
    private readonly Random _random;
    private readonly DateTime _end;
    private readonly List<BotAction> _actions = new();
    /// <summary>
    /// Moves on only in Execute, so the readiness and blocker checks between two commands see the
    /// instant the last one reached.
    /// </summary>
    private DateTime _at;

    public BotSessionRun(BotPlayer player, GameStateDto state, BotTraits traits, BotSession session,
        IEconomyJournal? journal)
    {
        _player = player;
        _engine = player.Engine;
        _catalog = player.Catalog;
        _s = state;
        _t = traits;
        _journal = journal;
        var start = BotTime.AsUtc(session.StartUtc);
        // Whole minutes, seconds dropped: with the same traits seed, sessions starting within the
        // same minute get the same generator. The cast may wrap, which does no harm in a seed.
        var minutes = unchecked((int)(start.Ticks / TimeSpan.TicksPerMinute));
        _random = new Random(unchecked(traits.Seed * 397) ^ minutes);
        _at = start;
        _end = BotTime.AsUtc(session.EndUtc);
    }

    private string? SoftId => _player.E.SoftCurrency;

    public List<BotAction> Play(DateTime nextSessionStart)
    {
        _engine.Tick(_s, _at, _journal);
        if (_s.PendingLevelUps is { Count: > 0 })
            Execute(GameCommands.AckLevelUps(_s.Level));
        CollectReady();
        TendDrones();
        if (_random.NextDouble() < _t.Tempo)
        {
            // With a tempo of 0.8, four sessions in five get here, and 32 % of those try twice.
            // The second roll is drawn only when the first one passes.
            var attempts = _random.NextDouble() < (float)(_t.Tempo * 0.4f) ? 2 : 1;
            for (var i = 0; i < attempts; i++)
            {
                // An upgrade is tried only when nothing was built; when both fail, a second
                // attempt is dropped.
                if (!TryBuild() && !TryUpgrade())
                    break;
            }
        }

        TryUnlockZone();
        TryTrain();
        // The span runs from the clock as the earlier commands left it, and the one mode chosen
        // here serves all buildings. Harvests come after CollectReady, so that buildings emptied
        // in this session can be started again.
        StartHarvests(BotPlayer.HarvestModeFor(_player.E.Harvest, nextSessionStart - _at));
        _engine.Tick(_s, _end, _journal);
        return _actions;
    }

    private void CollectReady()
    {
        // A copy of the list, because the commands sent inside the loop work on the same state and
        // may change it.
        foreach (var building in _s.Buildings.ToList())
        {
            if (_engine.HarvestOf(building) is { } job && job.IsReady(_at))
                Execute(GameCommands.Collect(building.Uid));
        }
    }

    private void TendDrones()
    {
        var hub = _engine.Hub(_s);
        if (hub is null)
        {
            // Without a hub the session only tries to place one; a drone has to wait for a later
            // session. This path does not apply the reserve that TryBuild keeps.
            if (_catalog.Buildings?.Find(b => b is { IsDroneHub: true }) is { } hubDefinition)
                TryPlace(hubDefinition);
            return;
        }

        if (_engine.DroneBlocker(_s, hub, _at) is null
            && (long)_engine.Soft(_s) - SoftPrice(_engine.NextDrone(_s)?.Cost) >= SoftReserve)
        {
            Execute(GameCommands.ProduceDrone(hub.Uid));
        }
    }

    private bool TryBuild()
    {
        var soft = (long)_engine.Soft(_s);
        // Storage becomes attractive once the soft balance passes 70 % of capacity: with 1000
        // capacity, 701 gives the factor 1.4 and 700 gives 0.3.
        var storageFactor = soft > (float)(0.7f * _engine.StorageCapacity(_s)) ? 1.4f : 0.3f;
        var hasTrainer = _s.Buildings.Exists(b => _catalog.Building(b.DefinitionId) is { CanTrain: true });
        BuildingInfo? best = null;
        var bestScore = 0f;
        foreach (var definition in _catalog.Buildings ?? [])
        {
            // A definition rejected here draws no roll, so the number of draws depends on what can
            // be built now. A price of 400 needs a balance of 500.
            if (definition is null || _engine.BuildBlocker(_s, definition) is not null
                || soft - BuildReserve < SoftPrice(definition.Level(1)?.Cost))
            {
                continue;
            }

            var count = StateEngine.Count(_s, definition.Id);
            var weight = WeightOf(definition);
            float value;
            // Storage is tested first, so a building that also produces is still weighed as
            // storage. The first two producers of a kind count double.
            if (definition.Storage is not null)
                value = (float)(storageFactor * _t.Economy);
            else if (definition.Produces && count < 2)
                value = (float)(weight * 2f);
            else
                value = weight;
            if (definition.CanTrain && hasTrainer)
                value = (float)(value * 0.6f);
            // Dividing by the number already owned spreads the choice over kinds: at an economy
            // weight of 0.7 and a roll of 0.5, a first producer scores 1.96 and a second 0.98.
            var score = (float)(Spread(value) / (float)(count + 1));
            if (best is null || score > bestScore)
            {
                best = definition;
                bestScore = score;
            }
        }

        return best is not null && TryPlace(best);
    }

    private bool TryUpgrade()
    {
        BuildingDto? best = null;
        var bestScore = 0f;
        foreach (var building in _s.Buildings)
        {
            if (_engine.UpgradeBlocker(_s, building, _at) is not null
                || _catalog.Building(building.DefinitionId) is not { } definition)
            {
                continue;
            }

            // Low levels are favoured: for equal weights and rolls, a level 3 building scores a
            // third of a level 1 building.
            var score = (float)(Spread(WeightOf(definition)) / (float)building.Level);
            if (best is null || score > bestScore)
            {
                best = building;
                bestScore = score;
            }
        }

        if (best is null)
            return false;
        var uid = best.Uid;
        // Read before the command, since the engine may raise the level on this same object and
        // the comparison below would then see no change.
        var level = best.Level;
        Execute(GameCommands.UpgradeBuilding(uid));
        return StateEngine.ByUid(_s, uid) is { } upgraded && upgraded.Level > level;
    }

    private void TryUnlockZone()
    {
        var unlocked = _s.UnlockedZones.Count;
        // Without expansion rules, level 1 is enough. The sum is taken as a long so that a large
        // cost plus the reserve cannot overflow.
        if (_s.Level < (_player.E.Expansion?.RequiredLevelFor(unlocked) ?? 1)
            || _engine.Soft(_s) < (long)SoftPrice(_engine.NextZoneCost(_s)) + ZoneReserve)
        {
            return;
        }
        // The free-spot test only asks whether a spot exists, so it draws nothing: a spot search with
        // its rolls here would tie the later draws to the number of free cells.
        if (BotSpots.Candidates(_engine, _s, ZoneSpotFootprint).Count == 0 && _random.NextDouble() > _t.Economy)
            return;
        if (_random.NextDouble() > _t.Economy)
            return;
        var territory = _engine.Territory(_s);
        // The first locked zone in the territory's order is taken, at most one per session.
        foreach (var zone in territory.Zones)
        {
            if (!territory.IsZoneUnlocked(zone.Id))
            {
                Execute(GameCommands.UnlockZone(zone.Id));
                return;
            }
        }
    }

    private void TryTrain()
    {
        long army = 0;
        foreach (var entry in _s.Army)
            army += entry.Count;
        // Level 4 gives a cap of 30.
        var cap = (long)_s.Level * CapPerLevel + BaseCap;
        foreach (var building in _s.Buildings.ToList())
        {
            if (_catalog.Building(building.DefinitionId) is not { CanTrain: true } definition
                || StateEngine.IsBuilding(building))
            {
                continue;
            }
            // A full army ends the test before the roll: no roll is drawn for a trainer that could not train.
            if (army >= cap || _random.NextDouble() > _t.Army)
                continue;
            var candidates = new List<UnitInfo>();
            foreach (var id in definition.TrainerAt(building.Level)?.Units ?? [])
            {
                // Unit ids the catalog does not know are dropped, so the draw below picks among
                // known units only.
                if (_catalog.Unit(id) is { } known)
                    candidates.Add(known);
            }

            if (candidates.Count == 0)
                continue;
            var unit = candidates[_random.Next(0, candidates.Count)];
            var n = (int)Math.Min(Math.Min(BotPlayer.AffordableCount(_engine, _s, unit), cap - army), StateEngine.MaxTrainBatch);
            // A damaged weight below 0 still draws from a range of one.
            var most = Math.Max(1, (int)MathF.Floor((float)(_t.Army * 3f)) + 1);
            // An army weight of 0.6 gives 1 or 2 units, and 1.0 gives 1 to 4. The roll is drawn
            // even when n is already 0 because nothing is affordable; the test below then sends no
            // command.
            n = Math.Min(n, _random.Next(0, most) + 1);
            if (n > 0)
            {
                Execute(GameCommands.Train(building.Uid, unit.Id, n));
                // Later trainers in this loop share what is left of the cap.
                army += n;
            }
        }
    }

    private void StartHarvests(int mode)
    {
        foreach (var building in _s.Buildings.ToList())
        {
            if (_catalog.Building(building.DefinitionId) is { Produces: true } && !StateEngine.HasHarvest(building)
                && !StateEngine.IsBuilding(building))
            {
                Execute(GameCommands.StartHarvest(building.Uid, mode));
            }
        }
    }

    private bool TryPlace(BuildingInfo definition)
    {
        // Checked before the spot search, so a blocked building uses up no rolls. TendDrones
        // relies on this check, as it makes none itself.
        if (_engine.BuildBlocker(_s, definition) is not null)
            return false;
        if (BotSpots.Best(_engine, _s, definition.Footprint, definition.IsDefense, _random) is not { } spot)
            return false;
        var before = _s.Buildings.Count;
        Execute(GameCommands.PlaceBuilding(definition.Id, spot.X, spot.Y));
        // Success is read from the state, not from the command's result.
        return _s.Buildings.Count > before;
    }

    private void Execute(CommandDraft draft)
    {
        var command = draft.ToCommand(StateEngine.Iso(_at));
        // The command is stamped with the instant before the step and applied after it: stamped at
        // 10:00:00 with a draw of 20, it is applied at 10:00:20. The applied instant is held at
        // the session's end. The draw is made whether or not the engine accepts the command.
        _at = _at.AddSeconds(_random.Next(MinStepSeconds, MaxStepSeconds));
        var time = _at > _end ? _end : _at;
        var result = _engine.Apply(_s, command, time, _journal);
        _actions.Add(new BotAction { AtUtc = time, Command = command, Result = result });
    }

    // The weight of the kind of building: defence, army for a trainer, else economy.
    private float WeightOf(BuildingInfo definition) =>
        definition.IsDefense ? _t.Defense : definition.CanTrain ? _t.Army : _t.Economy;

    // The value spread up by as much as 40 % with one roll.
    private float Spread(float value)
    {
        var roll = (float)_random.NextDouble();
        return (float)(value * (float)((float)(roll * 0.4f) + 1f));
    }

    private int SoftPrice(IReadOnlyList<CostItem?>? cost) => Content.Sum(cost, SoftId);
}
