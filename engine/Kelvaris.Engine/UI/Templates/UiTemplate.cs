/*
 * Turns UI template XML into live element trees in two phases. Parse reads the XML once into a
 * tree of TemplateNode records and throws FormatException for structural faults; Instantiate then
 * walks that tree through Build, creating a fresh set of elements on each call. Build,
 * BuildInstance, AttachSheets and Configure pass down the node and the element being filled, and
 * add recoverable faults to the shared warning list. Nested templates are loaded only while
 * building, so a missing one is found by Instantiate and not by Parse.
 */
using System.Xml;
using System.Xml.Linq;

namespace Kelvaris.Engine.UI;

/// <summary>
/// A parsed UI template (a "*.ui.xml" file). The root element is &lt;Template&gt;; inside it, elements are named by their
/// control type (Element, Label, Button, TextField, Slider, ScrollView or any type marked <see cref="UiControlAttribute"/>)
/// with the attributes name, class (space separated), style (inline declarations), text (a text beginning with "#"
/// is a localization key), picking-mode (position or ignore), enabled, and the control's own attributes.
/// &lt;Style src="…"/&gt; attaches a style sheet to the enclosing element; &lt;Instance template="…"/&gt; builds a nested template there.
/// </summary>
public sealed class UiTemplate
{
    /// <summary>
    /// Counts templates inside templates, not elements inside elements. It stops a template that
    /// includes itself, directly or through others: instances at depths 0 to 31 are built, and one
    /// met at depth 32 throws.
    /// </summary>
    private const int MaxNesting = 32;

    private readonly TemplateNode _root;
    private readonly IUiAssets? _assets;
    /// <summary>
    /// Filled only while instantiating, so it is empty straight after Parse and worth reading after
    /// Instantiate.
    /// </summary>
    private readonly List<string> _warnings = new();

    private UiTemplate(string path, TemplateNode root, IUiAssets? assets)
    {
        Path = path;
        _root = root;
        _assets = assets;
    }

    public string Path { get; }

    /// <summary>Faults found while instantiating (missing sheets or templates, unknown attributes); the rest is built anyway.</summary>
    public IReadOnlyList<string> Warnings => _warnings;

    /// <summary>Parses template XML; a malformed file or an unknown element type throws <see cref="FormatException"/>.</summary>
    public static UiTemplate Parse(string xml, string path = "", IUiAssets? assets = null)
    {
        XDocument doc;
        try
        {
            // Without SetLineInfo the elements carry no positions, and LineOf would give 0 in
            // every message.
            doc = XDocument.Parse(xml, LoadOptions.SetLineInfo);
        }
        catch (XmlException e)
        {
            throw new FormatException($"{Where(path)}: {e.Message}", e);
        }
        if (doc.Root is not { Name.LocalName: "Template" } root)
            throw new FormatException($"{Where(path)}: the root element must be <Template>.");
        // Only the root's children are read, not its attributes. A Style directly under the root
        // lands on this node and so attaches to the container that Instantiate creates.
        var node = new TemplateNode { TypeName = "Template", Line = LineOf(root) };
        ReadChildren(root, node, path);
        return new UiTemplate(path, node, assets);
    }

    /// <summary>Builds the template's elements in a new container (which ignores the pointer) and returns the container.</summary>
    public UiElement Instantiate()
    {
        var container = new UiElement { PickMode = PickMode.Ignore };
        container.AddClass("kv-template");
        Build(_root, container, 0);
        return container;
    }

    /// <summary>Builds the template in a new container appended to <paramref name="parent"/>.</summary>
    public UiElement Instantiate(UiElement parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var container = Instantiate();
        parent.Add(container);
        return container;
    }

    /// <summary>
    /// Depth-first: sheets go on the element first, then each child is created, configured, added
    /// to its parent and only then filled. Plain elements pass depth on unchanged; only
    /// BuildInstance raises it.
    /// </summary>
    private void Build(TemplateNode node, UiElement into, int depth)
    {
        AttachSheets(node, into);
        foreach (var child in node.Children)
        {
            // A non-null TemplatePath is what marks an Instance node. A null result from either
            // branch skips the child and everything beneath it.
            var element = child.TemplatePath is null ? ControlTypes.Create(child.TypeName) : BuildInstance(child, depth);
            if (element is null)
                continue;
            Configure(child, element);
            into.Add(element);
            // An instance's container was already filled by BuildInstance from the nested
            // template's own root, so it is not descended into here.
            if (child.TemplatePath is null)
                Build(child, element, depth);
        }
    }

    private UiElement? BuildInstance(TemplateNode node, int depth)
    {
        if (depth >= MaxNesting)
            throw new FormatException($"{Where(Path)}: templates nest deeper than {MaxNesting} levels at \"{node.TemplatePath}\".");
        var nested = _assets?.LoadTemplate(node.TemplatePath!);
        if (nested is null)
        {
            _warnings.Add($"{Where(Path)} line {node.Line}: template \"{node.TemplatePath}\" not found.");
            return null;
        }
        var container = new UiElement { PickMode = PickMode.Ignore };
        container.AddClass("kv-template");
        // Runs on the nested object, so its own path, assets and warning list are used and
        // messages name the nested file. The warnings are then copied so that the outer template
        // reports them too.
        nested.Build(nested._root, container, depth + 1);
        _warnings.AddRange(nested._warnings);
        return container;
    }

