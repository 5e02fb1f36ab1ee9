/*
 * Checks the isometric grid's conversions between cells and world points, and the tile map and
 * renderer that depend on it. A tile map uses the grid on its own object or on its parent, and the
 * renderer turns the filled cells into quads that a recording sink collects. Expected values come
 * from the diamond formula, scaled by the cell size and shifted by the object's position.
 */
using System.Numerics;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Headless;
using Kelvaris.Engine.Runtime;

namespace Kelvaris.Engine.Tests.Drawing;

public sealed class GridAndTilemapTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    // Battle cells of 1 × 0.5: fractional cell (x, y) lies at ((x − y) / 2, (x + y) / 4).
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(1f, 0f, 0.5f, 0.25f)]
    [InlineData(0f, 1f, -0.5f, 0.25f)]
    [InlineData(2.5f, 2.5f, 0f, 1.25f)]
    [InlineData(3f, -1f, 2f, 0.5f)]
    public void Cells_map_to_the_isometric_diamond_and_back(float cx, float cy, float wx, float wy)
    {
        var grid = new SceneObject("grid").AddComponent<IsoGrid>();

        Vector3 world = grid.CellToWorld(new Vector2(cx, cy));
        // The way back is x = wx + 2·wy and y = 2·wy − wx, so world (2, 0.5) returns to cell (3,
        // −1).
        Vector2 back = grid.WorldToCellFractional(new Vector2(world.X, world.Y));

        Assert.Equal(new Vector3(wx, wy, 0), world);
        Assert.Equal(cx, back.X, 5);
        Assert.Equal(cy, back.Y, 5);
    }

    [Theory]
    [InlineData(0.01f, 0.1f, 0, 0)]
    [InlineData(0f, 0.24f, 0, 0)]
    [InlineData(0.6f, 0.25f, 1, -1)]
    [InlineData(-0.3f, 0.1f, -1, 0)]
    public void A_world_point_floors_to_the_cell_that_holds_it(float wx, float wy, int x, int y)
    {
        var grid = new SceneObject("grid").AddComponent<IsoGrid>();

        // (0.6, 0.25) is fractional cell (1.1, −0.1) and belongs to (1, −1); (−0.3, 0.1) is (−0.1,
        // 0.5) and belongs to (−1, 0). Cutting decimals off toward zero would put both in the
        // wrong cell.
        Assert.Equal(new GridCell(x, y), grid.WorldToCell(new Vector2(wx, wy)));
    }

    [Fact]
    public void The_grid_follows_its_object_and_its_cell_size()
    {
        var o = new SceneObject("map");
        o.Transform.LocalPosition = new Vector3(10, -4, 3);
        var grid = o.AddComponent<IsoGrid>();
        grid.CellSize = new Vector2(2, 1);

        // The centre of (1, 1) is fractional (1.5, 1.5): the sideways parts cancel and the rise is
        // (1.5 + 1.5) × 1 / 2 = 1.5. The object's z of 3 is not carried over.
        Assert.Equal(new Vector3(10, -4 + 1.5f, 0), grid.CellCenterWorld(new GridCell(1, 1)));
        Assert.Equal(new Vector3(10 + 1, -4 + 0.5f, 0), grid.CellToWorld(new GridCell(1, 0)));
        Assert.Equal(new GridCell(1, 1), grid.WorldToCell(new Vector2(10, -2.5f)));
    }

    [Fact]
    public void Tiles_stand_on_their_cell_centres_through_the_grid_and_draw_back_to_front()
    {
        var gridObject = new SceneObject("map");
        gridObject.Transform.LocalPosition = new Vector3(1, 1, 0);
        gridObject.AddComponent<IsoGrid>();
        SceneObject overlay = gridObject.CreateChild("GridOverlay");
        var map = overlay.AddComponent<Tilemap>();
        var renderer = overlay.AddComponent<TilemapRenderer>();
        // 256 × 128 pixels at 256 per unit cover 1 × 0.5 units, the size of one default cell.
        var tile = Sprite.Create(new Texture(256, 128), new Vector2(0.5f, 0.5f), 256);
        map.SetTile(new GridCell(0, 0), tile);
        map.SetTile(new GridCell(2, 1), tile);
        map.SetTile(new GridCell(1, 0), tile);
        var sink = new RecordingSink();

        renderer.Draw(sink);

        Vector2[] centres = sink.Quads.Select(q => RecordingSink.Center(q.Quad)).ToArray();
        // The highest centre comes first, whatever the order of the SetTile calls. Cell (2, 1) has
        // its centre at (0.5, 1) in the grid, and the object's (1, 1) makes that (1.5, 2).
        Assert.Equal(new[] { new Vector2(1.5f, 2f), new Vector2(1.5f, 1.5f), new Vector2(1f, 1.25f) }, centres);
        Assert.Equal(new Vector3(1.5f, 2f, 0), map.CellCenterWorld(new GridCell(2, 1)));
        Quad first = sink.Quads[0].Quad;
        // P0 is the lower left corner and P2 the upper right: the centre (1.5, 2) minus and plus
        // half a tile, (0.5, 0.25).
        Assert.Equal(new Vector2(1f, 1.75f), first.P0);
        Assert.Equal(new Vector2(2f, 2.25f), first.P2);
    }

    [Fact]
    public void The_tile_map_keeps_sparse_cells_and_its_bounds()
    {
        var o = new SceneObject("ground");
        o.AddComponent<IsoGrid>();
        var map = o.AddComponent<Tilemap>();
        var a = Sprite.Create(new Texture(2, 2), new Vector2(0.5f, 0.5f), 2);
        var b = Sprite.Create(new Texture(2, 2), new Vector2(0.5f, 0.5f), 2);

        map.SetTile(new GridCell(0, 0), a);
        map.SetTile(new GridCell(1, 1), b);
        map.SetTile(new GridCell(5, 5), a);
        // Setting null removes the tile but does not shrink the bounds, which still run from 0 to
        // 5, six cells each way, until CompressBounds is called.
        map.SetTile(new GridCell(5, 5), null);

        Assert.Equal(2, map.Count);
        Assert.Same(b, map.GetTile(new GridCell(1, 1)));
        Assert.Null(map.GetTile(new GridCell(5, 5)));
        Assert.Equal((new GridCell(0, 0), 6, 6), map.CellBounds);
        map.CompressBounds();
        Assert.Equal((new GridCell(0, 0), 2, 2), map.CellBounds);
        // The 2 × 2 cells form a diamond with corners (0, 0), (1, 0.5), (0, 1) and (−1, 0.5),
        // hence the centre at y 0.5 and the size 2 × 1.
        Assert.Equal(new Bounds(new Vector2(0, 0.5f), new Vector2(2, 1)), map.LocalBounds);

        map.ClearAllTiles();
        Assert.Equal(0, map.Count);
        Assert.False(map.HasTile(new GridCell(0, 0)));
    }

    [Fact]
    public void A_changed_tile_shows_at_the_next_draw_and_the_map_tint_applies()
    {
        var o = new SceneObject("ground");
        o.AddComponent<IsoGrid>();
        var map = o.AddComponent<Tilemap>();
        var renderer = o.AddComponent<TilemapRenderer>();
        var a = Sprite.Create(new Texture(2, 2), new Vector2(0.5f, 0.5f), 2);
        map.SetTile(new GridCell(0, 0), a);
        // This draw sees one tile, so anything the renderer kept from it would be out of date in
        // the second draw.
        renderer.Draw(new RecordingSink());

        map.SetTile(new GridCell(3, 3), a);
        map.Color = new Color(1, 1, 1, 0.28f);
        var sink = new RecordingSink();
        renderer.Draw(sink);

        Assert.Equal(2, sink.Quads.Count);
        Assert.All(sink.Quads, q => Assert.Equal(0.28f, q.Quad.Color.A));
    }
}
