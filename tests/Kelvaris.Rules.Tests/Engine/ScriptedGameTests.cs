using Kelvaris.Persistence;
using static Kelvaris.Rules.Tests.Engine.CommandRig;

namespace Kelvaris.Rules.Tests.Engine;

/// <summary>
/// A game on the shipped catalog from the first minute: every command type, with the state and the
/// journal checked after each step. Times are seconds after the start.
/// </summary>
public class ScriptedGameTests
{
    private readonly StateEngine _engine = new(TestCatalog.Load());
    private readonly List<LedgerEntry> _all = [];
    private GameStateDto _state = null!;

    private string[] Do(double at, string type, string args = "")
    {
        var journal = new ListJournal();
        var result = _engine.Apply(_state, Cmd(type, args), At(at), journal);
        Assert.True(result.Ok, $"{type} {args}: {result.Error}");
        _all.AddRange(journal.Entries);
        return Lines(journal);
    }

    private void Refused(double at, string type, string args, string expected)
    {
        var journal = new ListJournal();
        var result = _engine.Apply(_state, Cmd(type, args), At(at), journal);
        Assert.Equal(expected, result.Error);
        _all.AddRange(journal.Entries);
    }

    private string[] TickTo(double at)
    {
        var journal = new ListJournal();
        _engine.Tick(_state, At(at), journal);
        _all.AddRange(journal.Entries);
        return Lines(journal);
    }

    private int Soft => _engine.Soft(_state);

    private BuildingDto Building(int uid) => B(_state, uid);

