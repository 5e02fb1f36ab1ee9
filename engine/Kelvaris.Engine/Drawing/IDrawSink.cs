using System.Numerics;

namespace Kelvaris.Engine.Drawing;

/// <summary>
/// Takes the drawing of one camera in order, back to front: the platform turns it into triangles; tests may
/// record it. Colours and textures use straight alpha.
/// </summary>
public interface IDrawSink
{
    /// <summary>A sprite, tile or particle: the texture sampled with its own filter and wrap.</summary>
    void DrawQuad(Texture texture, in Quad quad);

    /// <summary>A mesh under a world transform: vertex colour × texture × material colour, texture coordinates repeating.</summary>
    void DrawMesh(Mesh mesh, Material material, in Matrix3x2 world);
}
