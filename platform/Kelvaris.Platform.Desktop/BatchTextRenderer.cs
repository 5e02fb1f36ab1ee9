using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework.Graphics;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;

namespace Kelvaris.Platform.Desktop;

/// <summary>
/// Glyph quads from the fonts into a triangle batch, through a transform: text joins the shapes around it in the same
/// batch instead of a sprite batch of its own for every text (the glyph atlas only breaks the batch on a texture change).
/// </summary>
internal sealed class BatchTextRenderer(TriangleBatch batch, GraphicsDevice device) : IFontStashRenderer2
{
    public GraphicsDevice GraphicsDevice { get; } = device;

    /// <summary>From the text's own pixels to the batch's space.</summary>
    public System.Numerics.Matrix3x2 Transform { get; set; } = System.Numerics.Matrix3x2.Identity;

    public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        int first = batch.Reserve(texture, SamplerState.LinearClamp, 4, 6);
        Put(topLeft);
        Put(topRight);
        Put(bottomRight);
        Put(bottomLeft);
        batch.Triangle(first, first + 1, first + 2);
        batch.Triangle(first, first + 2, first + 3);
    }

    private void Put(VertexPositionColorTexture v)
    {
        var p = System.Numerics.Vector2.Transform(new System.Numerics.Vector2(v.Position.X, v.Position.Y), Transform);
        v.Position = new XnaVector3(p.X, p.Y, 0f);
        batch.Vertex(v);
    }
}
