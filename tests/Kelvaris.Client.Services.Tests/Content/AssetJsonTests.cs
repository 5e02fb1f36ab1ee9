/*
 * Checks how content assets are read from JSON: omitted fields keep their defaults, references are
 * followed by path, and bad input is reported in the log. Each test writes its files into a
 * temporary folder that serves as the host's resource root, then loads them through the store that
 * ContentAssets.Prepare set up. Files are written after the host exists but before the load that
 * needs them. Loads that go wrong are judged by the returned null and by the number of log lines.
 */
using System.Numerics;
using System.Text.Json;
using Kelvaris.Army;
using Kelvaris.Buildings;
using Kelvaris.Content;
using Kelvaris.Economy;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Headless;
using Kelvaris.Engine.Logging;
using Kelvaris.Engine.Resources;
using Kelvaris.Map;
using Kelvaris.Profile;

namespace Kelvaris.Client.Services.Tests.Content;

/// <summary>Content assets read through the engine's resources: what a file leaves out keeps its default.</summary>
public sealed class AssetJsonTests : IDisposable
{
    // Serializes the assets' own fields only, so two assets compare field by field.
    private static readonly JsonSerializerOptions Fields = new() { IncludeFields = true };

    private readonly TempFolder _content = new();
    private readonly HeadlessHost _host;
    private readonly ResourceStore _resources;

    public AssetJsonTests()
    {
        _host = new HeadlessHost(resourceRoot: _content.Path);
        _resources = ContentAssets.Prepare(_host.Runtime.Resources);
    }

