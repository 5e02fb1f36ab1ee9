/*
 * Checks that the engine turns down each bad command with the right error code. A test row names
 * setups, command arguments and a code, and `AssertRefused` builds the state from the setups,
 * applies the command at `T0` and compares the outcome with a copy that was only ticked. The
 * place, upgrade, sell, zone and drone tests then arrange the same row a second time and ask the
 * engine's matching blocker method directly, so the two answers cannot drift apart. A row's setups
 * often break more than one rule on purpose, and the expected code shows which check has to come
 * first.
 */
using Kelvaris.Persistence;
using static Kelvaris.Rules.Tests.Engine.CommandRig;

namespace Kelvaris.Rules.Tests.Engine;

/// <summary>
/// One table per command: each row arranges the standing base (setups applied left to right), applies
/// the command and expects the code of the first failed check. Rows with two failing conditions pin the
/// check order. Every refusal leaves the state and the journal exactly as the catch-up tick left them.
/// </summary>
public class RefusalTests
{
    /// <summary>
    /// Each setup gets the engine as well as the state because `full` asks for the storage capacity
    /// and `nosteps` and `nocurve` empty parts of the catalog. Setups run in the order named, so
    /// one that reads the state, such as `full`, sees only the changes made before it.
    /// </summary>
    private static readonly Dictionary<string, Action<StateEngine, GameStateDto>> Setups = new()
    {
        ["broke"] = (_, s) => { s.Balances[Soft] = 0; s.Balances[Premium] = 0; },
        ["full"] = (e, s) => s.Balances[Soft] = e.StorageCapacity(s),
        ["maxsoft"] = (_, s) => s.Balances[Soft] = int.MaxValue,
        ["nodrones"] = (_, s) => s.DronesBuilt = 0,
        ["onedrone"] = (_, s) => s.DronesBuilt = 1,
        ["level2"] = (_, s) => { s.Xp = 10; s.Level = 2; },
        ["level3"] = (_, s) => { s.Xp = 30; s.Level = 3; },
        ["ghost"] = (_, s) => s.Buildings.Add(Standing(6, "ghost", 30, 30)),
        ["ghostbuilding"] = (_, s) =>
        {
            // The id `ghost` stands for a saved building whose definition the catalog lacks; the
            // tests show which commands look up the definition and which stop at an earlier check.
            s.Buildings.Add(Standing(6, "ghost", 30, 30));
            // `B` looks the building up by uid, so it has to be added first.
            Constructing(B(s, 6), T0, 60);
        },
        ["mine2"] = (_, s) => B(s, 3).Level = 2,
        ["minebuilding"] = (_, s) => { B(s, 3).Level = 2; Constructing(B(s, 3), T0, 120); },
        ["minedamaged"] = (_, s) => B(s, 3).RepairUntilUtc = StateEngine.Iso(At(3600)),
        ["harvest"] = (_, s) => Harvest(B(s, 3), T0, 0),
        ["ready"] = (_, s) => Harvest(B(s, 3), At(-3600), 0),
        ["leftover"] = (_, s) => Harvest(B(s, 3), At(-7200), 50),
        ["leftoverahead"] = (_, s) => Harvest(B(s, 3), At(600), 50),
        ["hubbuilding"] = (_, s) => { B(s, 2).Level = 2; Constructing(B(s, 2), T0, 60); },
        ["hubdamaged"] = (_, s) => B(s, 2).RepairUntilUtc = StateEngine.Iso(At(3600)),
        ["hubjob"] = (_, s) => StateEngine.StartJob(s, B(s, 2), JobKind.Drone, 60, T0),
        ["nosteps"] = (e, _) => e.Catalog.Economy!.Drones!.Production = [],
        ["nocurve"] = (e, _) => e.Catalog.Economy!.PremiumToSoft!.Points = [],
        ["barracksbuilding"] = (_, s) => { B(s, 4).Level = 2; Constructing(B(s, 4), T0, 60); },
        ["barracksdamaged"] = (_, s) => B(s, 4).RepairUntilUtc = StateEngine.Iso(At(3600)),
        ["training"] = (_, s) => B(s, 4).Training.Add(new TrainingBatchDto
        {
            UnitId = "trooper",
            Remaining = 8,
            SecondsPerUnit = 20,
            StartedUtc = StateEngine.Iso(T0),
        }),
        ["monumentdamaged"] = (_, s) => B(s, 5).RepairUntilUtc = StateEngine.Iso(At(3600)),
        ["twozones"] = (_, s) => s.UnlockedZones.AddRange(["z0_0", "z1_0"]),
    };

