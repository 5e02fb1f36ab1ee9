/*
 * Checks the rules a mesh keeps between its vertex, UV, colour and index arrays, and what a mesh
 * renderer and a material pass on for drawing. Most tests start from the same four-vertex
 * rectangle and change one array. The vertices fix the count that UVs and colours must match and
 * that indices must stay below, so they are set first.
 */
using System.Numerics;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Headless;
using Kelvaris.Engine.Runtime;

namespace Kelvaris.Engine.Tests.Drawing;

public sealed class MeshTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A 2 × 1 rectangle of two triangles. The UVs run past 1 to cover repeating textures, and the
    /// colours and UVs differ from their defaults so that a reset can be seen.
    /// </summary>
    private static Mesh Quad()
    {
        var mesh = new Mesh("quad");
        mesh.SetVertices([new(0, 0, 0), new(2, 0, 0), new(2, 1, 0), new(0, 1, 0)]);
        mesh.SetUvs([new(0, 0), new(3, 0), new(3, 1.5f), new(0, 1.5f)]);
        mesh.SetColors([Color.White, Color.Black, Color.White, new Color(1, 0, 0, 0.5f)]);
        mesh.SetIndices([0, 2, 1, 0, 3, 2]);
        return mesh;
    }

    [Fact]
    public void The_arrays_are_kept_as_given_including_repeating_uvs()
    {
        Mesh mesh = Quad();

        Assert.Equal(4, mesh.VertexCount);
        Assert.Equal(new Vector2(3, 1.5f), mesh.Uvs[2]);
        Assert.Equal(new Color(1, 0, 0, 0.5f), mesh.Colors[3]);
        Assert.Equal(new[] { 0, 2, 1, 0, 3, 2 }, mesh.Indices.ToArray());
        Assert.Equal(new Bounds(new Vector2(1, 0.5f), new Vector2(2, 1)), mesh.LocalBounds);
    }

    [Fact]
    public void Rewriting_a_frame_of_the_same_size_keeps_the_triangles_and_raises_the_version()
    {
        Mesh mesh = Quad();
        int before = mesh.Version;

        mesh.SetUvs([new(0.5f, 0), new(3.5f, 0), new(3.5f, 1.5f), new(0.5f, 1.5f)]);
        // The count is still 4, so the six indices remain valid and need not be set again. An
        // animated mesh can rely on this and rewrite only what moves.
        mesh.SetVertices([new(0, 0, 0), new(2, 0, 0), new(2, 2, 0), new(0, 2, 0)]);

        Assert.True(mesh.Version > before);
        Assert.Equal(6, mesh.Indices.Length);
        Assert.Equal(new Vector2(0.5f, 0), mesh.Uvs[0]);
    }

    [Fact]
    public void A_new_vertex_count_resets_what_no_longer_fits()
    {
        Mesh mesh = Quad();

        // With 3 vertices the old index 3 would point past the end, so the triangles are dropped,
        // while colours go back to white and UVs to zero at the new length.
        mesh.SetVertices([new(0, 0, 0), new(1, 0, 0), new(1, 1, 0)]);

        Assert.Equal(0, mesh.Indices.Length);
        Assert.All(mesh.Colors.ToArray(), c => Assert.Equal(Color.White, c));
        Assert.All(mesh.Uvs.ToArray(), uv => Assert.Equal(Vector2.Zero, uv));
    }

    [Fact]
    public void Mismatched_arrays_and_bad_indices_are_refused()
    {
        Mesh mesh = Quad();

        Assert.Throws<ArgumentException>(() => mesh.SetUvs(new Vector2[3]));
        Assert.Throws<ArgumentException>(() => mesh.SetColors(new Color[5]));
        // Indices come in threes, so two are refused. In the next case the count is right, but 4
        // is past the last vertex, 3.
        Assert.Throws<ArgumentException>(() => mesh.SetIndices([0, 1]));
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetIndices([0, 1, 4]));
    }

    [Fact]
    public void A_mesh_renderer_sends_its_mesh_material_and_world_transform()
    {
        var o = new SceneObject("ground");
        o.Transform.LocalPosition = new Vector3(1, 2, 0);
        var renderer = o.AddComponent<MeshRenderer>();
        Mesh mesh = Quad();
        var material = new Material(new Texture(4, 4) { Wrap = TextureWrap.Repeat }, "ground") { Color = new Color(1, 0.5f, 0.5f) };
        renderer.Mesh = mesh;
        renderer.Material = material;
        var sink = new RecordingSink();

        renderer.Draw(sink);

        (Mesh m, Material mat, Matrix3x2 world) = sink.Meshes.Single();
        Assert.Same(mesh, m);
        Assert.Same(material, mat);
        Assert.Equal(new Vector2(1, 2), world.Translation);
        // The mesh's local centre (1, 0.5) plus the object's position (1, 2) gives (2, 2.5); the
        // size is unchanged.
        Assert.Equal(new Bounds(new Vector2(2, 2.5f), new Vector2(2, 1)), renderer.Bounds);
    }

    [Fact]
    public void Without_a_texture_a_material_draws_the_plain_white_one_and_a_copy_is_independent()
    {
        var material = new Material(null, "overlay") { Color = new Color(0.2f, 0.2f, 0.3f, 0.3f) };
        // The copy takes the colour over, and giving it a texture must leave the source on its
        // white fallback.
        var copy = new Material(material) { Texture = new Texture(2, 2) };

        Assert.Same(Texture.White, material.EffectiveTexture);
        Assert.Equal(material.Color, copy.Color);
        Assert.NotSame(material.EffectiveTexture, copy.EffectiveTexture);
    }
}
