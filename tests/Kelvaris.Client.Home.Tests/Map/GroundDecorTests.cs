/*
 * Checks how GroundDecor scatters flat decals and standing props over a cell rectangle: how many,
 * how large, in what draw order and how repeatably. The tests use the bare grid of GroundRig and
 * read the results back as children of its root, so a fresh rig is needed for each count.
 */
using Kelvaris.Engine.Drawing;
using Kelvaris.Map;

namespace Kelvaris.Client.Home.Tests.Map;

public sealed class GroundDecorTests
{
    [Theory]
    [InlineData(1f, 12)]
    [InlineData(0f, 0)]
    [InlineData(-1f, 0)]
    public void Density_is_the_chance_per_cell(float density, int expected)
    {
        // A density of 1 fills all 4 × 3 = 12 cells; zero and negative densities fill none.
        using var rig = new GroundRig();
        GroundDecor.ScatterDecals(rig.Root, rig.Grid, new CellRect(0, 0, 4, 3), [GroundRig.Sprite(200, 100)], density, 3);

        Assert.Equal(expected, rig.Root.Children.Count);
        Assert.All(rig.Root.Children, d => Assert.Equal(GroundDecor.DecalOrder, d.GetComponent<SpriteRenderer>()!.SortingOrder));
    }

    [Fact]
    public void Decals_lie_flat_at_half_height_and_missing_sprites_give_nothing()
    {
        using var rig = new GroundRig();
        GroundDecor.ScatterDecals(rig.Root, rig.Grid, new CellRect(0, 0, 6, 6), [GroundRig.Sprite(200, 100), null], 1f, 11);

        // A cell that draws the null entry stays empty, so with 36 cells and two entries the count
        // must lie strictly between 0 and 36.
        Assert.InRange(rig.Root.Children.Count, 1, 35);
        Assert.All(rig.Root.Children, d =>
        {
            var scale = d.Transform.LocalScale;
            Assert.Equal(scale.X * 0.5f, scale.Y, 5);
            // The sprite is 200 pixels at 100 per unit, 2 units wide, so scale times 2 is the
            // decal's width in the world.
            Assert.InRange(scale.X * 2f, 1.6f, 2.8f);
        });
    }

    [Fact]
    public void The_same_seed_and_area_give_the_same_scatter()
    {
        string Scatter(int seed)
        {
            using var rig = new GroundRig();
            Sprite?[] sprites = [GroundRig.Sprite(100, 100), GroundRig.Sprite(50, 80)];
            GroundDecor.ScatterDecals(rig.Root, rig.Grid, new CellRect(0, 0, 8, 8), sprites, 0.4f, seed);
            GroundDecor.ScatterProps(rig.Root, rig.Grid, new CellRect(0, 0, 8, 8), sprites, 0.4f, seed, null, 0.5f, 1f);
            return string.Join(";", rig.Root.Children.Select(c =>
                $"{c.Name}{c.Transform.Position}{c.Transform.LocalScale}{c.GetComponent<SpriteRenderer>()!.FlipX}"));
        }

        Assert.Equal(Scatter(5), Scatter(5));
        Assert.NotEqual(Scatter(5), Scatter(6));
    }

    /// <summary>
    /// The order is minus the height in hundredths, rounded half to even: 0.125 gives 12.5, then
    /// 12, then -12, while 0.375 gives 37.5, then 38, then -38.
    /// </summary>
    [Theory]
    [InlineData(0.125f, -12)]
    [InlineData(0.375f, -38)]
    [InlineData(-0.005f, 0)]
    [InlineData(2f, -200)]
    public void Props_sort_by_their_height_on_screen_halves_to_even(float worldY, int order) =>
        Assert.Equal(order, GroundDecor.OrderForY(worldY));

    [Fact]
    public void Props_stand_above_their_cell_centre_and_honour_the_cell_filter()
    {
        using var rig = new GroundRig();
        GroundDecor.ScatterProps(rig.Root, rig.Grid, new CellRect(0, 0, 4, 4), [GroundRig.Sprite(100, 200)], 1f, 9, (x, y) => x != y, 1f, 1f);

        // The filter drops the four diagonal cells of 16. Cell (0, 0) is one of them, so the first
        // prop stands on (1, 0), whose centre is (1.5, 0.5).
        Assert.Equal(12, rig.Root.Children.Count);
        var prop = rig.Root.Children[0];
        var centre = GroundRenderer.Corner(rig.Grid, 1.5f, 0.5f);
        Assert.Equal(centre.X, prop.Transform.Position.X, 5);
        Assert.Equal(centre.Y + 0.35f, prop.Transform.Position.Y, 5);
        // The sprite is 2 units tall and the requested height is exactly 1, hence a scale of 0.5.
        Assert.Equal(0.5f, prop.Transform.LocalScale.X, 5);
        // Sorting uses the height of the cell centre, not the raised position of the prop.
        Assert.Equal(GroundDecor.OrderForY(centre.Y), prop.GetComponent<SpriteRenderer>()!.SortingOrder);
    }
}
