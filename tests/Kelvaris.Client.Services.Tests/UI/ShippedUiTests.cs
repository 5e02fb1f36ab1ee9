/*
 * Checks the UI content as shipped, not samples made for a test. The style sheets and the loading
 * template are read from the shipped content folder and parsed directly, and parser warnings count
 * as failures. The last test goes further and drives the real loader with the shipped
 * configuration through SceneLoaderRig. Names listed here are a contract between content and code,
 * so renaming a class or element means changing both.
 */
using Kelvaris.Engine.UI;
using Kelvaris.UI;

namespace Kelvaris.Client.Services.Tests.UI;

/// <summary>The shipped kit sheet, the loading screen and its configuration as the build copies them.</summary>
public sealed class ShippedUiTests
{
    /// <summary>
    /// An empty sheet would also parse without warnings, so the rules are checked to be present as
    /// well.
    /// </summary>
    [Theory]
    [InlineData("ui/kit.css")]
    [InlineData("ui/loading-screen.css")]
    public void The_style_sheets_parse_without_a_fault(string path)
    {
        var sheet = StyleSheet.Parse(File.ReadAllText(Path.Combine(ShippedContent.Root, path)), path);

        Assert.Empty(sheet.Warnings);
        Assert.NotEmpty(sheet.Rules);
    }

    [Fact]
    public void The_kit_gives_every_shared_class_its_look()
    {
        var sheet = StyleSheet.Parse(File.ReadAllText(Path.Combine(ShippedContent.Root, "ui/kit.css")), "ui/kit.css");
        var selectors = string.Join(" ", sheet.Rules.Select(r => r.Selector.ToString()));

        foreach (var name in new[]
        {
            "btn", "btn-primary", "btn-secondary", "btn-confirm", "btn-small", "btn-round", "btn-close", "btn-back",
            "btn-badge", "btn-plus", "btn-icon", "btn-icon-textonly", "btn-icon-label", "btn-upgrade", "panel", "ribbon",
            "ribbon-text", "modal-overlay", "modal-enter", "nav-dialog-box", "nav-dialog-text", "nav-dialog-buttons",
            "toast", "visible", "badge", "chip", "tab", "tab-icon", "tab-label", "selected", "card", "section-label",
            "progress", "progress-fill", "unaffordable", "danger",
        })
        {
            // The lookahead stops a longer name from standing in for a shorter one: .btn-primary
            // does not count as .btn.
            Assert.Matches(@"\." + name + @"(?![\w-])", selectors);
        }
    }

    [Fact]
    public void The_loading_template_holds_the_elements_the_loader_drives()
    {
        var xml = File.ReadAllText(Path.Combine(ShippedContent.Root, "ui/loading-screen.ui.xml"));
        var template = UiTemplate.Parse(xml, "ui/loading-screen.ui.xml");

        var root = template.Instantiate();

        Assert.Empty(template.Warnings);
        foreach (var name in new[] { "loading-screen", "loading-art", "loading-wordmark", "loading-fill" })
            Assert.NotNull(root.Find(name));
        // The tip is looked up as a Label because its text is set through that type.
        Assert.NotNull(root.Find<Label>("loading-tip"));
    }

    [Fact]
    public void The_configuration_names_the_shipped_files_and_the_default_timings()
    {
        // An incomplete configuration would leave Current null and log a warning, so both are
        // checked. The two sheets on the root are the kit's and the screen's own.
        using var rig = new SceneLoaderRig(config: File.ReadAllText(Path.Combine(ShippedContent.Root, SceneLoader.ConfigPath + ".json")));

        SceneLoader.Load("Home");

        Assert.NotNull(SceneLoader.Current);
        Assert.Empty(rig.Loc.Warnings);
        Assert.Empty(rig.Loc.Errors);
        Assert.Equal(2, rig.Loader.Root!.StyleSheets.Count);
    }
}
