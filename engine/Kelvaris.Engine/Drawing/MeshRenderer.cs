using System.Numerics;

namespace Kelvaris.Engine.Drawing;

/// <summary>Draws a generated mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    /// <summary>Vertex colours on plain white, for a renderer given no material.</summary>
    private static readonly Material DefaultMaterial = new(null, "Default");

    public Mesh? Mesh { get; set; }
    public Material? Material { get; set; }

    public override Bounds Bounds
    {
        get
        {
            Matrix3x2 world = Transform.WorldMatrix;
            return Mesh is null ? new Bounds(world.Translation, Vector2.Zero) : Mesh.LocalBounds.Transform(world);
        }
    }

    public override void Draw(IDrawSink sink)
    {
        if (Mesh is null || Mesh.Indices.Length == 0)
            return;
        sink.DrawMesh(Mesh, Material ?? DefaultMaterial, Transform.WorldMatrix);
    }
}
