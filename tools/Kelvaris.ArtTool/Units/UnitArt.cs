/*
 * Renders the frames of each catalogued unit that has a model here and passes them to the
 * ArtWriter. For each unit, Write derives one frame size, then goes through facings and poses;
 * Paint builds the model turned to the facing and fits a camera to it. All frames of a unit share
 * size, scale and pivot, so the unit does not jump or change size between frames.
 */
using Kelvaris.Army;
using Kelvaris.ArtTool.Drawing;
using Kelvaris.ArtTool.Output;
using SkiaSharp;

namespace Kelvaris.ArtTool.Units;

/// <summary>
/// Walk and attack frames of every unit in the five drawn facings (the animator mirrors the other three), and each
/// unit's still picture (its standing south frame) for cards and fallbacks.
/// </summary>
public static class UnitArt
{
    private const float Margin = 2f;

    /// <summary>
    /// Keyed by unit id, case-sensitively. One instance serves all frames, so models must hold no
    /// state between Build calls.
    /// </summary>
    private static readonly Dictionary<string, UnitModel> Models = new(StringComparer.Ordinal)
    {
        ["trooper"] = new TrooperModel(),
        ["ranger"] = new RangerModel(),
        ["crawler"] = new CrawlerModel(),
        ["skimmer"] = new SkimmerModel(),
    };

    /// <summary>Which way the model's nose points, in art space, for each drawn facing.</summary>
    public static float Yaw(DrawnFacing facing) => facing switch
    {
        DrawnFacing.S => 225f,
        DrawnFacing.SE => 270f,
        DrawnFacing.E => 315f,
        DrawnFacing.NE => 0f,
        _ => 45f,
    };

    public static bool Knows(string id) => Models.ContainsKey(id);

    /// <summary>
    /// Throws for an id without a model, so check Knows first.
    /// </summary>
    public static (int Walk, int Attack) ClipLengths(string id) => (Models[id].WalkFrames, Models[id].AttackFrames);

    public static void Write(ArtWriter writer, UnitCatalog catalog)
    {
        foreach (var unit in catalog.Units)
        {
            // Entries that are null, lack an id or have no model are skipped without output.
            if (unit?.Id is not { } id || !Models.TryGetValue(id, out var model))
                continue;
            int height = ArtScale.UnitFrameHeight(unit.AnimationSet?.WorldHeight ?? 0.6f);
            // Rounding the half width keeps the width even, so the centre falls on a whole pixel:
            // height 90 at aspect 1.15 gives 103.5, stored as 104.
            int width = (int)MathF.Round(height * model.Aspect / 2f) * 2;
            foreach (var facing in Enum.GetValues<DrawnFacing>())
            {
                for (var i = 0; i < model.WalkFrames; i++)
                    Write(writer, ArtPaths.UnitFrame(id, facing, "walk", i), model, facing, UnitPose.Walk(i, model.WalkFrames), width, height);
                for (var i = 0; i < model.AttackFrames; i++)
                    Write(writer, ArtPaths.UnitFrame(id, facing, "attack", i), model, facing, UnitPose.Attack(i), width, height);
            }

            // Attack frame 0 has no flash or recoil, so it doubles as the standing pose; a trooper
            // holds the gun raised in it.
            Write(writer, ArtPaths.UnitStill(id), model, DrawnFacing.S, UnitPose.Attack(0), width, height);
        }
    }

    private static void Write(ArtWriter writer, string path, UnitModel model, DrawnFacing facing, UnitPose pose, int width, int height)
    {
        using var frame = Paint(model, facing, pose, width, height);
        writer.Write(path, frame, ArtScale.UnitPivot);
    }

    /// <summary>
    /// The caller owns the returned bitmap and must dispose it.
    /// </summary>
    public static SKBitmap Paint(UnitModel model, DrawnFacing facing, UnitPose pose, int width, int height)
    {
        var drawing = new Drawing3D();
        model.Build(new UnitRig(drawing, Yaw(facing)), pose);
        // The factor is a quarter of the square root of two: a ground distance along the diagonal,
        // halved vertically by the camera's tilt.
        float depth = model.Reach * 0.35355338f;
        // Takes the smaller of the height and width fits so neither overflows. For reach 0.64 and
        // width 130, the width allows (65 - 2) / 0.4525, about 139 pixels per unit.
        float scale = MathF.Min((height - Margin - Margin) / ((model.Top * IsoCamera.HeightFactor) + (2f * depth)), ((width / 2f) - Margin) / (model.Reach * 0.70710677f));
        // Distance from the origin down to the lowest ground edge. The 0.8 matches the flattening
        // of the rig's shadow; a trooper gets 0.24 * 0.8 * 0.354, about 0.068. The camera origin
        // is raised by this much so that edge meets the bottom row.
        float below = (model.Grounded ? model.ShadowRadius * 0.8f : model.Reach * 0.8f) * 0.35355338f;
        var camera = new IsoCamera(new SKPoint(width / 2f, height - 1f - (below * scale)), scale);
        return Canvas.Paint(width, height, c => drawing.Paint(c, camera));
    }
}
