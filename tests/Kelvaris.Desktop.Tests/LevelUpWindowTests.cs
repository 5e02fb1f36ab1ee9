/*
 * Takes screenshots of level-up and reward effects over a small base in the home scene. Each test
 * loads a state built on Base, then triggers its effect from Shoot's frame callback at frame 40,
 * once the scene's controllers can be found. It passes when the requested picture files exist.
 */
using System.Globalization;
using Kelvaris.Core;
using Kelvaris.Map;
using Kelvaris.Persistence;
using Kelvaris.Platform.Desktop.Tests;
using Kelvaris.Rules;
using Kelvaris.UI;

namespace Kelvaris.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class LevelUpWindowTests
{
    [DisplayFact]
    public void The_level_up_panel_announces_two_pending_levels_over_the_base()
    {
        using var rig = new WindowRig(ui: true);
        rig.LoadGame(state =>
        {
            Base(state);
            // Set on top of Base, whose level 5 matches the higher of the two pending levels.
            state.PendingLevelUps = [4, 5];
        });

        // The level-up toast comes right after the panel opens; none of it may peek out behind the panel.
        var saved = rig.Shoot(HomeScene.Name, frame =>
        {
            if (frame == 40)
                rig.Runtime.Scenes.FindFirst<HudController>()?.ShowToast(Localization.Loc.Format("hud.level_up", 5));
        }, (60, "levelup-panel.png"));

        Assert.All(saved, path => Assert.True(File.Exists(path), path));
    }

    [DisplayFact]
    public void A_harvest_and_its_experience_fly_from_the_extractor_to_their_counters()
    {
        using var rig = new WindowRig(ui: true);
        rig.LoadGame(Base);

        var saved = rig.Shoot(HomeScene.Name, frame =>
        {
            // Both controllers must be present at this one frame, otherwise nothing is spawned and
            // the pictures show the plain base.
            if (frame == 40 && rig.Runtime.Scenes.FindFirst<RewardFlyController>() is { } fly
                && rig.Runtime.Scenes.FindFirst<MapController>() is { } map)
            {
                var extractor = map.Buildings.First(b => b.Definition.Id == "regolith_extractor");
                // Base has two extractors, so the uid, written culture-free into both entries'
                // Ref, tells which one the rewards belong to.
                var uid = extractor.Uid.ToString(CultureInfo.InvariantCulture);
                // One entry per counter, 480 regolith and 12 experience. Spawned at frame 40, they
                // are pictured 1, 3 and 5 frames later to catch them on the way.
                fly.Spawn(
                [
                    new LedgerEntry { Currency = "regolith", Delta = 480, Reason = LedgerReason.Harvest, Ref = uid },
                    new LedgerEntry { Currency = LedgerEntry.Xp, Delta = 12, Reason = LedgerReason.XpHarvest, Ref = uid },
                ]);
            }
        }, (41, "reward-flight-1.png"), (43, "reward-flight-2.png"), (45, "reward-flight-3.png"));

        Assert.All(saved, path => Assert.True(File.Exists(path), path));
    }

    private static void Base(GameStateDto state)
    {
        state.Level = 5;
        state.Xp = 150;
        state.Balances["regolith"] = 2310;
        state.Balances["helion"] = 85;
        HomeSceneWindowTests.Add(state, "regolith_extractor", 10, 10, 2);
        HomeSceneWindowTests.Add(state, "regolith_extractor", 13, 10, 2);
        HomeSceneWindowTests.Add(state, "regolith_silo", 24, 22, 1);
        HomeSceneWindowTests.Add(state, "barracks", 11, 24, 1);
    }
}