    /// <summary>
    /// Puts a building into a harvest without going through the command, so the start can lie in
    /// the past or the future. A `left` of 0 is a harvest not yet collected; a positive one is the
    /// remainder that a partial collect leaves behind when storage fills up.
    /// </summary>
    private static void Harvest(BuildingDto building, DateTime started, int left)
    {
        // An idle building has mode -1, so any mode from 0 up marks a harvest as present.
        building.HarvestMode = 1;
        building.HarvestStartedUtc = StateEngine.Iso(started);
        building.HarvestLeft = left;
    }

    /// <summary>
    /// Builds a new engine and state on each call. A shared engine would carry the emptied catalog
    /// parts of `nosteps` and `nocurve` into other rows, and a shared state would carry over what
    /// an earlier `Apply` changed.
    /// </summary>
    private static (StateEngine Engine, GameStateDto State) Arrange(string setup)
    {
        var engine = new StateEngine(SmallCatalog());
        var state = Base();
        // An empty setup string yields no names and leaves the base as it is. Names are not
        // trimmed, so a space after a comma or a misspelt name throws `KeyNotFoundException`
        // instead of being skipped.
        foreach (var name in setup.Split(',', StringSplitOptions.RemoveEmptyEntries))
            Setups[name](engine, state);
        return (engine, state);
    }

    /// <summary>
    /// Runs one refusal. `Apply` first brings the state up to `T0` and may change it even when it
    /// then refuses, so the state before the call is no fair yardstick; a ticked clone is.
    /// </summary>
    private static void AssertRefused(string type, string setup, string args, string expected)
    {
        var (engine, state) = Arrange(setup);
        // The clone must be taken before `Apply`, which changes `state` in place.
        var ticked = Clone(state);
        var tickJournal = new ListJournal();
        engine.Tick(ticked, T0, tickJournal);

        var journal = new ListJournal();
        var result = engine.Apply(state, Cmd(type, args), T0, journal);

        Assert.False(result.Ok);
        Assert.Equal(expected, result.Error);
        // Comparing the JSON covers the whole serialized state at once, so a command that spends
        // or starts something before its last check fails here, whichever field it touched.
        Assert.Equal(JsonOf(ticked), JsonOf(state));
        Assert.Equal(Lines(tickJournal), Lines(journal));
    }