    private void AttachSheets(TemplateNode node, UiElement element)
    {
        foreach (var path in node.StyleSheetPaths)
        {
            // With no asset source every path counts as not found and gives a warning; the element
            // is still built.
            var sheet = _assets?.LoadStyleSheet(path);
            if (sheet is null)
                _warnings.Add($"{Where(Path)} line {node.Line}: style sheet \"{path}\" not found.");
            else if (!element.StyleSheets.Contains(sheet))
                element.StyleSheets.Add(sheet);
        }
    }

    /// <summary>
    /// For an Instance node the element is the nested template's container, so a class there joins
    /// "kv-template" and a picking-mode replaces the container's Ignore.
    /// </summary>
    private void Configure(TemplateNode node, UiElement element)
    {
        foreach (var (name, value) in node.Attributes)
        {
            switch (name)
            {
                case "name":
                    element.Name = value;
                    break;
                case "class":
                    foreach (var c in StyleValues.SplitSpaces(value))
                        element.AddClass(c);
                    break;
                case "style":
                    foreach (var error in element.Style.SetText(value))
                        _warnings.Add($"{Where(Path)} line {node.Line}: {error}");
                    break;
                case "picking-mode":
                    element.PickMode = ParsePickMode(value, node);
                    break;
                case "enabled":
                    // Only "false", in any letter case, disables; any other value, such as "no" or
                    // an empty string, enables.
                    element.SetEnabled(!string.Equals(value, "false", StringComparison.OrdinalIgnoreCase));
                    break;
                // The path was already used to load the nested template. Without this case it
                // would reach TrySetAttribute as if it were a control attribute; on an ordinary
                // element the guard fails and it does go there.
                case "template" when node.TemplatePath is not null:
                    break;
                default:
                    if (!ControlTypes.TrySetAttribute(element, name, value))
                        _warnings.Add($"{Where(Path)} line {node.Line}: {element.TypeName} has no attribute \"{name}\".");
                    break;
            }
        }
        // Runs after the attribute loop, so inner text is the last write to Text. On an element
        // that is not a TextElement it is dropped without a warning.
        if (node.InnerText is { Length: > 0 } text && element is TextElement textElement)
            textElement.Text = text;
    }

    private PickMode ParsePickMode(string value, TemplateNode node)
    {
        if (Enum.TryParse<PickMode>(value, ignoreCase: true, out var mode))
            return mode;
        _warnings.Add($"{Where(Path)} line {node.Line}: picking-mode \"{value}\" is neither position nor ignore.");
        return PickMode.Position;
    }

    private static void ReadChildren(XElement xml, TemplateNode node, string path)
    {
        foreach (var child in xml.Elements())
        {
            var tag = child.Name.LocalName;
            switch (tag)
            {
                case "Style":
                    // Recorded on the enclosing node rather than as a child, so its place among
                    // its siblings has no effect: Build attaches sheets before creating children.
                    node.StyleSheetPaths.Add(RequiredAttribute(child, "src", path));
                    break;
                case "Instance":
                    var instance = new TemplateNode
                    {
                        TypeName = tag,
                        TemplatePath = RequiredAttribute(child, "template", path),
                        Line = LineOf(child),
                    };
                    // Content inside an Instance is not read; only its attributes are kept.
                    AddAttributes(child, instance);
                    node.Children.Add(instance);
                    break;
                default:
                    if (ControlTypes.Find(tag) is null)
                        throw new FormatException($"{Where(path)} line {LineOf(child)}: unknown element type <{tag}>.");
                    var element = new TemplateNode { TypeName = tag, Line = LineOf(child) };
                    AddAttributes(child, element);
                    // Joins the element's direct text nodes, CDATA included, and trims only the
                    // ends. "Hi <Label/>all" inside a Label gives "Hi all", and the inner Label is
                    // still read as a child.
                    var text = string.Concat(child.Nodes().OfType<XText>().Select(t => t.Value)).Trim();
                    element.InnerText = text.Length > 0 ? text : null;
                    ReadChildren(child, element, path);
                    node.Children.Add(element);
                    break;
            }
        }
    }

    private static void AddAttributes(XElement xml, TemplateNode node)
    {
        foreach (var a in xml.Attributes())
        {
            // An xmlns declaration is not a control attribute and would otherwise be passed to
            // Configure. Other attributes lose their prefix, since only the local name is kept.
            if (!a.IsNamespaceDeclaration)
                node.Attributes.Add(new(a.Name.LocalName, a.Value));
        }
    }

    /// <summary>
    /// An empty value is refused just like a missing attribute, so stored template and sheet paths
    /// are never empty.
    /// </summary>
    private static string RequiredAttribute(XElement xml, string name, string path) =>
        xml.Attribute(name)?.Value is { Length: > 0 } v
            ? v
            : throw new FormatException($"{Where(path)} line {LineOf(xml)}: <{xml.Name.LocalName}> needs a \"{name}\" attribute.");

    /// <summary>
    /// The cast is needed because XElement implements IXmlLineInfo explicitly.
    /// </summary>
    private static int LineOf(XElement e) => ((IXmlLineInfo)e).LineNumber;

    private static string Where(string path) => path.Length > 0 ? path : "template";
}
