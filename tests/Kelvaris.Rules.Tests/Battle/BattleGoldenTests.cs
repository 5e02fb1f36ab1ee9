/*
 * Fights one scripted battle of seven buildings and 21 commands and holds it to a stored outcome.
 * Setup and Commands supply the input. One test plays it with RunOnDevice, which fills an event
 * log, and compares the described result and the log's digest; the other sends the same input
 * through BattleReplay.Run and expects the same result text, which ties the two ways of running a
 * battle together.
 */
using System.Text;
using Kelvaris.Battle;
using static Kelvaris.Rules.Tests.Battle.BattleRig;

namespace Kelvaris.Rules.Tests.Battle;

/// <summary>
/// A fixed battle whose result and event log are pinned: any change to the arithmetic, the scan order
/// or a tie-break shows up here, on every machine.
/// </summary>
public class BattleGoldenTests
{
    /// <summary>
    /// Pins the order of unit kinds and building ids along with the numbers: the 4 of 7 fallen
    /// buildings are the ids 1, 2, 3 and 5.
    /// </summary>
    private const string GoldenResult =
        "TimeUp t=4270660C d=3F6DD6A7 cc=True s=2 b=4/7 lost=rover:6,sniper:2,tank:1 deployed=tank:3,rover:9,sniper:4 defenders=guard:3,sniper:1 ids=1,2,3,5";
    /// <summary>
    /// Covers the whole log, so a shifted or reordered event shows here even when the result above
    /// stays the same.
    /// </summary>
    private const string GoldenDigest = "E8D103DAAF04BA5033E8DC4448F1D3E46C35FA5129DE190419DDFAEE36237F61";

    /// <summary>
    /// Builds new objects on each call, because a battle writes to building records and a shared
    /// setup could carry damage from one run into the next.
    /// </summary>
    internal static BattleSetup Setup() => new()
    {
        Config = new BattleConfig { MaxDurationSeconds = 60f },
        Buildings =
        [
            Building(1, 9, 9, footprint: 3, hp: 1500, commandCenter: true),
            Building(2, 5, 12, hp: 260, attack: 14, range: 3.5f, interval: 1.2f),
            Building(3, 14, 6, hp: 200, attack: 13, range: 4f, interval: 0.8f),
            Building(4, 4, 4, hp: 400),
            Building(5, 15, 15, hp: 150),
            Building(6, 12, 13, footprint: 1, hp: 80),
            Building(7, 2, 16, footprint: 1, hp: 60, attack: 6, range: 2.5f, interval: 0.6f),
        ],
        Stats = StatsOf(
            Unit("rover", hp: 60, damage: 8, speed: 1.4f, range: 0.8f, interval: 1f),
            Unit("tank", hp: 150, damage: 20, speed: 0.7f, range: 1.2f, interval: 1.6f),
            Unit("sniper", hp: 35, damage: 14, speed: 1.1f, range: 3.2f, interval: 1.8f),
            Unit("guard", hp: 80, damage: 7, speed: 1.2f, range: 1f, interval: 1f)),
        StrikeForce = Counts(("rover", 9), ("tank", 3), ("sniper", 4)),
        Defenders = Counts(("guard", 3), ("sniper", 1)),
    };

    /// <summary>
    /// Listed by rising tick. The 16 deployments use up the strike force exactly, 9 rovers, 3 tanks
    /// and 4 snipers, so one more would be rejected and fail the replay test.
    /// </summary>
    internal static List<BattleCommand> Commands() =>
    [
        BattleCommand.DeployAt(0, "tank", 1f, 1f),
        BattleCommand.DeployAt(0, "rover", 1f, 2f),
        BattleCommand.DeployAt(0, "rover", 2f, 1f),
        BattleCommand.DeployAt(15, "sniper", 19f, 19f),
        BattleCommand.DeployAt(15, "sniper", 18f, 19.5f),
        BattleCommand.FocusOn(30, "tank", 3),
        BattleCommand.DeployAt(40, "rover", 0f, 10f),
        BattleCommand.DeployAt(40, "rover", 0f, 11f),
        BattleCommand.DeployAt(40, "rover", 0.5f, 12.25f),
        BattleCommand.Defenses(60),
        BattleCommand.DeployAt(80, "tank", 19f, 0f),
        BattleCommand.DeployAt(80, "tank", 19f, 1.5f),
        BattleCommand.All(120),
        BattleCommand.DeployAt(150, "rover", 10f, 19f),
        BattleCommand.DeployAt(150, "rover", 11f, 19f),
        BattleCommand.DeployAt(151, "sniper", 19f, 10f),
        BattleCommand.DeployAt(151, "sniper", 19.5f, 11f),
        BattleCommand.FocusOn(200, "rover", 1),
        BattleCommand.DeployAt(260, "rover", 7f, 0f),
        BattleCommand.DeployAt(260, "rover", 8f, 0f),
        BattleCommand.Defenses(300),
    ];

    [Fact]
    public void The_golden_battle_keeps_its_result_and_event_log()
    {
        BattleSetup setup = Setup();
        var log = new StringBuilder();
        BattleResult result = RunOnDevice(BattleReplay.Create(setup), setup.Stats!, Commands(), log);

        string text = log.ToString();
        // Keeps the battle worth pinning: a digest of a log without these events would not notice
        // changes to the rules behind them.
        foreach (string kind in new[] { "UnitSpawned", "UnitAttacked", "BuildingDestroyed", "BuildingFired", "UnitHitUnit", "BattleEnded" })
        {
            Assert.Contains(kind + " ", text);
        }
        // A death by a building's shot carries a building id and no other unit; a death by a
        // unit's hit is the reverse. Both must occur.
        Assert.Matches(@"UnitDied u=\d+ b=\d+ n=0 o=-1", text);
        Assert.Matches(@"UnitDied u=\d+ b=-1 n=0 o=\d+", text);

        Assert.Equal(GoldenResult, Describe(result));
        Assert.Equal(GoldenDigest, Sha256(log));
    }

    [Fact]
    public void The_replay_of_the_golden_battle_gives_the_same_result()
    {
        ReplayOutcome outcome = BattleReplay.Run(Setup(), Commands());
        Assert.Empty(outcome.Rejections);
        Assert.Equal((Commands().Count, 0), (outcome.CommandsApplied, outcome.CommandsRejected));
        Assert.Equal(GoldenResult, Describe(outcome.Result));
    }
}