    /// <summary>
    /// The rows fix the order definition, level or limit, drone, price, cell. `broke` with
    /// `def=mine` and no cell gives `CannotAfford`, so the price is checked before the coordinates
    /// are read. A missing or non-integer coordinate such as `3.0` is `BadCell`, while a
    /// well-formed one off the map is `LockedTerritory`. At 2147483647, adding the footprint to the
    /// coordinate would overflow an `int`, and the answer must still be a refusal.
    /// </summary>
    [Theory]
    [InlineData("", "def=nothing x=30 y=12", RuleError.UnknownBuilding)]
    [InlineData("", "x=30 y=12", RuleError.UnknownBuilding)]
    [InlineData("", "def=station x=30 y=12", RuleError.NotBuildable)]
    [InlineData("broke", "def=tower x=30 y=12", RuleError.LevelTooLow)]
    [InlineData("broke", "def=hub x=30 y=12", RuleError.LimitReached)]
    [InlineData("nodrones,broke", "def=mine x=30 y=12", RuleError.NoFreeDrone)]
    [InlineData("broke", "def=mine x=30 y=12", RuleError.CannotAfford)]
    [InlineData("broke", "def=mine", RuleError.CannotAfford)]
    [InlineData("", "def=mine y=12", RuleError.BadCell)]
    [InlineData("", "def=mine x=3.0 y=12", RuleError.BadCell)]
    [InlineData("", "def=mine x=0 y=0", RuleError.LockedTerritory)]
    [InlineData("", "def=mine x=39 y=39", RuleError.LockedTerritory)]
    [InlineData("", "def=mine x=-1 y=12", RuleError.LockedTerritory)]
    [InlineData("", "def=mine x=2147483647 y=2147483647", RuleError.LockedTerritory)]
    [InlineData("", "def=mine x=23 y=11", RuleError.CellOccupied)]
    [InlineData("", "def=mine x=19 y=19", RuleError.CellOccupied)]
    public void Place_building(string setup, string args, string expected)
    {
        AssertRefused(CommandType.PlaceBuilding, setup, args, expected);

        var (engine, state) = Arrange(setup);
        // `BuildBlocker` is given no position, so it can only report the reasons that hold for the
        // building anywhere.
        var blocker = engine.BuildBlocker(state, engine.Catalog.Building(Cmd("", args).Arg("def")));
        string[] blockerCodes =
        [
            RuleError.UnknownBuilding, RuleError.NotBuildable, RuleError.LevelTooLow, RuleError.LimitReached,
            RuleError.NoFreeDrone, RuleError.CannotAfford,
        ];
        // For `x=0 y=0` the command answers `LockedTerritory`, which is not among the blocker's
        // codes, so the blocker must return null; for `broke` with `def=mine` both must say
        // `CannotAfford`.
        Assert.Equal(blockerCodes.Contains(expected) ? expected : null, blocker);
    }

    /// <summary>
    /// A uid that is missing, zero, negative, unused or not a number ends in the same code. The
    /// `ghost` row names no cell and still gets `UnknownBuilding`, so the definition is looked up
    /// before the coordinates.
    /// </summary>
    [Theory]
    [InlineData("", "x=30 y=12", RuleError.NoSuchBuilding)]
    [InlineData("", "uid=0 x=30 y=12", RuleError.NoSuchBuilding)]
    [InlineData("", "uid=-3 x=30 y=12", RuleError.NoSuchBuilding)]
    [InlineData("", "uid=99 x=30 y=12", RuleError.NoSuchBuilding)]
    [InlineData("", "uid=abc x=30 y=12", RuleError.NoSuchBuilding)]
    [InlineData("ghost", "uid=6", RuleError.UnknownBuilding)]
    [InlineData("", "uid=3 x=30", RuleError.BadCell)]
    [InlineData("", "uid=3 x=0 y=0", RuleError.LockedTerritory)]
    [InlineData("", "uid=3 x=39 y=10", RuleError.LockedTerritory)]
    [InlineData("", "uid=3 x=11 y=11", RuleError.CellOccupied)]
    public void Move_building(string setup, string args, string expected) =>
        AssertRefused(CommandType.MoveBuilding, setup, args, expected);

