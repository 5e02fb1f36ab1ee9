using Kelvaris.Art;
using Kelvaris.Engine.Drawing;

namespace Kelvaris.Buildings;

/// <summary>
/// The pictures of the buildings: the sprite a definition names for a level, and where it names none an isometric
/// block drawn in code that fills the footprint, coloured by kind and taller with every level. Pictures are made
/// once per building and level.
/// </summary>
public sealed class BuildingArt
{
    private static readonly Color Outline = new(0.09f, 0.08f, 0.12f, 1f);

    private readonly Dictionary<(string Id, int Level), Sprite> _blocks = [];
    private readonly Func<string, Sprite?> _load;

    /// <param name="load">Loads a sprite by resource path; null when the file is missing.</param>
    public BuildingArt(Func<string, Sprite?>? load = null) => _load = load ?? (_ => null);

    public Sprite? For(BuildingDefinition definition, int level)
    {
        ArgumentNullException.ThrowIfNull(definition);
        if (definition.SpriteAt(level) is { } path && _load(path) is { } sprite)
            return sprite;
        int shown = Math.Clamp(level, 1, Math.Max(1, definition.MaxLevel));
        var key = (definition.Id ?? "", shown);
        if (!_blocks.TryGetValue(key, out var block))
            _blocks[key] = block = Block(definition, shown);
        return block;
    }

    private static Sprite Block(BuildingDefinition definition, int level)
    {
        int footprint = Math.Max(1, definition.Footprint);
        var top = TopColour(definition);
        int width = (int)(PlaceholderArt.PixelsPerUnit * footprint);
        int depth = (int)((28 + (10 * level)) * footprint * (definition.IsStation ? 1.4f : 1f));
        return PlaceholderArt.CreateIsoBox(width, depth, top, Shade(top, 0.72f), Shade(top, 0.52f), Outline);
    }

    private static Color TopColour(BuildingDefinition definition) => definition switch
    {
        { IsStation: true } => new Color(0.36f, 0.78f, 0.86f),
        { IsDroneHub: true } => new Color(0.62f, 0.5f, 0.9f),
        { Produces: true } => new Color(0.96f, 0.66f, 0.24f),
        { HasStorage: true } => new Color(0.86f, 0.8f, 0.6f),
        { CanTrain: true } => new Color(0.5f, 0.78f, 0.42f),
        _ when definition.Category == BuildingCategoryKind.Defense => new Color(0.9f, 0.36f, 0.32f),
        _ => new Color(0.7f, 0.7f, 0.74f),
    };

    private static Color Shade(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);
}
