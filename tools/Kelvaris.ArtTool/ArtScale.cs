using System.Numerics;

namespace Kelvaris.ArtTool;

/// <summary>
/// The one place where the art's sizes and pivots are decided. World art (buildings, units, effects, drones) is
/// drawn at <see cref="PixelsPerUnit"/> pixels per world unit: a home cell, 1 × 0.5 world units, is a 128 × 64 pixel
/// diamond, and the default camera (6 world units above and below the centre of a 720-pixel window) shows it at
/// 60 × 30 pixels, so the art stays sharp up to the closest zoom.
/// </summary>
public static class ArtScale
{
    /// <summary>Pixels per world unit of every world sprite.</summary>
    public const float PixelsPerUnit = 128f;

    /// <summary>Screen pixels per world unit at the home scene's default zoom in a 720-pixel-high window.</summary>
    public const float DefaultZoomPixelsPerUnit = 60f;

    /// <summary>Side of a HUD or panel icon, in pixels.</summary>
    public const int IconSize = 128;

    /// <summary>Side of an avatar portrait, in pixels.</summary>
    public const int AvatarSize = 160;

    /// <summary>
    /// A building of footprint n is n world units wide: its picture is exactly that wide, with the footprint's lowest
    /// corner on the bottom row, so the footprint diamond (n wide, n / 2 high) fills the lower part of the picture.
    /// </summary>
    public static int BuildingWidth(int footprint) => (int)(footprint * PixelsPerUnit);

    /// <summary>The pivot of a building picture of this height: the centre of its footprint diamond.</summary>
    public static Vector2 BuildingPivot(int footprint, int height) => new(0.5f, footprint * PixelsPerUnit / 4f / height);

    /// <summary>Units stand on the bottom centre of their frame; the animator scales the frame to the unit's height.</summary>
    public static readonly Vector2 UnitPivot = new(0.5f, 0f);

    /// <summary>Frame height of a unit of this drawn height in world units.</summary>
    public static int UnitFrameHeight(float worldHeight) => (int)MathF.Round(worldHeight * PixelsPerUnit);

    /// <summary>Effects, particles, drones and icons turn and scale about their centre.</summary>
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
}
