using Kelvaris.ArtTool.Drawing;
using Kelvaris.ArtTool.Output;
using Kelvaris.Buildings;
using SkiaSharp;

namespace Kelvaris.ArtTool.Buildings;

/// <summary>
/// Every level of every building of the catalog, and each kind's glow mask. All pictures of one kind share one
/// canvas, tall enough for its last level, so the glow mask and the work animation's anchors line up at every level.
/// </summary>
public static class BuildingArt
{
    private const int Margin = 14;

    private static readonly Dictionary<string, BuildingModel> Models = new(StringComparer.Ordinal)
    {
        ["command_station"] = new CommandStationModel(),
        ["regolith_extractor"] = new ExtractorModel(),
        ["deep_drill"] = new DeepDrillModel(),
        ["regolith_silo"] = new SiloModel(),
        ["drone_hub"] = new DroneHubModel(),
        ["barracks"] = new BarracksModel(),
        ["vehicle_bay"] = new VehicleBayModel(),
        ["pulse_turret"] = new PulseTurretModel(),
        ["rail_cannon"] = new RailCannonModel(),
    };

    public static bool Knows(string id) => Models.ContainsKey(id);

    public static void Write(ArtWriter writer, BuildingCatalog catalog)
    {
        foreach (var definition in catalog.Buildings)
        {
            if (definition?.Id is not { } id || !Models.TryGetValue(id, out var model))
                continue;
            int n = Math.Max(1, definition.Footprint);
            int levels = Math.Max(1, definition.MaxLevel);
            int height = HeightFor(model, n, levels);
            for (var level = 1; level <= levels; level++)
            {
                using var body = Paint(n, height, d => Body(d, model, n, level, levels));
                writer.Write(ArtPaths.Building(id, level), body, ArtScale.BuildingPivot(n, height));
            }

            using var glow = Paint(n, height, d => model.Lights(d, n));
            writer.Write(ArtPaths.GlowMask(id), glow, ArtScale.BuildingPivot(n, height));
        }
    }

    /// <summary>A building picture: the footprint's lowest corner at the bottom centre of the canvas.</summary>
    public static SKBitmap Paint(int n, int height, Action<Drawing3D> build)
    {
        int width = ArtScale.BuildingWidth(n);
        var drawing = new Drawing3D();
        build(drawing);
        return Canvas.Paint(width, height, c => drawing.Paint(c, new IsoCamera(new SKPoint(width / 2f, height))));
    }

    public static void Body(Drawing3D d, BuildingModel model, int n, int level, int levels)
    {
        model.Foundation(d, n, BuildingModel.Trim(level, levels));
        model.Body(d, n, level, levels);
    }

    private static int HeightFor(BuildingModel model, int n, int levels)
    {
        int tall = (n * 64) + 900;
        using var probe = Paint(n, tall, d => Body(d, model, n, levels, levels));
        int used = tall - Canvas.TopRow(probe) + Margin;
        return (used + 3) / 4 * 4;
    }
}
