/*
 * Loads the game's content from client/content and gives tests the catalogs and the decoded
 * sprites. The constructor prepares a resource store, builds the image loader on it, then reads
 * the building, unit and avatar catalogs through the same store. NamedPictures walks those
 * catalogs and the UI templates and yields resource paths without the .png ending; Load turns such
 * a path into a Picture, which answers questions about its size, pivot and pixels. The two root
 * paths are static, so they are found once and shared by all rigs.
 */
using Kelvaris.Army;
using Kelvaris.Buildings;
using Kelvaris.Content;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Logging;
using Kelvaris.Engine.Resources;
using Kelvaris.Profile;

namespace Kelvaris.ArtTool.Tests;

/// <summary>The shipped content with its definition assets loaded, and the pictures they name decoded by the game's own loader.</summary>
public sealed class ArtRig
{
    /// <summary>
    /// Must stay above ContentRoot: static initializers run in textual order, and ContentRoot would
    /// otherwise combine a null root and throw.
    /// </summary>
    public static readonly string RepoRoot = FindRoot();

    public static readonly string ContentRoot = Path.Combine(RepoRoot, "client", "content");

    public ArtRig()
    {
        var logger = new Logger(isDebugBuild: false);
        // The loads below go through the store that Prepare returns, so it has to run before a
        // catalog is read.
        Resources = ContentAssets.Prepare(new ResourceStore(ContentRoot, logger));
        Images = new ImageAssets(Resources, logger);
        Buildings = Resources.Load<BuildingCatalog>("Buildings/BuildingCatalog")!;
        Units = Resources.Load<UnitCatalog>("Units/UnitCatalog")!;
        Avatars = Resources.LoadJson<AvatarCatalog>(AvatarCatalog.ResourcePath)!;
    }

    public ResourceStore Resources { get; }

    public ImageAssets Images { get; }

    public BuildingCatalog Buildings { get; }

    public UnitCatalog Units { get; }

    public AvatarCatalog Avatars { get; }

    public static string ScreenshotPath(string name)
    {
        var folder = Path.Combine(RepoRoot, "TestResults", "screenshots");
        // Creating a folder that already exists does nothing, so callers may ask for paths in any
        // order.
        Directory.CreateDirectory(folder);
        return Path.Combine(folder, name);
    }

    /// <summary>The sprite at a resource path as the game loads it (pivot and scale from its settings); null when missing.</summary>
    public Picture? Load(string path) => Images.LoadSprite(path) is { } sprite ? new Picture(sprite) : null;

    /// <summary>Every picture path a definition asset names, with what names it.</summary>
    public IEnumerable<(string Owner, string Path)> NamedPictures()
    {
        // OfType also drops null entries, so an empty slot in the catalog is skipped here instead
        // of throwing.
        foreach (var b in Buildings.Buildings.OfType<BuildingDefinition>())
        {
            foreach (var p in BuildingPictures(b))
                yield return (b.Id!, p);
            foreach (var w in b.AllWeapons)
            {
                foreach (var p in WeaponPictures(w))
                    yield return (b.Id + " weapon", p);
            }
        }

        foreach (var u in Units.Units.OfType<UnitDefinition>())
        {
            if (u.Sprite is { } still)
                yield return (u.Id!, still);
            // A unit without an animation set falls back to an empty list and names no frames.
            foreach (var clip in u.AnimationSet?.Directions.OfType<DirectionClip>() ?? [])
            {
                foreach (var frame in clip.Walk.Concat(clip.Attack).OfType<string>())
                    yield return (u.Id + " " + clip.Facing, frame);
            }

            if (u.Weapon is { } weapon)
            {
                foreach (var p in WeaponPictures(weapon))
                    yield return (u.Id + " weapon", p);
            }
        }

        // Avatar ids start at 1; id 0 stands for the no-photo picture, which is yielded separately
        // below.
        for (var id = 1; id <= Avatars.Count; id++)
            yield return ("avatar " + id, Avatars.Get(id)!);
        yield return ("no photo", Avatars.NoPhoto!);
        yield return ("lock", Avatars.LockIcon!);
        foreach (var p in TemplatePictures())
            yield return ("ui", p);
    }