    /// <summary>
    /// Most rows break two rules next to each other in the order of checks. With
    /// `mine2,nodrones,broke` the level wins over drones and price; adding `level3` lifts that, and
    /// a single built drone then gives `NoFreeDrone`. The `leftover` row shows that a finished
    /// harvest still blocks an upgrade while part of it waits to be collected.
    /// </summary>
    [Theory]
    [InlineData("", "", RuleError.NoSuchBuilding)]
    [InlineData("ghost", "uid=6", RuleError.UnknownBuilding)]
    [InlineData("monumentdamaged", "uid=5", RuleError.MaxLevel)]
    [InlineData("minebuilding,minedamaged", "uid=3", RuleError.UnderConstruction)]
    [InlineData("minedamaged,harvest", "uid=3", RuleError.Damaged)]
    [InlineData("training,broke", "uid=4", RuleError.TrainingInProgress)]
    [InlineData("harvest", "uid=3", RuleError.HarvestRunning)]
    [InlineData("leftover", "uid=3", RuleError.HarvestRunning)]
    [InlineData("hubjob", "uid=2", RuleError.ProductionRunning)]
    [InlineData("broke", "uid=2", RuleError.LevelTooLow)]
    [InlineData("mine2,nodrones,broke", "uid=3", RuleError.LevelTooLow)]
    [InlineData("level3,mine2,onedrone,broke", "uid=3", RuleError.NoFreeDrone)]
    [InlineData("broke", "uid=3", RuleError.CannotAfford)]
    public void Upgrade_building(string setup, string args, string expected)
    {
        AssertRefused(CommandType.UpgradeBuilding, setup, args, expected);

        var (engine, state) = Arrange(setup);
        // `Apply` ticks before it checks, so the blocker has to be asked on a ticked state too.
        // The journal is null because the entries were already compared in `AssertRefused`.
        engine.Tick(state, T0, null);
        Assert.Equal(expected, engine.UpgradeBlocker(state, StateEngine.ByUid(state, Cmd("", args).Int("uid")), T0));
    }

    /// <summary>
    /// A standing `ghost` is refused as not under construction and only the one being built as
    /// unknown, so the construction check comes before the definition, which the refund needs. With
    /// `maxsoft` the balance is already `int.MaxValue`, leaving no room for the refund.
    /// </summary>
    [Theory]
    [InlineData("", "uid=99", RuleError.NoSuchBuilding)]
    [InlineData("", "uid=3", RuleError.NotUnderConstruction)]
    [InlineData("ghost", "uid=6", RuleError.NotUnderConstruction)]
    [InlineData("ghostbuilding", "uid=6", RuleError.UnknownBuilding)]
    [InlineData("minebuilding,maxsoft", "uid=3", RuleError.StorageFull)]
    public void Cancel_build(string setup, string args, string expected) =>
        AssertRefused(CommandType.CancelBuild, setup, args, expected);

    /// <summary>
    /// The hub has no construction but a running drone job, and its row reaches the price check, so
    /// a job can be sped up as well. Both timers start at `T0` with 120 and 60 seconds to go, long
    /// enough for the skip to have a price.
    /// </summary>
    [Theory]
    [InlineData("", "uid=99", RuleError.NoSuchBuilding)]
    [InlineData("", "uid=3", RuleError.NotUnderConstruction)]
    [InlineData("minebuilding,broke", "uid=3", RuleError.CannotAfford)]
    [InlineData("hubjob,broke", "uid=2", RuleError.CannotAfford)]
    public void Speed_up(string setup, string args, string expected) =>
        AssertRefused(CommandType.SpeedUp, setup, args, expected);

    [Theory]
    [InlineData("", "", RuleError.NoSuchBuilding)]
    [InlineData("ghost", "uid=6", RuleError.UnknownBuilding)]
    [InlineData("", "uid=1", RuleError.NotSellable)]
    [InlineData("", "uid=5", RuleError.NotSellable)]
    [InlineData("minebuilding", "uid=3", RuleError.UnderConstruction)]
    [InlineData("barracksbuilding,training", "uid=4", RuleError.UnderConstruction)]
    [InlineData("training", "uid=4", RuleError.TrainingInProgress)]
    [InlineData("maxsoft", "uid=3", RuleError.StorageFull)]
    public void Sell_building(string setup, string args, string expected)
    {
        AssertRefused(CommandType.SellBuilding, setup, args, expected);

        var (engine, state) = Arrange(setup);
        var blocker = engine.SellBlocker(StateEngine.ByUid(state, Cmd("", args).Int("uid")));
        // The blocker judges only the building. Whether the refund fits the balance is decided by
        // the command, so for `StorageFull` the blocker must return null.
        Assert.Equal(expected == RuleError.StorageFull ? null : expected, blocker);
    }

