using Kelvaris.Engine.Logging;
using Kelvaris.Engine.Resources;

namespace Kelvaris.Engine.UI;

/// <summary>
/// Templates ("*.ui.xml") and style sheets ("*.css") from the packaged resources, each read once and shared. It
/// registers both kinds with the resource store, so configuration assets can name them by path. A template path
/// may leave out its extension ("ui/hud" finds "ui/hud.ui.xml"). Faults in a file are logged as warnings.
/// </summary>
public sealed class UiResources : IUiAssets
{
    private readonly ResourceStore _resources;
    private readonly Logger _logger;

    public UiResources(ResourceStore resources, Logger logger)
    {
        _resources = resources;
        _logger = logger;
        resources.RegisterLoader(ReadStyleSheet);
        resources.RegisterLoader(ReadTemplate);
    }

    public StyleSheet? LoadStyleSheet(string path) => _resources.Load<StyleSheet>(path);

    public UiTemplate? LoadTemplate(string path) => _resources.Load<UiTemplate>(path);

    /// <summary>Instantiates a template and logs what it could not build; null (with a warning) when the template is missing.</summary>
    public UiElement? Instantiate(string path)
    {
        var template = LoadTemplate(path);
        if (template is null)
        {
            _logger.Warning($"UI: template \"{path}\" not found.");
            return null;
        }
        return Instantiate(template);
    }

    public UiElement Instantiate(UiTemplate template)
    {
        var before = template.Warnings.Count;
        var root = template.Instantiate();
        foreach (var warning in template.Warnings.Skip(before))
            _logger.Warning("UI: " + warning);
        return root;
    }

    private StyleSheet? ReadStyleSheet(string path)
    {
        var text = LoadWithExtension(path, ".css");
        if (text is null)
            return null;
        var sheet = StyleSheet.Parse(text, path);
        foreach (var warning in sheet.Warnings)
            _logger.Warning("UI: " + warning);
        return sheet;
    }

    /// <summary>
    /// The file of one kind: "path" + extension first, so a template and a sheet of the same name ("ui/hud.ui.xml"
    /// and "ui/hud.css") never stand in for each other; then the path exactly as written, when it has an extension.
    /// </summary>
    private string? LoadWithExtension(string path, string extension)
    {
        if (path.EndsWith(extension, StringComparison.Ordinal))
            return _resources.LoadText(path);
        var text = _resources.LoadText(path + extension);
        if (text is null && Path.HasExtension(path))
            text = _resources.LoadText(path);
        return text;
    }

    private UiTemplate? ReadTemplate(string path)
    {
        var text = LoadWithExtension(path, ".ui.xml");
        if (text is null)
            return null;
        try
        {
            return UiTemplate.Parse(text, path, this);
        }
        catch (FormatException e)
        {
            _logger.Error("UI: " + e.Message);
            return null;
        }
    }
}
