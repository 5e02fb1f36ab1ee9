/*
 * Checks the meshes, materials and draw orders that GroundRenderer produces for ground, overlays
 * and frames, together with its conversion from cell corners to world positions. Each test builds
 * pieces on the grid of GroundRig and reads the mesh arrays back. Vertex order matters throughout,
 * because the expected positions, texture coordinates and indices all refer to the same corner
 * numbering.
 */
using System.Numerics;
using Kelvaris.Engine.Drawing;
using Kelvaris.Map;

namespace Kelvaris.Client.Home.Tests.Map;

public sealed class GroundRendererTests
{
    /// <summary>
    /// All four components differ, so a swapped channel would fail the comparison.
    /// </summary>
    private static readonly Color Tint = new(0.5f, 0.25f, 1f, 0.75f);

    [Fact]
    public void A_quad_follows_the_cell_diamond_with_its_exact_arrays()
    {
        using var rig = new GroundRig();
        // The rectangle starts at (1, 2) and is 3 by 4 cells, so its corners run from (1, 2) to
        // (4, 6).
        var quad = GroundRenderer.CreateQuad(rig.Root, "q", rig.Grid, new CellRect(1, 2, 3, 4), Tint, 2f, -5);

        var renderer = quad.GetComponent<MeshRenderer>()!;
        var mesh = renderer.Mesh!;
        Assert.Equal("q", quad.Name);
        Assert.Equal("q", mesh.Name);
        Assert.Equal(-5, renderer.SortingOrder);
        // (u, v) lies at ((u − v) / 2, (u + v) / 4) on a 1 × 0.5 grid.
        Assert.Equal(new Vector3[] { new(-0.5f, 0.75f, 0), new(1f, 1.5f, 0), new(-1f, 2.5f, 0), new(-2.5f, 1.75f, 0) }, mesh.Vertices.ToArray());
        // With 2 cells per tile, 3 cells across give 1.5 repeats and 4 cells along give 2.
        Assert.Equal(new Vector2[] { new(0, 0), new(1.5f, 0), new(1.5f, 2f), new(0, 2f) }, mesh.Uvs.ToArray());
        Assert.Equal(new[] { Tint, Tint, Tint, Tint }, mesh.Colors.ToArray());
        // Two triangles share the diagonal from corner 0 to corner 2, both wound the same way.
        Assert.Equal(new[] { 0, 2, 1, 0, 3, 2 }, mesh.Indices.ToArray());
    }

    /// <summary>
    /// Repeats per cell are 1 / max(cellsPerTile, 0.01): 4 gives 0.25, while 0 and -3 both fall
    /// back to the floor and give 100 instead of dividing by zero or mirroring the texture.
    /// </summary>
    [Theory]
    [InlineData(0f, 100f)]
    [InlineData(-3f, 100f)]
    [InlineData(1f, 1f)]
    [InlineData(4f, 0.25f)]
    public void The_texture_repeats_every_cells_per_tile_cells_with_a_floor_of_a_hundredth(float cellsPerTile, float repeatsPerCell)
    {
        using var rig = new GroundRig();
        var quad = GroundRenderer.CreateQuad(rig.Root, "q", rig.Grid, new CellRect(0, 0, 1, 1), Tint, cellsPerTile, 0);

        // Corner 2 is the far corner, so for a single cell its U is the number of repeats per
        // cell.
        Assert.Equal(repeatsPerCell, quad.GetComponent<MeshRenderer>()!.Mesh!.Uvs[2].X, 3);
    }

    [Fact]
    public void Ground_is_white_under_a_texture_and_tinted_without_one_each_with_its_own_material()
    {
        using var rig = new GroundRig();
        var texture = new Texture(4, 4);
        var textured = GroundRenderer.CreateGround(rig.Root, rig.Grid, new CellRect(0, 0, 2, 2), texture, 4f, Tint);
        var plain = GroundRenderer.CreateGround(rig.Root, rig.Grid, new CellRect(0, 0, 2, 2), null, 4f, Tint);

        var first = textured.GetComponent<MeshRenderer>()!;
        var second = plain.GetComponent<MeshRenderer>()!;
        Assert.Equal(("Ground", GroundRenderer.GroundOrder), (textured.Name, first.SortingOrder));
        Assert.Equal(Color.White, first.Mesh!.Colors[0]);
        Assert.Equal(Tint, second.Mesh!.Colors[0]);
        Assert.Same(texture, first.Material!.Texture);
        Assert.Same(Texture.White, second.Material!.Texture);
        // Each ground holds its own texture, so a material shared between the two, or with the
        // template, would let one ground change the look of the other.
        Assert.NotSame(first.Material, second.Material);
        Assert.NotSame(GroundRenderer.GroundTemplate, first.Material);
    }

    [Fact]
    public void Overlays_share_one_material_and_frames_are_one_ring()
    {
        using var rig = new GroundRig();
        var a = GroundRenderer.CreateOverlay(rig.Root, "a", rig.Grid, new CellRect(0, 0, 1, 1), Tint).GetComponent<MeshRenderer>()!;
        var b = GroundRenderer.CreateOverlay(rig.Root, "b", rig.Grid, new CellRect(2, 2, 1, 1), Tint).GetComponent<MeshRenderer>()!;
        var frame = GroundRenderer.CreateFrame(rig.Root, "veil", rig.Grid, new CellRect(1, 1, 2, 2), new CellRect(0, 0, 4, 4), Tint, -29975)
            .GetComponent<MeshRenderer>()!;

        Assert.Same(a.Material, b.Material);
        Assert.Same(GroundRenderer.OverlayMaterial, frame.Material);
        Assert.Equal(GroundRenderer.OverlayOrder, a.SortingOrder);
        Assert.Equal(-29975, frame.SortingOrder);
        var mesh = frame.Mesh!;
        Assert.Equal(8, mesh.VertexCount);
        // Vertices 0 to 3 are the corners of the inner rectangle and 4 to 7 those of the outer
        // one, in the same order.
        Assert.Equal(GroundRenderer.Corner(rig.Grid, 1, 1), mesh.Vertices[0]);
        Assert.Equal(GroundRenderer.Corner(rig.Grid, 4, 4), mesh.Vertices[6]);
        Assert.All(mesh.Uvs.ToArray(), uv => Assert.Equal(Vector2.Zero, uv));
        // Each side of the ring is two triangles, 4 × 6 = 24 indices. No triangle uses three inner
        // corners, which keeps the middle open.
        Assert.Equal(new[] { 4, 5, 1, 4, 1, 0, 5, 6, 2, 5, 2, 1, 6, 7, 3, 6, 3, 2, 7, 4, 0, 7, 0, 3 }, mesh.Indices.ToArray());
    }

    [Fact]
    public void Corners_and_area_bounds_come_through_the_grid()
    {
        using var rig = new GroundRig();
        rig.Root.Transform.Position = new Vector3(10f, 20f, 5f);

        // Corner (1, 1) is (0, 0.5) on the grid; the root's X and Y are added, and its Z of 5 is
        // dropped.
        Assert.Equal(new Vector3(10f, 20.5f, 0f), GroundRenderer.Corner(rig.Grid, 1f, 1f));
        var bounds = GroundRenderer.AreaBounds(rig.Grid, new CellRect(0, 0, 2, 2));
        // The 2 × 2 area spans -1 to 1 across and 0 to 1 up before the root's offset of (10, 20).
        Assert.Equal(new Vector2(9f, 20f), bounds.Min);
        Assert.Equal(new Vector2(11f, 21f), bounds.Max);
    }
}
