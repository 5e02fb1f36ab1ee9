/*
 * Checks the scenery around the plateau: rim glows, cliffs, crystals and rocks from PlanetSurface,
 * the fog texture and scrolling layers of SurfaceFx, and the motes attached to a camera. Look
 * supplies a small set of textures and sprites, which a test may change before the surface is
 * built. Parts are then found by object name among the descendants of the surface, so renaming
 * them in the builder breaks these counts.
 */
using System.Numerics;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Runtime;
using Kelvaris.Map;

namespace Kelvaris.Client.Home.Tests.Map;

public sealed class PlanetSurfaceTests
{
    /// <summary>
    /// Sets just enough art for the parts under test; shape runs last and can override any of it.
    /// </summary>
    private static PlanetLook Look(Action<PlanetLook>? shape = null)
    {
        var look = new PlanetLook
        {
            lava = new Texture(8, 8),
            cliffs = [GroundRig.Sprite(100, 80)],
            rimCrystals = [GroundRig.Sprite(20, 40)],
            lavaRocks = [GroundRig.Sprite(30, 30)],
        };
        shape?.Invoke(look);
        return look;
    }

    private static IEnumerable<SceneObject> Named(SceneObject surface, string name) =>
        GroundRig.Descendants(surface).Where(o => o.Name == name);

    [Fact]
    public void The_default_look_builds_an_empty_surface()
    {
        using var rig = new GroundRig();

        var surface = PlanetSurface.Build(rig.Root, rig.Grid, new CellRect(0, 0, 10, 10), new PlanetLook(), 20, 7);

        Assert.Equal("Surface", surface.Name);
        Assert.Empty(surface.Children);
        // A missing look is treated like the default one: the surface object is still returned,
        // without children.
        Assert.Empty(PlanetSurface.Build(rig.Root, rig.Grid, new CellRect(0, 0, 10, 10), null, 20, 7).Children);
    }

    /// <summary>
    /// Lengths 8, 16 and 40 are exactly 5, 10 and 25 steps of 1.6, yet they give 6, 10 and 26
    /// glows. Whether a glow lands on the far end depends on float rounding, so counting in double
    /// or with another formula can change these numbers.
    /// </summary>
    [Theory]
    [InlineData(5, 4)]
    [InlineData(8, 6)]
    [InlineData(16, 10)]
    [InlineData(40, 26)]
    public void Rim_glows_stand_every_one_point_six_cells_counted_in_single_precision(int length, int perEdge)
    {
        using var rig = new GroundRig();

        var surface = PlanetSurface.Build(rig.Root, rig.Grid, new CellRect(0, 0, length, length), Look(), 4, 3);

        // Glows stand on two edges of the plateau, hence twice the count per edge.
        Assert.Equal(2 * perEdge, Named(surface, "rimglow").Count());
    }

    [Fact]
    public void Cliffs_hang_from_the_two_front_edges_the_first_mirrored_and_crystals_stand_on_all_four()
    {
        using var rig = new GroundRig();
        var plateau = new CellRect(0, 0, 12, 12);

        var surface = PlanetSurface.Build(rig.Root, rig.Grid, plateau, Look(l => l.rimCrystalChance = 1f), 4, 3);

        var cliffs = Named(surface, "cliff").Select(c => (c.Transform.Position, c.GetComponent<SpriteRenderer>()!.FlipX)).ToList();
        Assert.NotEmpty(cliffs);
        float centreY = GroundRenderer.Corner(rig.Grid, 6f, 6f).Y;
        // Front edges lie lower on the screen than the plateau's centre, here at a height of 3.
        Assert.All(cliffs, c => Assert.True(c.Position.Y < centreY));
        // The two front edges meet at x = 0. Cliffs within 0.2 of that corner are left out, since
        // their position does not tell which edge they belong to.
        Assert.All(cliffs.Where(c => c.Position.X > 0.2f), c => Assert.True(c.FlipX));
        Assert.All(cliffs.Where(c => c.Position.X < -0.2f), c => Assert.False(c.FlipX));
        Assert.True(cliffs.First().FlipX);
        // With a chance of 1 there is a crystal for every cell along the rim: 4 edges × 12 cells.
        Assert.Equal(48, PlanetSurface.RimCrystals(surface).Count);
    }