    /// <summary>
    /// `minebuilding` without a mode gives `BadMode`, so the mode is checked before the building's
    /// condition. Modes 4 and -1 are out of range, while 0 is valid and gets as far as
    /// `HarvestRunning`.
    /// </summary>
    [Theory]
    [InlineData("", "mode=1", RuleError.NoSuchBuilding)]
    [InlineData("", "uid=4 mode=1", RuleError.NotAProducer)]
    [InlineData("ghost", "uid=6 mode=1", RuleError.NotAProducer)]
    [InlineData("minebuilding", "uid=3", RuleError.BadMode)]
    [InlineData("", "uid=3 mode=4", RuleError.BadMode)]
    [InlineData("", "uid=3 mode=-1", RuleError.BadMode)]
    [InlineData("minebuilding,minedamaged", "uid=3 mode=1", RuleError.UnderConstruction)]
    [InlineData("minedamaged,harvest", "uid=3 mode=1", RuleError.Damaged)]
    [InlineData("harvest", "uid=3 mode=0", RuleError.HarvestRunning)]
    [InlineData("leftover", "uid=3 mode=0", RuleError.HarvestRunning)]
    public void Start_harvest(string setup, string args, string expected) =>
        AssertRefused(CommandType.StartHarvest, setup, args, expected);

    /// <summary>
    /// `leftoverahead` has 50 waiting but starts 600 seconds after `T0`, so the start time counts
    /// even when there is a remainder. In the last two rows the harvest is over and only the full
    /// storage stands in the way.
    /// </summary>
    [Theory]
    [InlineData("", "", RuleError.NoSuchBuilding)]
    [InlineData("ghost", "uid=6", RuleError.NothingToCollect)]
    [InlineData("", "uid=4", RuleError.NothingToCollect)]
    [InlineData("", "uid=3", RuleError.NothingToCollect)]
    [InlineData("harvest", "uid=3", RuleError.NotReady)]
    [InlineData("leftoverahead", "uid=3", RuleError.NotReady)]
    [InlineData("ready,full", "uid=3", RuleError.StorageFull)]
    [InlineData("leftover,full", "uid=3", RuleError.StorageFull)]
    public void Collect(string setup, string args, string expected) =>
        AssertRefused(CommandType.Collect, setup, args, expected);

    /// <summary>
    /// The count is checked before the building: 21 at the mine gives `BadCount`, 1 gives
    /// `NotATrainer`. In the last row the 8 troopers still in training and the 3 ordered make 11,
    /// more than the queue takes.
    /// </summary>
    [Theory]
    [InlineData("", "unit=trooper count=1", RuleError.NoSuchBuilding)]
    [InlineData("", "uid=4 unit=trooper", RuleError.BadCount)]
    [InlineData("", "uid=4 unit=trooper count=0", RuleError.BadCount)]
    [InlineData("", "uid=4 unit=trooper count=21", RuleError.BadCount)]
    [InlineData("", "uid=3 unit=trooper count=21", RuleError.BadCount)]
    [InlineData("", "uid=3 unit=trooper count=1", RuleError.NotATrainer)]
    [InlineData("ghost", "uid=6 unit=trooper count=1", RuleError.NotATrainer)]
    [InlineData("barracksbuilding,barracksdamaged", "uid=4 unit=trooper count=1", RuleError.UnderConstruction)]
    [InlineData("barracksdamaged,broke", "uid=4 unit=trooper count=1", RuleError.Damaged)]
    [InlineData("broke", "uid=4 unit=nobody count=1", RuleError.UnitNotTrainableHere)]
    [InlineData("broke", "uid=4 count=1", RuleError.UnitNotTrainableHere)]
    [InlineData("broke", "uid=4 unit=tank count=1", RuleError.UnitNotTrainableHere)]
    [InlineData("broke", "uid=4 unit=trooper count=1", RuleError.CannotAfford)]
    [InlineData("training", "uid=4 unit=trooper count=3", RuleError.QueueFull)]
    public void Train(string setup, string args, string expected) =>
        AssertRefused(CommandType.Train, setup, args, expected);

