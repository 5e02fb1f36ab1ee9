/*
 * Draws the home scene with its HUD in English and in Russian, saving one picture of each. Both
 * tests go through Shoot, which sets the language and the player's details before it loads the
 * prepared base and runs the scene. The assertion checks that the picture's file exists, not what
 * it shows.
 */
using Kelvaris.Core;
using Kelvaris.Localization;
using Kelvaris.Map;
using Kelvaris.Persistence;
using Kelvaris.Platform.Desktop.Tests;
using Kelvaris.UI;

namespace Kelvaris.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class HomeHudWindowTests
{
    [DisplayFact]
    public void The_home_scene_draws_its_hud_over_the_base_in_English() => Shoot(Language.En, "home-hud-en.png");

    [DisplayFact]
    public void The_home_scene_draws_its_hud_over_the_base_in_Russian() => Shoot(Language.Ru, "home-hud-ru.png");

    private static void Shoot(Language language, string name)
    {
        using var rig = new WindowRig(ui: true);
        Loc.Set(language);
        GameServices.Instance.PlayerName = "Commander Vega";
        GameServices.Instance.PlayerTag = "4821";
        GameServices.Instance.AvatarId = 3;
        rig.LoadGame(Base);

        var saved = rig.Shoot(HomeScene.Name, frame =>
        {
            // Acting at frame 40 leaves 20 frames for the status and the toast to appear before
            // the picture at 60. If no HudController is found at that frame, both calls are
            // skipped and not tried again.
            if (frame == 40 && rig.Runtime.Scenes.FindFirst<HudController>() is { } hud)
            {
                hud.ApplyStatus(3, GameServices.Instance.ServerNow.AddHours(5).AddMinutes(12));
                hud.ShowToast(Loc.Format("hud.storage_full", Loc.Currency("regolith")));
            }
        }, (60, name));

        Assert.All(saved, path => Assert.True(File.Exists(path), path));
    }

    // A base of level 6 with a hub, its drones at work on one upgrade, the storage nearly full.
    private static void Base(GameStateDto state)
    {
        state.Level = 6;
        state.Xp = 260;
        state.DronesBuilt = 2;
        state.Balances["regolith"] = 4310;
        state.Balances["helion"] = 185;
        HomeSceneWindowTests.Add(state, "drone_hub", 22, 13, 2);
        HomeSceneWindowTests.Add(state, "regolith_extractor", 10, 10, 3);
        HomeSceneWindowTests.Add(state, "regolith_extractor", 13, 10, 2);
        HomeSceneWindowTests.Add(state, "regolith_silo", 24, 22, 2);
        HomeSceneWindowTests.Add(state, "barracks", 11, 24, 2);
        HomeSceneWindowTests.Add(state, "pulse_turret", 22, 9, 2);
        var upgrading = HomeSceneWindowTests.Add(state, "regolith_extractor", 10, 13, 2);
        // One minute of 3600 seconds has passed, so about 59 minutes remain and the upgrade is
        // still running when the picture is taken.
        upgrading.ConstructionStartUtc = Rules.StateEngine.Iso(DateTime.UtcNow.AddMinutes(-1));
        upgrading.BuildSeconds = 3600;
    }
}
