/*
 * Checks how the economy, game-rules and territory assets turn into the rules and state objects
 * the game logic uses. The outer tests build each asset in memory with nulls, blanks and
 * duplicates to show what the conversion drops or keeps. The nested class loads the economy and
 * the game rules through their static Instance properties, which need a running headless host.
 */
using System.Drawing;
using Kelvaris.Buildings;
using Kelvaris.Content;
using Kelvaris.Economy;
using Kelvaris.Engine.Headless;
using Kelvaris.Map;

namespace Kelvaris.Client.Services.Tests.Content;

public class ConfigurationTests
{
    [Fact]
    public void Economy_rules_take_the_soft_and_premium_ids_of_the_assets_choice()
    {
        var soft = new CurrencyDefinition { id = "ore" };
        var economy = new EconomyConfig { currencies = [soft, null], soft = soft, premium = null };

        var rules = economy.ToRules();

        // ToRules returns the asset's own rules object with the currency ids filled in, not a new
        // one, so a change to the result also changes the asset.
        Assert.Same(economy.rules, rules);
        // An unset premium currency gives an empty id rather than null.
        Assert.Equal(("ore", ""), (rules.SoftCurrency, rules.PremiumCurrency));
        Assert.Equal(["ore"], economy.ToCurrencies().Select(c => c!.Id));
        Assert.Same(soft, economy.Currency("ore"));
        Assert.Null(economy.Currency("Ore"));
    }

    [Fact]
    public void Game_rules_map_the_start_and_the_aliases()
    {
        var ore = new CurrencyDefinition { id = "ore" };
        // The wallet line without a currency is dropped. Among the aliases, the null entry and the
        // one with an empty name are dropped, the later "old" replaces the earlier one, and "gone"
        // stays with a null target.
        var config = new GameRulesConfig
        {
            baseStorage = 900,
            startWallet = [new(ore, 300), new(null, 5)],
            startBuilding = new BuildingDefinition { id = "hq" },
            startCell = new Point(3, 4),
            aliases = [new("old", "a"), new("", "b"), null, new("old", "c"), new("gone", null)],
        };

        var rules = config.ToRules();

        Assert.Equal((900, "hq", 3, 4), (rules.BaseStorage, rules.StartBuilding, rules.StartCellX, rules.StartCellY));
        Assert.Equal(["ore 300"], rules.StartWallet!.Select(c => c!.ToString()));
        Assert.Equal(new Dictionary<string, string?> { ["old"] = "c", ["gone"] = null }, config.AliasMap());
        // Without a start building the id is an empty string, not null.
        Assert.Equal("", new GameRulesConfig().ToRules().StartBuilding);
    }

    [Fact]
    public void Territory_zones_come_from_the_list_else_from_the_default_layout()
    {
        var ring = new TerritoryConfig { squareZones = false, ringThickness = 4 }.ToState(["n"]);
        var squares = new TerritoryConfig().ToState(null);
        // A zone in the list replaces the default layout altogether, and the null entry is
        // skipped. The argument holds the unlocked ids, of which "west" names no zone and is
        // dropped.
        var listed = new TerritoryConfig { zones = [new TerritoryConfig.ZoneDef { id = "east", x = 32, y = 8 }, null] }.ToState(["east", "west"]);

        // The default core covers cells 8 up to 32 on both axes of the 40 × 40 map, leaving a
        // border 8 cells wide. The "east" zone starts at X 32, right at the core's edge.
        var core = new CellRect(8, 8, 24, 24);
        Assert.Equal(TerritoryState.DefaultRing(core, 4).Select(z => z.ToString()), ring.Zones.Select(z => z.ToString()));
        Assert.Equal(TerritoryState.DefaultSquares(core, 8).Select(z => z.ToString()), squares.Zones.Select(z => z.ToString()));
        Assert.Equal(("east", new CellRect(32, 8, 8, 8)), (listed.Zones.Single().Id, listed.Zones[0].Rect));
        Assert.Equal(["east"], listed.UnlockedIds);
        Assert.Equal((40, 40, core), (listed.Width, listed.Height, listed.Core));
    }

    /// <summary>
    /// The tests here run one after another, since they share static Instance properties.
    /// </summary>
    [Collection(PackagedAssetsCollection.Name)]
    public class Packaged
    {
        [Fact]
        public void The_economy_and_the_game_rules_load_from_the_resources()
        {
            using var host = new HeadlessHost();

            var economy = EconomyConfig.Instance!;
            var rules = GameRulesConfig.Instance!;

            Assert.Same(economy, EconomyConfig.Instance);
            Assert.Equal(("regolith", "helion"), (economy.Soft?.Id, economy.Premium?.Id));
            Assert.Equal(CurrencyKindOption.Premium, economy.Currency("helion")!.Kind);
            Assert.NotEqual(economy.Currency("regolith")!.Tint, economy.Currency("helion")!.Tint);
            Assert.Equal("command_station", rules.StartBuilding?.Id);
            // Both assets refer to the soft currency by path, and they must end up with the same
            // object, not two equal ones.
            Assert.Same(economy.Soft, rules.StartWallet[0].Currency);
        }

        [Fact]
        public void A_missing_economy_is_null_and_loaded_once_it_exists()
        {
            using var content = new TempFolder();
            using var host = new HeadlessHost(resourceRoot: content.Path);

            // A failed load is not kept, so the read after the file is written tries again.
            Assert.Null(EconomyConfig.Instance);
            content.Write("Economy.json", """{"currencies":[]}""");
            Assert.NotNull(EconomyConfig.Instance);
        }
    }
}
