/*
 * Plays a whole practice battle in a real window, from landing the squad to the end, and saves a
 * picture of the fighting and one of the finished battle. The base and army go into the static
 * BattleContext before the scene opens, and a per-frame callback plays the part of the player.
 * ProcessState is reset before and after, to keep battle data from passing to another test.
 */
using Kelvaris.Battle;
using Kelvaris.Platform.Desktop.Tests;

namespace Kelvaris.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class BattleSceneWindowTests
{
    private static readonly (string Id, int Level, int X, int Y)[] Layout =
    [
        ("command_station", 3, 8, 8), ("pulse_turret", 2, 5, 12), ("pulse_turret", 2, 13, 6), ("regolith_silo", 3, 4, 6),
        ("regolith_extractor", 2, 12, 12), ("regolith_extractor", 2, 6, 3), ("rail_cannon", 1, 14, 10), ("barracks", 2, 2, 10),
    ];

    private static readonly string[] Squad = ["trooper", "trooper", "ranger", "trooper", "crawler", "ranger", "skimmer", "trooper", "crawler", "trooper"];

    [DisplayFact]
    public void A_practice_battle_draws_units_fighting_shots_ruins_and_bars_and_its_end()
    {
        ProcessState.Reset();
        BattleContext.Blueprint = new BaseBlueprint
        {
            DisplayName = "Drill Yard",
            Buildings = Layout.Select(b => new BlueprintBuilding { DefinitionId = b.Id, Level = b.Level, X = b.X, Y = b.Y }).ToList(),
        };
        // Counts exactly what the squad lands, 5 troopers, 2 rangers, 2 crawlers and 1 skimmer, so
        // the army is used up after ten landings.
        BattleContext.ArmySnapshot = Squad.Distinct().ToDictionary(k => k, k => Squad.Count(s => s == k));
        try
        {
            // At 0.1 s per frame the battle has had about 20 s by frame 200, time enough for
            // buildings to fall.
            using var rig = new WindowRig(frameSeconds: 0.1);
            BattleFlow? flow = null;
            var deployed = 0;

            var saved = rig.Shoot(BattleScene.Name, frame =>
            {
                flow ??= rig.Runtime.Scenes.FindFirst<BattleFlow>();
                // The squad lands along the near edge, one unit every few frames, as a player's taps would.
                if (flow?.view is { } view && frame % 3 == 0 && deployed < Squad.Length)
                {
                    flow.SelectUnit(Squad[deployed]);
                    // With deployed at 4, for example, the unit lands at x 3.4 and y 0.75, since 4
                    // % 3 is 1. A refused landing leaves the index alone and is retried three
                    // frames later.
                    if (flow.TryDeployAt(view.CellToWorld(1f + (0.6f * deployed), 0.5f + (0.25f * (deployed % 3)))))
                        deployed++;
                }

                if (frame == 200)
                    flow!.EndBattle();
            }, (90, "battle-in-progress.png"), (240, "battle-end.png"));

            Assert.All(saved, path => Assert.True(File.Exists(path), path));
            Assert.Equal(Squad.Length, deployed);
            Assert.True(flow!.IsOver);
            Assert.False(flow.IsServerBattle);
            Assert.True(flow.Sim!.Buildings.Count(b => !b.IsAlive) > 0, "nothing was destroyed");
            Assert.Same(flow.Sim.Result, BattleContext.PendingResult);
        }
        finally
        {
            ProcessState.Reset();
        }
    }
}