    /// <summary>
    /// `twozones` opens `z0_0` and `z1_0`, which makes the first already open; asking for `z2_0`
    /// then fails on the level, before the empty wallet matters.
    /// </summary>
    [Theory]
    [InlineData("", "", RuleError.UnknownZone)]
    [InlineData("", "zone=z9_9", RuleError.UnknownZone)]
    [InlineData("twozones", "zone=z0_0", RuleError.AlreadyOpen)]
    [InlineData("twozones,broke", "zone=z2_0", RuleError.LevelTooLow)]
    [InlineData("broke", "zone=z0_0", RuleError.CannotAfford)]
    public void Unlock_zone(string setup, string args, string expected)
    {
        AssertRefused(CommandType.UnlockZone, setup, args, expected);

        var (engine, state) = Arrange(setup);
        Assert.Equal(expected, engine.ZoneBlocker(state, Cmd("", args).Arg("zone")));
    }

    /// <summary>
    /// The base already has as many drones as its hub holds, so rows meant to reach the later
    /// checks need `onedrone` to make room.
    /// </summary>
    [Theory]
    [InlineData("", "", RuleError.NoDroneHub)]
    [InlineData("", "uid=3", RuleError.NoDroneHub)]
    [InlineData("ghost", "uid=6", RuleError.NoDroneHub)]
    [InlineData("hubbuilding,hubdamaged", "uid=2", RuleError.UnderConstruction)]
    [InlineData("hubdamaged,hubjob", "uid=2", RuleError.Damaged)]
    [InlineData("hubjob", "uid=2", RuleError.ProductionRunning)]
    [InlineData("broke", "uid=2", RuleError.DroneCapacityFull)]
    [InlineData("onedrone,nosteps", "uid=2", RuleError.NotOffered)]
    [InlineData("onedrone,broke", "uid=2", RuleError.CannotAfford)]
    public void Produce_drone(string setup, string args, string expected)
    {
        AssertRefused(CommandType.ProduceDrone, setup, args, expected);

        var (engine, state) = Arrange(setup);
        Assert.Equal(expected, engine.DroneBlocker(state, StateEngine.ByUid(state, Cmd("", args).Int("uid")), T0));
    }

    /// <summary>
    /// All rows after the first need `level2`, or the level check would hide the code they are
    /// after. `StorageFull` comes from a balance at `int.MaxValue`, to which nothing can be added.
    /// </summary>
    [Theory]
    [InlineData("broke", "amount=100", RuleError.LevelTooLow)]
    [InlineData("level2", "", RuleError.BadAmount)]
    [InlineData("level2", "amount=0", RuleError.BadAmount)]
    [InlineData("level2", "amount=1000001", RuleError.BadAmount)]
    [InlineData("level2,nocurve", "amount=100", RuleError.NotOffered)]
    [InlineData("level2,broke", "amount=100", RuleError.CannotAfford)]
    [InlineData("level2,maxsoft", "amount=100", RuleError.StorageFull)]
    public void Exchange(string setup, string args, string expected) =>
        AssertRefused(CommandType.Exchange, setup, args, expected);

    /// <summary>
    /// `level2` sets the level directly, and acknowledging 3 is still refused because it lies above
    /// it.
    /// </summary>
    [Theory]
    [InlineData("", "", RuleError.BadLevel)]
    [InlineData("", "upto=0", RuleError.BadLevel)]
    [InlineData("", "upto=2", RuleError.BadLevel)]
    [InlineData("level2", "upto=3", RuleError.BadLevel)]
    public void Ack_level_ups(string setup, string args, string expected) =>
        AssertRefused(CommandType.AckLevelUps, setup, args, expected);
}