    /// <summary>
    /// The host goes first, because the folder it reads from is deleted by the second call.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        _content.Dispose();
    }

    /// <summary>
    /// The list is kept by hand, so a new asset type is covered only once it is added here. Each
    /// type needs a parameterless constructor, since the test creates an instance to compare with.
    /// </summary>
    public static TheoryData<Type> AssetTypes => new(
        typeof(BuildingDefinition), typeof(BuildingCatalog), typeof(LevelSettings), typeof(WorkFxSettings), typeof(WorkEmitter),
        typeof(WorkPart), typeof(UnitDefinition), typeof(WeaponDefinition), typeof(UnitCatalog), typeof(UnitAnimationSet),
        typeof(DirectionClip), typeof(AvatarCatalog), typeof(CurrencyDefinition), typeof(EconomyConfig), typeof(GameRulesConfig),
        typeof(TerritoryConfig));

    [Theory]
    [MemberData(nameof(AssetTypes))]
    public void An_empty_file_keeps_every_default(Type type)
    {
        _content.Write("asset.json", "{}");

        // The type is known only at run time, so the generic method is closed by reflection.
        // GetMethod looks it up by name alone and would throw if LoadJson gained an overload.
        var loaded = typeof(ResourceStore).GetMethod(nameof(ResourceStore.LoadJson))!.MakeGenericMethod(type).Invoke(_resources, ["asset"]);

        // The assets are compared as JSON text that includes their fields, so a default that
        // differs in any serialized member fails the test.
        Assert.Equal(JsonSerializer.Serialize(Activator.CreateInstance(type), type, Fields), JsonSerializer.Serialize(loaded, type, Fields));
    }

    [Fact]
    public void A_file_setting_some_fields_keeps_the_defaults_of_the_others()
    {
        _content.Write("Weapons/laser.json", """{"damage":20,"sparkColor":{"R":0.5,"G":0.25,"B":0}}""");
        _content.Write("Units/scout.json", """{"id":"scout","weapon":"Weapons/laser","cost":[{"amount":5}]}""");
        _content.Write("Buildings/hut.json", """{"id":"hut","category":"Military","levels":[{"buildSeconds":5},{}],"workFx":{"parts":[{"mode":"Patrol","unit":"Units/scout","path":[{"X":1,"Y":2}]}]}}""");

        // Only the hut is loaded by name. Its work part refers to the scout, which in turn refers
        // to the laser, so this one call reads all three files.
        var hut = _resources.Load<BuildingDefinition>("Buildings/hut")!;

        Assert.Equal(("hut", "Station", BuildingCategoryKind.Military, 2, true), (hut.Id, hut.DisplayName, hut.Category, hut.Footprint, hut.Sellable));
        // The first level sets only its build time, 5, and the second sets nothing and so reads
        // 30; the other values are defaults.
        Assert.Equal((5, 1, 600, 1), (hut.Levels[0]!.BuildSeconds, hut.Levels[0]!.RequiredLevel, hut.Levels[0]!.HitPoints, hut.Levels[0]!.Drones));
        Assert.Equal((30, 100, 10, 1), (hut.Levels[1]!.BuildSeconds, hut.Levels[1]!.BaseYield, hut.Levels[1]!.QueueCapacity, hut.Levels[1]!.HubCapacity));
        var part = hut.WorkFx!.Parts.Single()!;
        Assert.Equal((WorkPartMode.Patrol, new Vector2(0.5f, 0.5f), 90f, 3f), (part.Mode, part.Anchor, part.Speed, part.ShootEvery));
        Assert.Equal([new Vector2(1, 2)], part.Path);
        var scout = part.Unit!;
        Assert.Equal(("scout", 10, 1.2f), (scout.Id, scout.TrainSeconds, scout.MoveSpeed));
        Assert.Null(scout.Cost.Single().Currency);
        var laser = scout.Weapon!;
        Assert.Equal((20, 2.5f, 1f, 10f, 0.35f, 4), (laser.Damage, laser.Range, laser.Interval, laser.ProjectileSpeed, laser.ProjectileLength, laser.SparkCount));
        // The file leaves out the spark colour's alpha, which reads as 1, and the whole projectile
        // tint, which reads as white.
        Assert.Equal((new Color(0.5f, 0.25f, 0f, 1f), Color.White), (laser.SparkColor, laser.ProjectileTint));
    }

    /// <summary>
    /// Both references end up null, but only the path to a missing file is worth a warning: the
    /// explicit null logs nothing, so exactly one line is expected.
    /// </summary>
    [Fact]
    public void A_reference_to_a_missing_asset_reads_as_none_with_a_warning()
    {
        _content.Write("Units/ghost.json", """{"id":"ghost","weapon":"Weapons/none","animationSet":null}""");

        var ghost = _resources.Load<UnitDefinition>("Units/ghost")!;

        Assert.Null(ghost.Weapon);
        Assert.Null(ghost.AnimationSet);
        Assert.Contains("Weapons/none", Assert.Single(_host.Log.Lines(LogLevel.Warning)));
    }

    /// <summary>
    /// One row has text in a channel and the other an array in place of an object. Either way the
    /// whole asset is refused, not just its colour: the load returns null and logs one error.
    /// </summary>
    [Theory]
    [InlineData("""{"tint":{"R":1,"G":"x"}}""")]
    [InlineData("""{"tint":[1,1,1,1]}""")]
    public void A_colour_that_is_not_channel_numbers_is_refused(string json)
    {
        _content.Write("Currencies/bad.json", json);

        Assert.Null(_resources.Load<CurrencyDefinition>("Currencies/bad"));
        Assert.Single(_host.Log.Lines(LogLevel.Error));
    }

    /// <summary>
    /// Channels are matched by name, so their order in the file does not matter. Alpha is missing
    /// here and reads as 1, and writing puts all four out in the order R, G, B, A.
    /// </summary>
    [Fact]
    public void A_colour_reads_its_channels_and_ignores_other_members_and_writes_all_four()
    {
        _content.Write("Currencies/gold.json", """{"id":"gold","tint":{"B":0.5,"Note":"warm","R":1,"G":0.8}}""");

        var gold = _resources.Load<CurrencyDefinition>("Currencies/gold")!;

        Assert.Equal(new Color(1f, 0.8f, 0.5f, 1f), gold.Tint);
        Assert.Contains("\"tint\":{\"R\":1,\"G\":0.8,\"B\":0.5,\"A\":1}", JsonSerializer.Serialize(gold, _resources.JsonOptions));
    }
}
