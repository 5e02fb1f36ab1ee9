/*
 * Holds the settings that describe one planet, with no logic or checks of its own. A creator such
 * as AshfallArt fills the public fields in an object initializer, and PlanetSurface and BaseLife
 * read them through the matching properties. The properties return the fields' current values and
 * the same list objects, so a later change to a field or list is seen by the next reader.
 */
using System.Numerics;
using Kelvaris.Engine.Drawing;

namespace Kelvaris.Map;

/// <summary>
/// Every colour, texture, sprite list and density of one planet: what surrounds the plateau, how the air looks and
/// how the ground is dressed. A field left at its default keeps the plain look.
/// </summary>
public sealed class PlanetLook
{
    public string displayName = "Ashfall";
    public Texture? ground;
    public float cellsPerTexture = 4f;
    public Color groundTint = Color.White;
    public List<Sprite?> decals = [];
    public float decalDensity = 0.03f;
    public List<Sprite?> props = [];
    public float propDensity = 0.05f;
    public Color lockedTint = new(0.04f, 0.04f, 0.09f, 0.6f);
    public Color outsideVeil = new(0.03f, 0.03f, 0.07f, 0.65f);
    public Color outsideDecorTint = new(0.45f, 0.45f, 0.53f, 1f);
    public float lockIconHeight = 0.7f;
    public float lockIconAlpha = 0.55f;
    /// <summary>
    /// Null makes PlanetSurface.Build return a bare surface, without rocks, fog, cliffs or rim
    /// either.
    /// </summary>
    public Texture? lava;
    public float lavaCellsPerTexture = 6f;
    /// <summary>
    /// In texture repeats per second: 0.018 takes about 56 seconds to scroll one full repeat. The
    /// second flow runs another way so that the two lava layers slide across each other.
    /// </summary>
    public Vector2 lavaFlowA = new(0.018f, 0.007f);
    public Vector2 lavaFlowB = new(-0.011f, 0.016f);
    public float lavaOverlayAlpha = 0.45f;
    /// <summary>
    /// Null entries are allowed and leave a gap where they are picked.
    /// </summary>
    public List<Sprite?> cliffs = [];
    /// <summary>
    /// Must be above zero, since it also sets the step from one cliff to the next.
    /// </summary>
    public float cliffWidthCells = 3.2f;
    public float cliffTopOverlap = 0.32f;
    public List<Sprite?> rimCrystals = [];
    /// <summary>
    /// Chance per cell of edge, so 20 cells give 4 or 5 crystals on average.
    /// </summary>
    public float rimCrystalChance = 0.22f;
    public List<Sprite?> lavaRocks = [];
    public float lavaRockDensity = 0.012f;
    /// <summary>
    /// An alpha of 0.01 or less leaves the fog out; rimGlow and buildingGlow follow the same rule.
    /// </summary>
    public Color fogColor = new(0.75f, 0.7f, 0.95f, 0.22f);
    public Color rimGlow = new(1f, 0.45f, 0.15f, 0.35f);
    public Color cameraBackground = new(0.12f, 0.1f, 0.2f, 1f);
    public Color moteColor = new(1f, 0.6f, 0.3f, 0.8f);
    public float moteRate = 9f;
    public Color buildingGlow = new(1f, 0.65f, 0.3f, 0.22f);

    public string DisplayName => displayName;
    public Texture? Ground => ground;
    public float CellsPerTexture => cellsPerTexture;
    public Color GroundTint => groundTint;
    public IReadOnlyList<Sprite?> Decals => decals;
    public float DecalDensity => decalDensity;
    public IReadOnlyList<Sprite?> Props => props;
    public float PropDensity => propDensity;
    public Color LockedTint => lockedTint;
    public Color OutsideVeil => outsideVeil;
    public Color OutsideDecorTint => outsideDecorTint;
    public float LockIconHeight => lockIconHeight;
    public float LockIconAlpha => lockIconAlpha;
    public Texture? Lava => lava;
    public float LavaCellsPerTexture => lavaCellsPerTexture;
    public Vector2 LavaFlowA => lavaFlowA;
    public Vector2 LavaFlowB => lavaFlowB;
    public float LavaOverlayAlpha => lavaOverlayAlpha;
    public IReadOnlyList<Sprite?> Cliffs => cliffs;
    public float CliffWidthCells => cliffWidthCells;
    public float CliffTopOverlap => cliffTopOverlap;
    public IReadOnlyList<Sprite?> RimCrystals => rimCrystals;
    public float RimCrystalChance => rimCrystalChance;
    public IReadOnlyList<Sprite?> LavaRocks => lavaRocks;
    public float LavaRockDensity => lavaRockDensity;
    public Color FogColor => fogColor;
    public Color RimGlow => rimGlow;
    public Color CameraBackground => cameraBackground;
    public Color MoteColor => moteColor;
    public float MoteRate => moteRate;
    public Color BuildingGlow => buildingGlow;
}
