/*
 * Draws the battle HUD in a real window and saves pictures of it: during a battle, after its end
 * with the result, and with a burst of damage numbers. SetUp fills the static BattleContext with a
 * base and an army before the window rig opens the battle scene. The rig then calls a callback
 * with the frame number, which lands units, ends the battle or feeds the HUD, and pictures are
 * taken at chosen frames. The tests check that the files exist, not how they look.
 */
using Kelvaris.Battle;
using Kelvaris.Core;
using Kelvaris.Localization;
using Kelvaris.Net;
using Kelvaris.Platform.Desktop.Tests;
using Kelvaris.UI;

namespace Kelvaris.Desktop.Tests;

/// <summary>
/// xUnit runs the tests of one collection one after another, which these need because they share
/// static battle and process state.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class BattleHudWindowTests
{
    private static readonly string[] Squad = ["trooper", "trooper", "ranger", "trooper", "crawler", "ranger"];

    [DisplayFact]
    public void The_battle_hud_draws_during_a_battle_and_its_result_in_English() => Shoot(Language.En, "en");

    [DisplayFact]
    public void The_battle_hud_draws_during_a_battle_and_its_result_in_Azerbaijani() => Shoot(Language.Az, "az");

    [DisplayFact]
    public void Quick_hits_on_one_building_rise_as_separate_readable_numbers()
    {
        SetUp();
        try
        {
            using var rig = new WindowRig(ui: true);
            Loc.Set(Language.En);
            var saved = rig.Shoot(BattleScene.Name, frame =>
            {
                // A hit every other frame on the command station, where every shot at it lands.
                if (frame is >= 60 and < 100 && frame % 2 == 0
                    && rig.Runtime.Scenes.FindFirst<BattleFlow>()?.view is { } view
                    && rig.Runtime.Scenes.FindFirst<BattleHudController>() is { } hud)
                {
                    var station = view.Buildings.Values.First(b => b.Model.IsCommandCenter);
                    // Twenty hits land on even frames from 60 to 98, with numbers between 12 and
                    // 18: frame 60 gives 16, frame 62 gives 18. Neighbours differ, so the numbers
                    // can be told apart in the picture at frame 100.
                    hud.ShowDamage(station.Renderer.Transform.Position + new System.Numerics.Vector3(0f, 0.45f, 0f), 12 + (frame % 7));
                }
            }, (100, "battle-damage-popups.png"));

            Assert.All(saved, path => Assert.True(File.Exists(path), path));
        }
        finally
        {
            ProcessState.Reset();
        }
    }

    private static void Shoot(Language language, string suffix)
    {
        SetUp();
        try
        {
            ShootBattle(language, suffix);
        }
        finally
        {
            ProcessState.Reset();
        }
    }

    private static void SetUp()
    {
        ProcessState.Reset();
        BattleContext.Blueprint = new BaseBlueprint
        {
            DisplayName = "Drill Yard",
            Buildings =
            [
                new BlueprintBuilding { DefinitionId = "command_station", Level = 3, X = 8, Y = 8 },
                new BlueprintBuilding { DefinitionId = "pulse_turret", Level = 2, X = 5, Y = 12 },
                new BlueprintBuilding { DefinitionId = "regolith_silo", Level = 2, X = 4, Y = 6 },
                new BlueprintBuilding { DefinitionId = "barracks", Level = 2, X = 12, Y = 11 },
            ],
        };
        // Two more of each kind than the squad lands, so 5 troopers, 4 rangers and 3 crawlers, and
        // some remain in hand after all six landings.
        BattleContext.ArmySnapshot = Squad.Distinct().ToDictionary(k => k, k => Squad.Count(s => s == k) + 2);
    }

    private static void ShootBattle(Language language, string suffix)
    {
        using var rig = new WindowRig(ui: true);
        Loc.Set(language);
        BattleFlow? flow = null;
        var deployed = 0;
        var saved = rig.Shoot(BattleScene.Name, frame =>
        {
            flow ??= rig.Runtime.Scenes.FindFirst<BattleFlow>();
            if (flow?.view is { } view && frame % 4 == 0 && deployed < Squad.Length)
            {
                flow.SelectUnit(Squad[deployed]);
                // The index moves on when the landing is accepted; a refused unit is tried again
                // four frames later.
                if (flow.TryDeployAt(view.CellToWorld(1f + (0.7f * deployed), 0.5f)))
                    deployed++;
            }

            if (frame == 120)
                flow!.EndBattle();
            // The verdict as a server battle's would follow the local result.
            if (frame == 130 && rig.Runtime.Scenes.FindFirst<BattleHudController>() is { } hud)
                hud.ShowResult(flow!.Sim!.Result!, false, flow.DefenderName, Verdict(flow.Sim.Result!));
        }, (90, $"battle-hud-{suffix}.png"), (200, $"battle-result-{suffix}.png"));

        Assert.All(saved, path => Assert.True(File.Exists(path), path));
    }

    /// <summary>
    /// Stars and destruction come from the local result, so both agree; the other values are
    /// samples, a negative pointsDelta among them. Reading ServerNow needs the services object to
    /// exist.
    /// </summary>
    private static ServerClient.FinishBattleResponse Verdict(BattleResult result) => new()
    {
        stars = result.Stars,
        destruction = result.Destruction,
        lootOre = 1250,
        pointsDelta = -7,
        warPoints = 1493,
        unitsLost = new Dictionary<string, int> { ["trooper"] = 2 },
        defendersLost = null,
        armyReturnUtc = GameServices.Instance.ServerNow.AddMinutes(12),
    };
}
