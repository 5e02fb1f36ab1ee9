using Kelvaris.Army;
using Kelvaris.ArtTool.Buildings;
using Kelvaris.ArtTool.Output;
using Kelvaris.ArtTool.Units;
using Kelvaris.Buildings;
using Kelvaris.Content;
using Kelvaris.Engine.Logging;
using Kelvaris.Engine.Resources;

namespace Kelvaris.ArtTool;

/// <summary>Reads the definition assets for what to draw (footprints, levels, unit heights) and writes every picture.</summary>
public static class ArtGenerator
{
    public static (int Count, long Bytes) Run(string contentRoot, string outputRoot)
    {
        var resources = ContentAssets.Prepare(new ResourceStore(contentRoot, new Logger(isDebugBuild: false)));
        var buildings = resources.Load<BuildingCatalog>("Buildings/BuildingCatalog") ?? throw new InvalidOperationException("No building catalog under " + contentRoot);
        var units = resources.Load<UnitCatalog>("Units/UnitCatalog") ?? throw new InvalidOperationException("No unit catalog under " + contentRoot);
        var artFolder = Path.Combine(outputRoot, ArtPaths.Root);
        if (Directory.Exists(artFolder))
            Directory.Delete(artFolder, recursive: true);
        var writer = new ArtWriter(outputRoot);
        BuildingArt.Write(writer, buildings);
        UnitArt.Write(writer, units);
        Icons.IconArt.Write(writer);
        World.WorldMarkerArt.Write(writer);
        Effects.EffectArt.Write(writer);
        Avatars.AvatarArt.Write(writer);
        return (writer.Written, writer.Bytes);
    }

    /// <summary>A contact sheet of the pictures whose path contains the filter, at the given world zoom.</summary>
    public static void Sheet(string contentRoot, string file, float worldPixelsPerUnit, string filter = "")
    {
        var sheet = new ContactSheet(contentRoot, worldPixelsPerUnit);
        sheet.AddArt(filter);
        sheet.Save(file);
    }

    /// <summary>The content folder of the repository the tool runs in (the folder with Kelvaris.sln, or above it).</summary>
    public static string FindContentRoot(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Kelvaris.sln")))
                return Path.Combine(dir.FullName, "client", "content");
        }

        throw new InvalidOperationException("Run the art tool inside the Kelvaris repository.");
    }
}
