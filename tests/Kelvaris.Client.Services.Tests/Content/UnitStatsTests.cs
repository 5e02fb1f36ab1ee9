/*
 * Runs one case per unit id in the shipped catalog, loading the unit's asset through a headless
 * host and comparing its stats with those of the catalog record. xUnit builds a new instance for
 * each case, so every id gets its own host, disposed afterwards.
 */
using System.Text.Json;
using Kelvaris.Army;
using Kelvaris.Battle;
using Kelvaris.Content;
using Kelvaris.Engine.Headless;
using Kelvaris.Rules;

namespace Kelvaris.Client.Services.Tests.Content;

/// <summary>A shipped unit fights with the same values whether its stats come from its asset or from the catalog.</summary>
public sealed class UnitStatsTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public static TheoryData<string> UnitIds => new(ShippedContent.Catalog.Units!.Select(u => u!.Id!));

    public void Dispose() => _host.Dispose();

    [Theory]
    [MemberData(nameof(UnitIds))]
    public void Each_shipped_unit_asset_has_the_stats_of_the_catalogs_unit_record(string id)
    {
        var asset = ContentAssets.Prepare(_host.Runtime.Resources).Load<UnitCatalog>("Units/UnitCatalog")!.Find(id);
        var record = ShippedContent.Catalog.Unit(id);

        Assert.NotNull(asset);
        Assert.NotNull(record);
        // Both sides are serialized with the rules' own options, so one comparison covers all that
        // those options write.
        Assert.Equal(Json(record.ToStats()), Json(asset.ToStats()));
    }

    private static string Json(UnitStats stats) => JsonSerializer.Serialize(stats, RulesJson.Options);
}