    [Fact]
    public void The_same_seed_gives_the_same_rocks_cliffs_and_crystals()
    {
        string Picture(int seed)
        {
            using var rig = new GroundRig();
            var surface = PlanetSurface.Build(rig.Root, rig.Grid, new CellRect(0, 0, 10, 10), Look(l => l.lavaRockDensity = 0.2f), 8, seed);
            // Descendants come in a fixed order, so equal strings mean equal positions and scales
            // in the same sequence.
            return string.Join(";", GroundRig.Descendants(surface).Where(o => o.Name is "rock" or "cliff" or "crystal")
                .Select(o => $"{o.Name}{o.Transform.Position}{o.Transform.LocalScale}"));
        }

        Assert.Equal(Picture(4), Picture(4));
        Assert.NotEqual(Picture(4), Picture(5));
    }

    [Fact]
    public void Rocks_keep_four_cells_away_from_the_plateau()
    {
        using var rig = new GroundRig();
        var plateau = new CellRect(10, 10, 6, 6);

        var surface = PlanetSurface.Build(rig.Root, rig.Grid, plateau, Look(l => l.lavaRockDensity = 1f), 8, 2);

        var rocks = Named(surface, "rock").ToList();
        // The margin of 8 makes the area 6 + 16 = 22 cells wide, and the gap of 4 clears 6 + 8 =
        // 14 in the middle. At density 1 each remaining cell has a rock: 484 - 196 = 288.
        Assert.Equal((22 * 22) - (14 * 14), rocks.Count);
    }

    [Fact]
    public void Fog_is_soft_white_and_tiles_without_a_seam()
    {
        var fog = SurfaceFx.FogTexture(64, 9);

        Assert.Equal((TextureWrap.Repeat, "Fog"), (fog.Wrap, fog.Name));
        // Only alpha carries the fog pattern; the colour is white even where the pixel is fully
        // clear.
        Assert.All(fog.Pixels.ToArray(), p => Assert.Equal((255, 255, 255), (p.R, p.G, p.B)));
        Assert.Contains(fog.Pixels.ToArray(), p => p.A == 0);
        Assert.Contains(fog.Pixels.ToArray(), p => p.A > 100);
        float worstSeam = 0f;
        for (int i = 0; i < 64; i++)
        {
            // Under repeat wrapping, column 63 lies next to column 0 and row 63 next to row 0, so
            // a large alpha step between them would show as a line.
            worstSeam = MathF.Max(worstSeam, MathF.Abs(fog.GetPixel(0, i).A - fog.GetPixel(63, i).A));
            worstSeam = MathF.Max(worstSeam, MathF.Abs(fog.GetPixel(i, 0).A - fog.GetPixel(i, 63).A));
        }
        Assert.True(worstSeam < 40f, $"seam {worstSeam}");
    }

    [Fact]
    public void Layers_scroll_by_their_velocity_wrapped_into_one_tile_and_pulse_their_colour()
    {
        using var rig = new GroundRig();
        var surface = PlanetSurface.Build(rig.Root, rig.Grid, new CellRect(0, 0, 4, 4), Look(l => l.lavaFlowA = new Vector2(0.3f, -0.25f)), 2, 1);
        var fx = surface.GetComponent<SurfaceFx>()!;
        var lava = fx.Layers[0];

        rig.Host.RunFrames(10, 0.5f);

        var offset = lava.Mesh.Uvs[0] - lava.BaseUv[0];
        // Five seconds at (0.3, -0.25) move the layer by (1.5, -1.25). Wrapped into 0 to 1 this
        // leaves 0.5 and 0.75, so negative movement wraps upwards too.
        Assert.Equal(0.5f, offset.X, 3);
        Assert.Equal(0.75f, offset.Y, 3);
        Assert.Equal(4, fx.Layers.Count);
        Assert.NotEqual(lava.BaseColor.R, lava.Mesh.Colors[0].R);
        // The pulse changes the colour but must leave alpha alone.
        Assert.Equal(lava.BaseColor.A, lava.Mesh.Colors[0].A);
    }

    [Fact]
    public void A_mote_rate_of_zero_stops_and_clears_the_motes()
    {
        using var rig = new GroundRig();
        var camera = rig.Root.CreateChild("camera").AddComponent<Camera>();
        var motes = AmbientMotes.Ensure(camera)!;
        motes.Apply(new PlanetLook());
        // Three seconds give the emitter time to have living particles, without which the clearing
        // below would prove nothing.
        rig.Host.RunFrames(30, 0.1f);
        Assert.True(motes.Particles!.ParticleCount > 0);

        motes.Apply(new PlanetLook { moteRate = 0f });

        Assert.False(motes.Particles.IsPlaying);
        // Particles already in flight go at once, with no further frame run.
        Assert.Equal(0, motes.Particles.ParticleCount);
        // Ensure finds the component already on the camera, so repeated calls do not stack
        // emitters.
        Assert.Same(motes, AmbientMotes.Ensure(camera));
        Assert.Null(AmbientMotes.Ensure(null));
    }
}
