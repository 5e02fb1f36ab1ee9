/*
 * Compares the packaged unit, building, weapon and rules assets with the shipped catalog document.
 * The constructor prepares the resource store of a fresh host, the Units and Buildings properties
 * load the two asset catalogs from it, and ContentMapper turns assets into the record types of the
 * catalog. Both sides are then serialized with the same options and compared as text, so a
 * difference in any serialized value fails the test. An asset edited without a new export, or the
 * reverse, shows up here.
 */
using System.Text.Json;
using Kelvaris.Army;
using Kelvaris.Buildings;
using Kelvaris.Content;
using Kelvaris.Economy;
using Kelvaris.Engine.Headless;
using Kelvaris.Engine.Logging;
using Kelvaris.Engine.Resources;
using Kelvaris.Map;
using Kelvaris.Rules;

namespace Kelvaris.Client.Services.Tests.Content;

/// <summary>The packaged content assets against the packaged catalog document, which is their export.</summary>
public sealed class ShippedAssetsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case has its own host
    /// and log.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly ResourceStore _resources;

    public ShippedAssetsTests()
    {
        _resources = ContentAssets.Prepare(_host.Runtime.Resources);
    }

    /// <summary>
    /// The ids come from the catalog document, so a unit added there gets its own case. The member
    /// is static because MemberData is read without an instance of the class.
    /// </summary>
    public static TheoryData<string> UnitIds => new(ShippedContent.Catalog.Units!.Select(u => u!.Id!));

    public static TheoryData<string> BuildingIds => new(ShippedContent.Catalog.Buildings!.Select(b => b!.Id!));

    private UnitCatalog Units => _resources.Load<UnitCatalog>("Units/UnitCatalog")!;

    private BuildingCatalog Buildings => _resources.Load<BuildingCatalog>("Buildings/BuildingCatalog")!;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_unit_and_building_catalogs_list_the_catalogs_content_in_its_order()
    {
        // Sequence equality also compares order and length, so an extra, missing or moved asset
        // fails.
        Assert.Equal(ShippedContent.Catalog.Units!.Select(u => u!.Id), Units.Units.Select(u => u?.Id));
        Assert.Equal(ShippedContent.Catalog.Buildings!.Select(b => b!.Id), Buildings.Buildings.Select(b => b?.Id));
    }

    [Theory]
    [MemberData(nameof(UnitIds))]
    public void Each_unit_asset_agrees_with_the_catalogs_unit_record(string id)
    {
        var asset = Units.Find(id);

        Assert.NotNull(asset);
        Assert.Equal(Json(ShippedContent.Catalog.Unit(id)), Json(ContentMapper.ToInfo(asset)));
        // The weapon is filed under the id of its unit, and the unit must refer to that very
        // instance, not to an equal copy.
        Assert.Same(asset.Weapon, _resources.Load<WeaponDefinition>("Weapons/" + id));
        Assert.NotNull(asset.AnimationSet);
    }

    [Theory]
    [MemberData(nameof(BuildingIds))]
    public void Each_building_asset_agrees_with_the_catalogs_building_record(string id)
    {
        var asset = Buildings.Find(id);

        Assert.NotNull(asset);
        Assert.Equal(Json(ShippedContent.Catalog.Building(id)), Json(ContentMapper.ToInfo(asset)));
    }

    [Fact]
    public void The_assets_export_to_the_shipped_catalog()
    {
        var exported = ContentMapper.Build(Buildings, Units, _resources.Load<TerritoryConfig>("Territory"),
            _resources.Load<GameRulesConfig>(GameRulesConfig.ResourcePath), _resources.Load<EconomyConfig>(EconomyConfig.ResourcePath));
        // The hash is copied from the shipped catalog so that the comparison below is about the
        // content; it proves nothing about the hash itself.
        exported.ContentHash = ShippedContent.Catalog.ContentHash;

        Assert.Equal(Json(ShippedContent.Catalog), Json(exported));
        Assert.Empty(_host.Log.Lines(LogLevel.Warning).Concat(_host.Log.Lines(LogLevel.Error)));
    }

    [Fact]
    public void Assets_naming_one_asset_share_it()
    {
        var barracks = Buildings.Find("barracks")!;
        var trooper = Units.Find("trooper");

        // Identity is checked, not equality: a reference from one asset to another must lead to
        // the same object that a lookup by id or path returns.
        Assert.Same(trooper, barracks.TrainableUnits[0]);
        Assert.Same(trooper, barracks.Levels[1]!.Units[0]);
        Assert.Same(
            _resources.Load<EconomyConfig>(EconomyConfig.ResourcePath)!.Soft,
            Buildings.Find("regolith_extractor")!.ProducedCurrency);
    }

    /// <summary>
    /// Records are compared by their JSON, which covers nested lists and values without relying on
    /// Equals, and a failure shows the differing text.
    /// </summary>
    private static string Json(object? record) => JsonSerializer.Serialize(record, RulesJson.Options);
}