    public static IEnumerable<string> BuildingPictures(BuildingDefinition b)
    {
        // Nulls are gathered along with real paths and filtered once at the end. A path used by
        // several levels or parts comes out several times, so callers that count pictures apply
        // Distinct.
        var paths = new List<string?> { b.Sprite, b.WorkFx?.GlowMask };
        paths.AddRange(b.Levels.Select(l => l?.Sprite));
        paths.AddRange(b.WorkFx?.Emitters.Select(e => e?.Sprite) ?? []);
        paths.AddRange(b.WorkFx?.Parts.SelectMany(p => new[] { p?.Sprite, p?.Muzzle, p?.Hit }) ?? []);
        return paths.OfType<string>();
    }

    private static IEnumerable<string> WeaponPictures(WeaponDefinition w) => new[] { w.ProjectileSprite, w.MuzzleFlashSprite }.OfType<string>();

    /// <summary>Images that the UI templates and style sheets name with url(…), when there are any.</summary>
    private static IEnumerable<string> TemplatePictures()
    {
        var ui = Path.Combine(ContentRoot, "ui");
        // Enumerating a folder that does not exist would throw, so content without UI templates
        // ends the sequence here.
        if (!Directory.Exists(ui))
            yield break;
        foreach (var file in Directory.EnumerateFiles(ui, "*.*", SearchOption.AllDirectories).Where(f => f.EndsWith(".css", StringComparison.Ordinal) || f.EndsWith(".ui.xml", StringComparison.Ordinal)))
        {
            var text = File.ReadAllText(file);
            // The next search starts four characters on, the length of "url(", so the loop moves
            // past the hit it has just handled.
            for (int at = text.IndexOf("url(", StringComparison.Ordinal); at >= 0; at = text.IndexOf("url(", at + 4, StringComparison.Ordinal))
            {
                int end = text.IndexOf(')', at);
                // Cuts out what stands between the brackets and strips quotes and spaces:
                // url('a/b.png') gives a/b.png here and is yielded as a/b.
                var path = text[(at + 4)..end].Trim('\'', '"', ' ');
                // Paths that start with "project:" are left out. The .png ending is cut because
                // resource paths are written without it.
                if (!path.StartsWith("project:", StringComparison.Ordinal))
                    yield return path.EndsWith(".png", StringComparison.Ordinal) ? path[..^4] : path;
            }
        }
    }

    private static string FindRoot()
    {
        // Climbs from the test binaries' folder until a folder holds the solution file. Parent is
        // null at the top of the drive, which ends the loop and leads to the exception; as this
        // runs in a static initializer, tests see it wrapped in a TypeInitializationException.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Kelvaris.sln")))
                return dir.FullName;
        }

        throw new InvalidOperationException("The tests run inside the repository.");
    }
}

/// <summary>A loaded sprite with the questions the tests ask of its pixels.</summary>
public sealed class Picture(Sprite sprite)
{
    public int Width => (int)sprite.Rect.Width;

    public int Height => (int)sprite.Rect.Height;

    public System.Numerics.Vector2 Pivot => sprite.Pivot;

    public float PixelsPerUnit => sprite.PixelsPerUnit;

    /// <summary>Opacity at a pixel counted from the bottom left, as the sprite's rectangle counts.</summary>
    public byte AlphaAt(int x, int yFromBottom) => sprite.Texture.GetPixel(x, yFromBottom).A;

    /// <summary>
    /// Hashes the decoded pixels, not the file, so two files that are encoded differently but look
    /// the same get the same digest. Width and height are not part of it.
    /// </summary>
    public string Digest() => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Runtime.InteropServices.MemoryMarshal.AsBytes(sprite.Texture.Pixels)));
}
