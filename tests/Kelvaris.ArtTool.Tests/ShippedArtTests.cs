/*
 * Checks the pictures in the content folder against the measures in ArtScale and the catalogs:
 * that they load, have the right size and pivot, and are opaque or clear where the game relies on
 * it. Pictures are loaded through ArtRig by resource path, and pixel rows count from the bottom.
 * The theories take their cases from the catalogs and the marker table, so a new building, unit or
 * marker is tested without a change here. The last test runs the art generator into a temporary
 * folder and compares its files with the committed ones byte for byte.
 */
using Kelvaris.Army;
using Kelvaris.Buildings;
using Kelvaris.Profile;

namespace Kelvaris.ArtTool.Tests;

/// <summary>Every picture the definition assets name is shipped, decodes, and has the size and pivot its view expects.</summary>
public sealed class ShippedArtTests
{
    private readonly ArtRig _rig = new();

    /// <summary>
    /// MemberData needs a static member, so this builds a rig of its own instead of using _rig.
    /// </summary>
    public static TheoryData<string> BuildingIds => new(new ArtRig().Buildings.Buildings.Select(b => b!.Id!));

    public static TheoryData<string> UnitIds => new(new ArtRig().Units.Units.Select(u => u!.Id!));

    [Fact]
    public void Every_picture_the_assets_name_exists_and_decodes()
    {
        var named = _rig.NamedPictures().ToList();
        // The pattern fails for a missing picture as well as for an empty one. Failures are
        // collected first, so one run reports them all with their owners.
        var missing = named.Where(n => _rig.Load(n.Path) is not { Width: > 0, Height: > 0 }).Select(n => $"{n.Owner}: {n.Path}").ToList();

        Assert.Empty(missing);
        // Guards the check above, which would also pass if hardly any pictures were named.
        Assert.True(named.Count > 200, $"only {named.Count} pictures named");
    }

    [Theory]
    [MemberData(nameof(BuildingIds))]
    public void Every_level_of_a_building_has_a_picture_whose_footprint_diamond_fills_its_cells(string id)
    {
        var building = _rig.Buildings.Find(id)!;
        int n = building.Footprint;

        for (var level = 1; level <= building.MaxLevel; level++)
        {
            var path = building.SpriteAt(level)!;
            var picture = _rig.Load(path)!;
            Assert.Equal(ArtScale.BuildingWidth(n), picture.Width);
            Assert.Equal(ArtScale.PixelsPerUnit, picture.PixelsPerUnit);
            Assert.Equal(0.5f, picture.Pivot.X);
            // A footprint of n cells is a diamond n units wide and n / 2 high, so its centre lies
            // n / 4 units above the bottom: half a unit for n = 2. The pivot is a fraction of the
            // height and is turned into pixels first; the tolerance absorbs float rounding.
            Assert.Equal(n * ArtScale.PixelsPerUnit / 4f, picture.Pivot.Y * picture.Height, 0.01f);
            AssertDiamondFills(picture, n, path);
        }

        // Compares paths, not pixels: no two levels may name the same picture.
        Assert.Equal(building.MaxLevel, Enumerable.Range(1, building.MaxLevel).Select(building.SpriteAt).Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(BuildingIds))]
    public void A_glow_mask_covers_the_same_rectangle_as_every_level_of_its_building(string id)
    {
        var building = _rig.Buildings.Find(id)!;
        var mask = _rig.Load(building.WorkFx!.GlowMask!)!;

        foreach (var level in Enumerable.Range(1, building.MaxLevel))
        {
            var body = _rig.Load(building.SpriteAt(level)!)!;
            // The mask is laid over the body's rectangle, so a difference in size or pivot would
            // shift the glow.
            Assert.Equal((body.Width, body.Height, body.Pivot), (mask.Width, mask.Height, mask.Pivot));
        }
    }

