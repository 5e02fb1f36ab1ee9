/*
 * Plays one silo's life through the real controls: drag from the drawer, confirm, build, upgrade
 * and sell, with the build menu, placement, building menu and overlays working on the same map.
 * Each stage starts from what the last one left, so the order is fixed. Timers end by moving the
 * server's time with Advance, not by waiting.
 */
using System.Globalization;
using System.Numerics;
using Kelvaris.Audio;
using Kelvaris.Client.Screens.Tests.Hud;
using Kelvaris.Engine.UI;
using Kelvaris.UI;

namespace Kelvaris.Client.Screens.Tests.Menus;

[Collection(HudCollection.Name)]
public sealed class HomeMenusSessionTests
{
    public HomeMenusSessionTests() => CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

    [Fact]
    public void A_player_pulls_a_silo_onto_the_map_waits_for_it_upgrades_it_and_sells_it()
    {
        using var rig = new MenusRig(s =>
        {
            BuildMenuControllerTests.WithHub(s);
            s.Level = 5;
            s.Balances["regolith"] = 5000;
        });

        // Open the drawer and pull the silo's card up onto the map.
        rig.Click(rig.Find<UiElement>("build-button"));
        // The drawer gets time to slide open, because ScreenOf takes the card's position as it
        // stands at that moment.
        rig.Host.RunFor(0.4f);
        var card = rig.Build.CardOf(rig.Definition("regolith_silo"))!;
        var start = rig.ScreenOf(card);
        rig.Press(start);
        // Screen points count from the bottom, so this first stretch pulls the card straight up,
        // out of the drawer, before it goes across the map.
        rig.MoveTo(start + new Vector2(0f, 200f));
        rig.MoveTo(new Vector2(900f, 420f));
        rig.Release();
        Assert.True(rig.Placement.IsPlacing);
        Assert.False(rig.Build.DrawerOpen);
        Assert.True(rig.Find<UiElement>("placement-panel").HasClass("visible"));

        // Confirm it where it stands, then wait for the construction.
        rig.Click(rig.Find<Button>("confirm-button"));
        var silo = rig.View("regolith_silo");
        Assert.False(rig.Placement.IsPlacing);
        Assert.True(silo.IsUnderConstruction);
        Assert.Same(silo, rig.Menu.Target);
        Assert.True(rig.Overlays.Overlays[silo].Visible);
        rig.Advance(TimeSpan.FromSeconds(60));
        Assert.False(rig.View("regolith_silo").IsUnderConstruction);
        // Advance has moved the state on; another frame lets the overlay follow before it is read.
        rig.Host.RunFrame();
        Assert.False(rig.Overlays.Overlays[rig.View("regolith_silo")].Visible);

        // Upgrade with two taps.
        silo = BuildingMenuControllerTests.Open(rig, "regolith_silo");
        // Index 2 is Upgrade and 4, further down, is Sell.
        rig.Click(BuildingMenuControllerTests.Button(rig, 2));
        rig.Click(BuildingMenuControllerTests.Button(rig, 2));
        Assert.True(rig.View("regolith_silo").IsUnderConstruction);
        // The level already reads 2 while the upgrade is still being built.
        Assert.Equal(2, rig.View("regolith_silo").Level);
        rig.Advance(TimeSpan.FromSeconds(200));
        Assert.False(rig.View("regolith_silo").IsUnderConstruction);

        // Sell with two taps.
        BuildingMenuControllerTests.Open(rig, "regolith_silo");
        rig.Click(BuildingMenuControllerTests.Button(rig, 4));
        Assert.Contains(rig.Map.Buildings, b => b.Definition.Id == "regolith_silo");
        rig.Click(BuildingMenuControllerTests.Button(rig, 4));

        Assert.DoesNotContain(rig.Map.Buildings, b => b.Definition.Id == "regolith_silo");
        Assert.Null(rig.Menu.Target);
        Assert.Equal(1, rig.Count(SfxId.Sell));
    }
}
