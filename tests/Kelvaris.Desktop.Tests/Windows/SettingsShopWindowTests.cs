/*
 * Opens the settings and the shop panels over the home scene in Azerbaijani, and checks that the
 * screenshots exist and that WindowShotRig.Faults finds nothing in the panels' texts. Each
 * controller is created in the open callback and kept in a local, through which the frame callback
 * inspects and steers it.
 */
using Kelvaris.Engine.UI;
using Kelvaris.Localization;
using Kelvaris.Persistence;
using Kelvaris.Platform.Desktop.Tests;
using Kelvaris.Rules;
using Kelvaris.UI;

namespace Kelvaris.Desktop.Tests.Windows;

[Collection(WindowCollection.Name)]
public sealed class SettingsShopWindowTests
{
    private const int ShotFrame = 40;

    [DisplayFact]
    public void The_settings_window_draws_over_the_base_in_azerbaijani()
    {
        using var rig = new WindowShotRig();
        rig.LoadGame(Language.Az, _ => { });
        SettingsPanelController? settings = null;
        List<string> faults = [];

        var saved = rig.Shoot(d => (settings = SettingsPanelController.AddTo(d)).Open(), frame =>
        {
            if (frame == ShotFrame - 1)
                faults = WindowShotRig.Faults(settings!.Root!.Find("settings-panel")!);
        }, (ShotFrame, "settings-az.png"));

        Assert.All(saved, path => Assert.True(File.Exists(path), path));
        Assert.Empty(faults);
    }

    [DisplayFact]
    public void The_shop_draws_its_premium_and_soft_tabs_in_azerbaijani()
    {
        using var rig = new WindowShotRig();
        rig.LoadGame(Language.Az, Exchanger);
        ShopPanelController? shop = null;
        List<string> faults = [];

        var saved = rig.Shoot(d => (shop = ShopPanelController.AddTo(d)).Open(), frame =>
        {
            // Frames 39 and 79, one before each shot, so both tabs are checked and their findings
            // add up in one list.
            if (frame == ShotFrame - 1 || frame == 2 * ShotFrame - 1)
                faults.AddRange(WindowShotRig.Faults(shop!.Root!.Find("shop-panel")!));
            if (frame == ShotFrame + 2)
                shop!.Select("regolith");
            // Two frames after the tab change and 36 before the shot at frame 80, which therefore
            // shows the shop after the exchange. Indexing the first offer needs a non-empty list,
            // hence the balances set in Exchanger.
            if (frame == ShotFrame + 4)
                shop!.Exchange(shop.ExchangeOffers()[0]);
        }, (ShotFrame, "shop-premium-az.png"), (2 * ShotFrame, "shop-soft-az.png"));

        Assert.All(saved, path => Assert.True(File.Exists(path), path));
        Assert.Empty(faults);
    }

    // A player past the exchange's level with a half-full storage, so the soft tab offers all three exchanges.
    private static void Exchanger(GameStateDto state)
    {
        state.Level = 6;
        StateEngine.SetBalance(state, "regolith", 900);
        StateEngine.SetBalance(state, "helion", 340);
    }
}