    [Theory]
    [MemberData(nameof(BuildingIds))]
    public void Work_particles_and_parts_sit_on_the_building_at_every_level(string id)
    {
        var building = _rig.Buildings.Find(id)!;
        // Emitters and parts are reduced to sprite and anchor, so one loop checks both; the sprite
        // only serves the failure message.
        var anchors = building.WorkFx!.Emitters.Select(e => (e!.Sprite, e.Anchor)).Concat(building.WorkFx.Parts.Select(p => (p!.Sprite, p.Anchor)));

        foreach (var (sprite, anchor) in anchors)
        {
            foreach (var level in Enumerable.Range(1, building.MaxLevel))
            {
                var body = _rig.Load(building.SpriteAt(level)!)!;
                int x = (int)(anchor.X * body.Width), y = (int)(anchor.Y * body.Height);
                // Looks at the 9 by 9 pixels around the anchor, so a small gap in the art does not
                // fail the test. Clamping keeps the reads inside the picture: an anchor of 1 gives
                // x = Width, one past the last column.
                var near = from dx in Enumerable.Range(-4, 9) from dy in Enumerable.Range(-4, 9) select body.AlphaAt(Math.Clamp(x + dx, 0, body.Width - 1), Math.Clamp(y + dy, 0, body.Height - 1));
                Assert.True(near.Any(a => a > 200), $"{id} level {level}: {sprite} sits at ({x}, {y}) off the building");
            }
        }
    }

    [Theory]
    [MemberData(nameof(UnitIds))]
    public void A_unit_has_walk_and_attack_frames_in_all_five_facings_standing_on_the_bottom_centre_of_the_frame(string id)
    {
        var unit = _rig.Units.Find(id)!;
        var set = unit.AnimationSet!;
        int height = ArtScale.UnitFrameHeight(set.WorldHeight);
        // The row where the unit's paint is looked for. A hovering unit floats, so its row is a
        // sixth of the frame up, row 16 in a frame of 96; others are checked at row 3, close to
        // the bottom.
        int lowest = set.HoverHeight > 0f ? height / 6 : 3;

        Assert.True(set.IsComplete);
        foreach (var facing in Enum.GetValues<DrawnFacing>())
        {
            Assert.True(set.TryGetClip(facing, out var clip));
            // One frame would not show a walk, so at least two are required; a single attack frame
            // is enough.
            Assert.True(clip!.Walk.Count >= 2, $"{id} {facing}: {clip.Walk.Count} walk frames");
            Assert.NotEmpty(clip.Attack);
            foreach (var frame in clip.Walk.Concat(clip.Attack))
            {
                var picture = _rig.Load(frame!)!;
                Assert.Equal(height, picture.Height);
                Assert.Equal(ArtScale.UnitPivot, picture.Pivot);
                // One pixel with any opacity in that row is enough; rows below it are not checked.
                Assert.Contains(Enumerable.Range(0, picture.Width), x => picture.AlphaAt(x, lowest) > 0);
            }
        }
    }

    [Fact]
    public void The_twelve_avatars_are_distinct_square_portraits_and_the_lock_and_no_photo_pictures_exist()
    {
        Assert.Equal(AvatarCatalog.MaxCount, _rig.Avatars.Count);
        var portraits = Enumerable.Range(1, _rig.Avatars.Count).Select(i => _rig.Load(_rig.Avatars.Get(i)!)!).ToList();

        Assert.All(portraits, p => Assert.Equal((ArtScale.AvatarSize, ArtScale.AvatarSize), (p.Width, p.Height)));
        // Equal digests mean equal pixels, so one portrait saved under two names is caught.
        Assert.Equal(portraits.Count, portraits.Select(p => p.Digest()).Distinct().Count());
        // Id 0 has to fall back to the no-photo picture, since portraits start at 1.
        Assert.Equal(_rig.Avatars.NoPhoto, _rig.Avatars.Get(0));
        Assert.NotNull(_rig.Load(_rig.Avatars.LockIcon!));
    }

    public static TheoryData<string> WorldMarkers => new(World.WorldMarkerArt.Markers.Keys);