    [Fact]
    public void A_game_through_every_command()
    {
        // A new game: the start wallet and the station, standing complete at the start cell.
        var start = new ListJournal();
        _state = _engine.NewGame(T0, start);
        _all.AddRange(start.Entries);
        Assert.Equal(["regolith +1500 =1500 start", "helion +60 =60 start"], Lines(start));
        var station = Assert.Single(_state.Buildings);
        Assert.Equal(("command_station", 1, 17, 17, false), (station.DefinitionId, station.Uid, station.X, station.Y, StateEngine.IsBuilding(station)));
        Assert.Equal(3000, _engine.StorageCapacity(_state));

        // The drone hub needs no drone; it is built in 10 seconds and pays sqrt(10) = 3 experience.
        Assert.Equal(["regolith -200 =1300 build 2"], Do(0, CommandType.PlaceBuilding, "def=drone_hub x=10 y=10"));
        Assert.Equal([(TimerKind.Build, StateEngine.Iso(T0))], StateEngine.TimerStarts(Building(2)));
        Refused(5, CommandType.ProduceDrone, "uid=2", RuleError.UnderConstruction);
        Assert.Equal(
            ["xp +3 =3 xp_build 2", "regolith -150 =1150 drone #1"],
            Do(10, CommandType.ProduceDrone, "uid=2"));
        Assert.Equal(("drone", 30), (Building(2).JobKind, Building(2).JobSeconds));

        // Producers need a drone: none exists until the job ends at 40 s.
        Refused(20, CommandType.PlaceBuilding, "def=regolith_extractor x=22 y=10", RuleError.NoFreeDrone);
        Assert.Equal(["regolith -150 =1000 build 3"], Do(40, CommandType.PlaceBuilding, "def=regolith_extractor x=22 y=10"));
        Assert.Equal((1, 0), (_state.DronesBuilt, _engine.FreeDrones(_state)));

        // Nine seconds left cost nothing to skip.
        Assert.Equal(0, _engine.SpeedUpCost(Building(3), At(41)));
        Assert.Equal(["xp +3 =6 xp_build 3"], Do(41, CommandType.SpeedUp, "uid=3"));

        // A one-hour harvest: 120 regolith and 6 experience, then the harvest ends.
        Assert.Empty(Do(41, CommandType.StartHarvest, "uid=3 mode=1"));
        Refused(41 + 1800, CommandType.Collect, "uid=3", RuleError.NotReady);
        Assert.Equal(
            ["regolith +120 =1120 harvest 3", "xp +6 =12 xp_harvest 3"],
            Do(3641, CommandType.Collect, "uid=3"));
        Assert.Equal((-1, null, 0), (Building(3).HarvestMode, Building(3).HarvestStartedUtc, Building(3).HarvestLeft));

        // The silo's completion brings level 2 (15 experience) with its gifts: 1.5 hours of two
        // level-2 extractors (2 × 160) and two helion.
        Assert.Equal(["regolith -300 =820 build 4"], Do(3700, CommandType.PlaceBuilding, "def=regolith_silo x=26 y=10"));
        Assert.Equal(
            ["xp +4 =16 xp_build 4", "regolith +480 =1300 level_reward L2", "helion +2 =62 level_reward L2"],
            TickTo(3720));
        Assert.Equal(2, _state.Level);
        Assert.Equal([2], _state.PendingLevelUps);
        Refused(3720, CommandType.AckLevelUps, "upto=3", RuleError.BadLevel);
        Assert.Empty(Do(3720, CommandType.AckLevelUps, "upto=2"));
        Assert.Empty(_state.PendingLevelUps);
        Assert.Equal(4500, _engine.StorageCapacity(_state));

        // Upgrade, cancel (80 % of the level-2 price back), upgrade again and let it finish.
        Assert.Equal(["regolith -400 =900 upgrade 3"], Do(3800, CommandType.UpgradeBuilding, "uid=3"));
        Assert.Equal((2, 1), (Building(3).Level, StateEngine.WorkingLevel(Building(3))));
        Assert.Equal(["regolith +320 =1220 cancel_refund 3"], Do(3810, CommandType.CancelBuild, "uid=3"));
        Assert.Equal((1, false), (Building(3).Level, StateEngine.IsBuilding(Building(3))));
        Assert.Equal(["regolith -400 =820 upgrade 3"], Do(3820, CommandType.UpgradeBuilding, "uid=3"));

        // A paid speed-up: 120 seconds on the curve (0, 0)–(300, 1) cost one helion.
        Assert.Equal(
            ["xp +7 =23 xp_build 3", "regolith -800 =20 upgrade 4"],
            Do(3880, CommandType.UpgradeBuilding, "uid=4"));
        Assert.Equal(1, _engine.SpeedUpCost(Building(4), At(3880)));
        Assert.Equal(["helion -1 =61 speedup 4", "xp +10 =33 xp_build 4"], Do(3880, CommandType.SpeedUp, "uid=4"));
        Assert.Equal(6000, _engine.StorageCapacity(_state));

        // An eight-hour harvest yields 3 × 160 and 48 experience: two levels at once, each with its gifts.
        Assert.Empty(Do(3880, CommandType.StartHarvest, "uid=3 mode=3"));
        Assert.Equal(
            [
                "regolith +480 =500 harvest 3", "xp +48 =81 xp_harvest 3",
                "regolith +945 =1445 level_reward L3", "helion +2 =63 level_reward L3",
                "regolith +1215 =2660 level_reward L4", "helion +2 =65 level_reward L4",
            ],
            Do(3880 + 28800, CommandType.Collect, "uid=3"));
        Assert.Equal(4, _state.Level);
        Assert.Equal([3, 4], _state.PendingLevelUps);

        // Barracks and troopers: two of five delivered after 40 s, the rest after 100 s, the fractions carried.
        Assert.Equal(["regolith -250 =2410 build 5"], Do(32700, CommandType.PlaceBuilding, "def=barracks x=10 y=22"));
        Assert.Equal(
            ["xp +5 =86 xp_build 5", "regolith -200 =2210 train trooper"],
            Do(32730, CommandType.Train, "uid=5 unit=trooper count=5"));
        Refused(32730, CommandType.Train, "uid=5 unit=trooper count=6", RuleError.QueueFull);
        Refused(32730, CommandType.Train, "uid=5 unit=crawler count=1", RuleError.UnitNotTrainableHere);
        Assert.Equal(["xp +1 =87 xp_train trooper"], TickTo(32770));
        Assert.Equal((2, 3), (_state.Army.Single().Count, Building(5).Training.Single().Remaining));
        Assert.Equal(["xp +2 =89 xp_train trooper"], TickTo(32830));
        Assert.Equal(5, _state.Army.Single().Count);
        Assert.Empty(Building(5).Training);
        Assert.Equal(1.0 / 3, _state.XpCarry, 9);

        // Land beyond the core opens with a zone.
        Refused(32830, CommandType.PlaceBuilding, "def=regolith_extractor x=10 y=2", RuleError.LockedTerritory);
        Assert.Equal(["regolith -1000 =1210 zone z1_0"], Do(32830, CommandType.UnlockZone, "zone=z1_0"));
        Assert.Equal(["regolith -150 =1060 build 6"], Do(32830, CommandType.PlaceBuilding, "def=regolith_extractor x=10 y=2"));
        Assert.Equal(2000, Content.Sum(_engine.NextZoneCost(_state), "regolith"));

        // Exchange: each entry names the other side of the trade; storage does not limit the soft side.
        Assert.Equal(
            ["helion -5 =60 exchange_out 1000", "regolith +1000 =2060 exchange_in 5"],
            Do(32830, CommandType.Exchange, "amount=1000"));
        Assert.Equal(
            ["helion -13 =47 exchange_out 3800", "regolith +3800 =5860 exchange_in 13"],
            Do(32830, CommandType.Exchange, "amount=3800"));

        // A harvest that overflows storage: 140 of 160 fit, the rest waits and holds the building.
        // The second extractor's completion pays level-1 build experience a second time.
        Assert.Empty(Do(32830, CommandType.StartHarvest, "uid=3 mode=1"));
        Assert.Equal(
            ["xp +3 =92 xp_build 6", "regolith +140 =6000 harvest 3", "xp +6 =98 xp_harvest 3"],
            Do(32830 + 3600, CommandType.Collect, "uid=3"));
        Assert.Equal((1, 20), (Building(3).HarvestMode, Building(3).HarvestLeft));
        Refused(36430, CommandType.Collect, "uid=3", RuleError.StorageFull);
        Refused(36430, CommandType.UpgradeBuilding, "uid=3", RuleError.HarvestRunning);
        Refused(36430, CommandType.StartHarvest, "uid=3 mode=0", RuleError.HarvestRunning);
        Assert.Equal(["regolith -300 =5700 build 7"], Do(36430, CommandType.PlaceBuilding, "def=regolith_silo x=26 y=14"));
        Assert.Equal(["regolith +20 =5720 harvest 3"], Do(36430, CommandType.Collect, "uid=3"));
        Assert.Equal((-1, 0), (Building(3).HarvestMode, Building(3).HarvestLeft));

        // Selling returns half of what was invested; the station cannot be sold.
        Refused(36430, CommandType.SellBuilding, "uid=1", RuleError.NotSellable);
        Assert.Equal(["regolith +125 =5845 sell_refund 5"], Do(36430, CommandType.SellBuilding, "uid=5"));
        Assert.Null(StateEngine.ByUid(_state, 5));

        // A move by one cell overlaps the building's own cells; onto the hub it is refused.
        Assert.Empty(Do(36430, CommandType.MoveBuilding, "uid=6 x=11 y=2"));
        Assert.Equal((11, 2), (Building(6).X, Building(6).Y));
        Refused(36430, CommandType.MoveBuilding, "uid=6 x=11 y=11", RuleError.CellOccupied);

        // Both pending level-ups are acknowledged at once.
        Refused(36430, CommandType.AckLevelUps, "upto=5", RuleError.BadLevel);
        Assert.Empty(Do(36430, CommandType.AckLevelUps, "upto=4"));
        Assert.Empty(_state.PendingLevelUps);

        Assert.Equal((4, 98, 5845, 47), (_state.Level, _state.Xp, Soft, _engine.Premium(_state)));
        AssertJournalAddsUp();
    }

    private void AssertJournalAddsUp()
    {
        foreach (var group in _all.GroupBy(e => e.Currency))
        {
            var sum = group.Sum(e => e.Delta);
            var stored = group.Key == LedgerEntry.Xp ? _state.Xp : StateEngine.Balance(_state, group.Key);
            Assert.Equal(stored, sum);
            Assert.Equal(stored, group.Last().Balance);
        }
    }
}
