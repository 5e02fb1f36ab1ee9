/*
 * Checks how resources are found under a content folder and turned into text or objects. Each test
 * writes its files into a temporary folder that is the host's resource root, then loads them
 * through Store by path, mostly without an extension. The nested types at the end are the targets
 * for JSON: Config holds plain values, while Screen refers to other assets by path.
 */
using System.Text;
using Kelvaris.Engine.Headless;
using Kelvaris.Engine.Logging;
using Kelvaris.Engine.Resources;

namespace Kelvaris.Engine.Tests.Resources;

public sealed class ResourceStoreTests : IDisposable
{
    private readonly TempFolder _content = new();
    private readonly HeadlessHost _host;

    /// <summary>
    /// The host needs the folder's path, and a field initializer can't read another instance field,
    /// so it is built here.
    /// </summary>
    public ResourceStoreTests()
    {
        _host = new HeadlessHost(resourceRoot: _content.Path);
    }

    private ResourceStore Store => _host.Runtime.Resources;

    /// <summary>
    /// The host goes first because the folder is its resource root until it is disposed.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        _content.Dispose();
    }

    /// <summary>
    /// Creates the subfolders in the relative path first, since WriteAllBytes fails when the
    /// directory is missing.
    /// </summary>
    private void Write(string relative, byte[] bytes)
    {
        var path = _content.File(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// GetBytes adds no byte order mark, so a test that needs one writes the bytes itself.
    /// </summary>
    private void Write(string relative, string text) => Write(relative, Encoding.UTF8.GetBytes(text));

    [Fact]
    public void Text_is_found_by_path_without_extension_with_the_byte_order_mark_removed()
    {
        Write("Localization/strings.txt", [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("tip.1\tHello\tSalam\tПривет")]);

        Assert.Equal("tip.1\tHello\tSalam\tПривет", Store.LoadText("Localization/strings"));
        Assert.Equal("tip.1\tHello\tSalam\tПривет", Store.LoadText("Localization/strings.txt"));
    }

    [Theory]
    [InlineData("Missing")]
    [InlineData("Localization/missing")]
    [InlineData("../outside")]
    [InlineData("/etc/hostname")]
    [InlineData("")]
    public void A_missing_or_outside_resource_gives_null(string path)
    {
        // A real file is placed beside the content folder, so "../outside" would find something if
        // the store left its root. Null then means refused, not merely absent.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(_content.Path)!, "outside.txt"), "secret");

        Assert.Null(Store.LoadText(path));
        Assert.Null(Store.Load<Config>(path));
    }

    [Fact]
    public void A_path_does_not_match_a_longer_name_that_begins_the_same()
    {
        // Without its last extension this file is named "Catalog.backup", which must not answer to
        // "Catalog".
        Write("Catalog.backup.json", "{}");

        Assert.Null(Store.LoadText("Catalog"));
    }

    [Fact]
    public void A_configuration_asset_is_read_with_fields_defaults_and_unknown_members_ignored()
    {
        // minSeconds is left out and keeps its 0.9, the unknown "extra" is skipped, and "tips"
        // replaces the default list instead of adding to it.
        Write("LoadingScreenConfig.json", """{ "tipCount": 3, "fadeSeconds": 0.5, "mode": "Fast", "extra": true, "tips": ["a"] }""");

        var config = Store.Load<Config>("LoadingScreenConfig")!;

        Assert.Equal(3, config.tipCount);
        Assert.Equal(0.5f, config.fadeSeconds);
        Assert.Equal(0.9f, config.minSeconds);
        Assert.Equal(Mode.Fast, config.mode);
        Assert.Equal(new[] { "a" }, config.tips);
        // A second load returns the same instance, so a change made to a loaded asset is seen by
        // whoever loads it later.
        Assert.Same(config, Store.Load<Config>("LoadingScreenConfig"));
    }

    [Fact]
    public void Asset_members_of_a_registered_type_are_loaded_from_their_paths()
    {
        // The loader gets the path as written in the JSON, without an extension, and returns null
        // when there are no bytes.
        Store.RegisterLoader(path => Store.LoadBytes(path) is { } bytes ? new Picture(path, bytes.Length) : null);
        // This lets the string "Defaults" in the member "defaults" be taken as the path of another
        // Config.
        Store.RegisterJsonAsset<Config>();
        Write("art/loading.png", new byte[12]);
        Write("Defaults.json", """{ "tipCount": 7 }""");
        // "art/none" has no file and becomes null with a warning, while an explicit null just
        // stays null. List entries are resolved like single members.
        Write("Screen.json", """{ "art": "art/loading", "wordmark": null, "defaults": "Defaults", "broken": "art/none", "gallery": ["art/loading", null] }""");

        var screen = Store.Load<Screen>("Screen")!;

        Assert.Equal(new Picture("art/loading", 12), screen.art);
        Assert.Null(screen.wordmark);
        Assert.Equal(7, screen.defaults!.tipCount);
        Assert.Null(screen.broken);
        Assert.Equal(new[] { screen.art, null }, screen.gallery);
        Assert.True(_host.Log.Contains(LogLevel.Warning, "Resource 'art/none' (Picture) referenced by an asset is missing"));
    }

    [Fact]
    public void A_broken_asset_is_logged_and_gives_null()
    {
        // The JSON stops before its value, so parsing must fail.
        Write("Economy.json", "{ \"tipCount\": ");

        Assert.Null(Store.Load<Config>("Economy"));
        Assert.True(_host.Log.Contains(LogLevel.Error, "[Kelvaris] Resource 'Economy' is not a valid Config"));
    }

    public enum Mode
    {
        Slow,
        Fast,
    }

    /// <summary>
    /// The initial values differ from those in the tests' JSON, so an assertion can tell a member
    /// that was read from one left alone.
    /// </summary>
    public sealed class Config
    {
        public int tipCount = 10;
        public float fadeSeconds = 0.25f;
        public float minSeconds = 0.9f;
        public Mode mode;
        public List<string> tips = new() { "default" };
    }

    /// <summary>
    /// A record compares by value, so the assertions check path and size, not that two members
    /// share one instance.
    /// </summary>
    public sealed record Picture(string Path, int Size);

    public sealed class Screen
    {
        public Picture? art;
        public Picture? wordmark;
        public Picture? broken;
        public Config? defaults;
        public List<Picture?> gallery = new();
    }
}