    [Theory]
    [MemberData(nameof(WorldMarkers))]
    public void A_world_marker_stands_on_its_bottom_row_with_its_pivot_on_its_ground(string name)
    {
        var picture = _rig.Load(ArtPaths.WorldMarker(name))!;
        int n = World.WorldMarkerArt.Markers[name].Footprint;
        // The pivot as a pixel. The row counts from the bottom, as AlphaAt expects.
        int px = picture.Width / 2, py = (int)(picture.Pivot.Y * picture.Height);

        // A marker is eight pixels wider than a building of the same footprint.
        Assert.Equal(ArtScale.BuildingWidth(n) + 8, picture.Width);
        Assert.Equal(0.5f, picture.Pivot.X);
        Assert.True(picture.AlphaAt(px, py) > 200, $"{name}: the pivot ({px}, {py}) is off the base");
        // Together with the next line this pins the lower edge: something visible in row 4,
        // nothing in row 2. Alpha up to 6 counts as clear, so faint traces are ignored.
        Assert.Contains(Enumerable.Range(0, picture.Width), x => picture.AlphaAt(x, 4) > 6);
        Assert.DoesNotContain(Enumerable.Range(0, picture.Width), x => picture.AlphaAt(x, 2) > 6);
    }

    [Fact]
    public void Every_icon_is_a_distinct_square_turning_about_its_centre()
    {
        var icons = Icons.IconArt.Icons.Keys.Select(name => _rig.Load(ArtPaths.Icon(name))!).ToList();

        // With the pivot in the centre, an icon turns in place instead of swinging around a
        // corner.
        Assert.All(icons, p => Assert.Equal((ArtScale.IconSize, ArtScale.IconSize, ArtScale.Centre), (p.Width, p.Height, p.Pivot)));
        Assert.Equal(icons.Count, icons.Select(p => p.Digest()).Distinct().Count());
    }

    [Fact]
    public void The_tool_writes_exactly_the_committed_pictures()
    {
        // A new GUID gives the run a folder of its own, so runs at the same time do not mix their
        // files.
        var output = Path.Combine(Path.GetTempPath(), "kelvaris-art-" + Guid.NewGuid().ToString("N"));
        try
        {
            ArtGenerator.Run(ArtRig.ContentRoot, output);

            var files = Files(ArtRig.ContentRoot);
            // Comes before the byte comparison: it catches missing and extra files, and ensures
            // that each file read below exists on both sides.
            Assert.Equal(files, Files(output));
            var differing = files.Where(f => !File.ReadAllBytes(Path.Combine(ArtRig.ContentRoot, f)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(output, f)))).ToList();
            Assert.Empty(differing);
        }
        finally
        {
            Directory.Delete(output, recursive: true);
        }
    }

    /// <summary>
    /// The footprint's lower half is opaque wherever it lies inside the diamond (a margin of a few pixels in), and
    /// clear below the diamond's two lower edges, so the picture covers its cells exactly.
    /// </summary>
    private static void AssertDiamondFills(Picture picture, int n, string path)
    {
        // Half the diamond's width in pixels; quarter is half its height, the row of its left and
        // right corners.
        float half = n * ArtScale.PixelsPerUnit / 2f;
        float quarter = half / 2f;
        // Samples every third column and leaves out four pixels at either side.
        for (var x = 4; x < picture.Width - 4; x += 3)
        {
            float dx = MathF.Abs(x + 0.5f - half);
            // The lower edges rise one pixel for two across, so the edge lies dx / 2 above the
            // bottom. With half = 64 and x = 31, dx is 32.5 and the edge 16.25, so row 21 must be
            // opaque and row 13 clear.
            float edge = dx / 2f;
            int inside = (int)MathF.Ceiling(edge + 4f);
            int outside = (int)MathF.Floor(edge - 3f);
            // Near the side corners the inner row reaches the upper half, which is not tested.
            if (inside < quarter)
                Assert.True(picture.AlphaAt(x, inside) > 200, $"{path}: hole at ({x}, {inside}) inside the footprint");
            // Near the middle the edge is less than three pixels up, so there is no row beneath it
            // to test: with half = 64, x = 64 gives -3.
            if (outside >= 0)
                Assert.True(picture.AlphaAt(x, outside) < 40, $"{path}: paint at ({x}, {outside}) outside the footprint");
        }
    }

    /// <summary>
    /// Paths relative to the root, with forward slashes and in ordinal order, make lists from two
    /// roots comparable on any platform. Content outside the art folder is left out.
    /// </summary>
    private static string[] Files(string root) =>
        Directory.EnumerateFiles(Path.Combine(root, ArtPaths.Root), "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/')).Order(StringComparer.Ordinal).ToArray();
}
