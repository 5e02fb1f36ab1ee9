/*
 * Records draw calls by appending each call's arguments to a list, so a test can draw once and
 * then inspect the quads and meshes.
 */
using System.Numerics;
using Kelvaris.Engine.Drawing;

namespace Kelvaris.Engine.Tests.Drawing;

/// <summary>Keeps what a draw list sends, in order.</summary>
internal sealed class RecordingSink : IDrawSink
{
    public List<(Texture Texture, Quad Quad)> Quads { get; } = [];
    public List<(Mesh Mesh, Material Material, Matrix3x2 World)> Meshes { get; } = [];

    public void DrawQuad(Texture texture, in Quad quad) => Quads.Add((texture, quad));

    public void DrawMesh(Mesh mesh, Material material, in Matrix3x2 world) => Meshes.Add((mesh, material, world));

    /// <summary>
    /// The mean of the corners is the centre of a parallelogram, so rotated and sheared quads work
    /// too.
    /// </summary>
    public static Vector2 Center(Quad q) => (q.P0 + q.P1 + q.P2 + q.P3) / 4f;
}
