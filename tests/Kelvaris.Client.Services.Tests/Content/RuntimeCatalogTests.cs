/*
 * Checks how RuntimeCatalog turns Catalog.json into the catalog and content hash of a run, and
 * what it throws or logs when the document is missing, empty or invalid. A test that changes the
 * input writes its own document to a TempFolder and builds a HeadlessHost on that folder.
 * RuntimeCatalog is static and takes no path, so the host must stand before Instance or
 * ContentHash is read. Parse and CatalogValidator.Validate take their input as arguments, and the
 * last test calls Parse with no host at all.
 */
using System.Text.Json.Nodes;
using Kelvaris.Content;
using Kelvaris.Engine.Headless;
using Kelvaris.Engine.Logging;
using Kelvaris.Rules;

namespace Kelvaris.Client.Services.Tests.Content;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, which matters here because
/// RuntimeCatalog is reached through static members.
/// </summary>
[Collection(PackagedAssetsCollection.Name)]
public class RuntimeCatalogTests
{
    [Fact]
    public void The_shipped_catalog_loads_once_and_validates_with_no_line()
    {
        using var host = new HeadlessHost();

        var catalog = RuntimeCatalog.Instance;

        Assert.Same(catalog, RuntimeCatalog.Instance);
        Assert.Empty(CatalogValidator.Validate(catalog));
        Assert.Empty(host.Log.Lines(LogLevel.Error));
        Assert.Equal(9, catalog.Buildings!.Count);
        // The expected hash is read straight from the file's JSON, so the check does not lean on
        // the code under test.
        var hash = JsonNode.Parse(File.ReadAllText(ShippedContent.CatalogFile))!["ContentHash"]!.GetValue<string>();
        Assert.NotEmpty(hash);
        Assert.Equal(hash, RuntimeCatalog.ContentHash);
    }

    [Fact]
    public void A_missing_catalog_fails_once_clearly_and_never_inside_the_content_hash()
    {
        using var content = new TempFolder();
        using var host = new HeadlessHost(resourceRoot: content.Path);

        var first = Assert.Throws<InvalidOperationException>(() => RuntimeCatalog.Instance);
        Assert.Equal("Resources/Catalog.json missing — run Kelvaris → Export Catalog.", first.Message);

        // The document is looked for once per run: one that appears later is not read, and the hash stays empty.
        content.Write("Catalog.json", File.ReadAllText(ShippedContent.CatalogFile));
        Assert.Equal("", RuntimeCatalog.ContentHash);
        var again = Assert.Throws<InvalidOperationException>(() => RuntimeCatalog.Instance);
        Assert.Equal(first.Message, again.Message);
        // Instance failed twice and ContentHash was read in between, yet the log holds a single
        // error line.
        Assert.Equal([Logger.Prefix + first.Message], host.Log.Lines(LogLevel.Error));
    }

    /// <summary>
    /// No text, only white space and the JSON literal null all end in the same message, which
    /// differs from the one for a missing document.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(" \n ")]
    [InlineData("null")]
    public void An_empty_catalog_fails_with_its_own_text(string document)
    {
        using var content = new TempFolder();
        content.Write("Catalog.json", document);
        using var host = new HeadlessHost(resourceRoot: content.Path);

        var error = Assert.Throws<InvalidOperationException>(() => RuntimeCatalog.Instance);

        Assert.Equal("Resources/Catalog.json is empty.", error.Message);
    }

    [Fact]
    public void Validation_errors_are_logged_on_one_line_and_the_catalog_is_used_all_the_same()
    {
        var document = JsonNode.Parse(File.ReadAllText(ShippedContent.CatalogFile))!;
        // One bad value in each of two units gives exactly two validation lines, enough to show
        // how they are joined.
        document["Units"]![0]!["HitPoints"] = 0;
        document["Units"]![1]!["Tier"] = 0;
        // The expected texts come from the validator itself, so this test pins only the prefix,
        // the count and the "; " between the errors, not their wording.
        var lines = CatalogValidator.Validate(RuntimeCatalog.Parse(document.ToJsonString()));
        Assert.Equal(2, lines.Count);
        using var content = new TempFolder();
        content.Write("Catalog.json", document.ToJsonString());
        using var host = new HeadlessHost(resourceRoot: content.Path);

        var catalog = RuntimeCatalog.Instance;

        // The zero comes through as written: validation reports the value but neither corrects it
        // nor stops the load.
        Assert.Equal(0, catalog.Units![0]!.HitPoints);
        Assert.Equal([$"{Logger.Prefix}Catalog has 2 error(s): {lines[0]}; {lines[1]}"], host.Log.Lines(LogLevel.Error));
    }

    [Fact]
    public void A_document_without_a_hash_gives_the_empty_hash()
    {
        var document = JsonNode.Parse(File.ReadAllText(ShippedContent.CatalogFile))!.AsObject();
        document.Remove("ContentHash");
        using var content = new TempFolder();
        content.Write("Catalog.json", document.ToJsonString());
        using var host = new HeadlessHost(resourceRoot: content.Path);

        // The hash is asked for before Instance, so reading it first must work too and must not
        // spoil the later load.
        Assert.Equal("", RuntimeCatalog.ContentHash);
        Assert.Equal(9, RuntimeCatalog.Instance.Buildings!.Count);
    }

    [Fact]
    public void Parse_keeps_defaults_for_missing_members_and_replaces_lists()
    {
        // The hut names only its Id and one empty level, so the category, footprint and required
        // level checked below are defaults. The unknown member is passed over without an error.
        var catalog = RuntimeCatalog.Parse("""{"Buildings":[{"Id":"hut","Levels":[{}]}],"Unknown":1}""")!;

        var hut = Assert.Single(catalog.Buildings!)!;
        Assert.Equal(("economy", 2, 1), (hut.Category, hut.Footprint, hut.Levels![0]!.RequiredLevel));
        Assert.Equal("", catalog.ContentHash);
        Assert.NotNull(catalog.Economy);
    }
}
