namespace Kelvaris.Engine.UI;

/// <summary>
/// Makes an element type available to templates under <see cref="Name"/> (the class name when omitted). The type needs
/// a public constructor without parameters; its template attributes are the properties marked <see cref="UiAttributeAttribute"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class UiControlAttribute : Attribute
{
    public UiControlAttribute(string? name = null) => Name = name;

    public string? Name { get; }
}

/// <summary>A property that a template sets from the attribute of this name (text, numbers, booleans and enums, invariant culture).</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class UiAttributeAttribute : Attribute
{
    public UiAttributeAttribute(string name) => Name = name;

    public string Name { get; }
}
