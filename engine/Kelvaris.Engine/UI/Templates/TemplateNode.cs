namespace Kelvaris.Engine.UI;

/// <summary>One element of a parsed template: its type (or the nested template it instantiates), attributes, sheets and children.</summary>
internal sealed class TemplateNode
{
    public required string TypeName { get; init; }

    /// <summary>For an instance of another template: its path; null for a plain element.</summary>
    public string? TemplatePath { get; init; }

    public List<KeyValuePair<string, string>> Attributes { get; } = new();
    public List<string> StyleSheetPaths { get; } = new();
    public List<TemplateNode> Children { get; } = new();
    public string? InnerText { get; set; }
    public int Line { get; init; }
}
