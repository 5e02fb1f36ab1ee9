namespace Kelvaris.Engine.Drawing;

/// <summary>
/// How a mesh is coloured: unlit, each pixel the vertex colour × the texture × <see cref="Color"/>.
/// Without a texture the plain white one is used, so the vertex colours show as they are.
/// </summary>
public sealed class Material
{
    public Material(Texture? texture = null, string name = "")
    {
        Texture = texture;
        Name = name;
    }

    /// <summary>A copy with the same texture, colour and name.</summary>
    public Material(Material other)
        : this(other.Texture, other.Name) => Color = other.Color;

    public string Name { get; set; }
    public Texture? Texture { get; set; }
    public Color Color { get; set; } = Color.White;

    public Texture EffectiveTexture => Texture ?? Texture.White;
}
