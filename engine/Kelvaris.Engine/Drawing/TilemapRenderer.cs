using System.Numerics;

namespace Kelvaris.Engine.Drawing;

/// <summary>
/// Draws the <see cref="Tilemap"/> on its object as one draw-list item; inside it the tiles go from the back
/// (higher world y) to the front, then by cell from left to right.
/// </summary>
public sealed class TilemapRenderer : Renderer
{
    private readonly List<(GridCell Cell, Sprite Sprite)> _ordered = [];
    private int _orderedVersion = -1;
    private Tilemap? _orderedMap;

    public Tilemap? Tilemap => SceneObject.GetComponent<Tilemap>();

    public override Bounds Bounds
    {
        get
        {
            Tilemap? map = Tilemap;
            Matrix3x2 world = Transform.WorldMatrix;
            return map is null || map.Count == 0 ? new Bounds(world.Translation, Vector2.Zero) : map.LocalBounds.Transform(world);
        }
    }

    public override void Draw(IDrawSink sink)
    {
        Tilemap? map = Tilemap;
        if (map is null || map.Count == 0)
            return;
        Refresh(map);
        Matrix3x2 world = Transform.WorldMatrix;
        foreach ((GridCell cell, Sprite sprite) in _ordered)
        {
            Matrix3x2 at = Matrix3x2.CreateTranslation(map.CellCenterLocal(cell)) * world;
            sink.DrawQuad(sprite.Texture, Quad.FromBox(sprite.Bounds, sprite.UvRect, at, map.Color));
        }
    }

    private void Refresh(Tilemap map)
    {
        if (_orderedMap == map && _orderedVersion == map.Version)
            return;
        _ordered.Clear();
        foreach ((GridCell cell, Sprite sprite) in map.Tiles)
            _ordered.Add((cell, sprite));
        // Higher on screen first (larger x + y on the diamond), then left to right (smaller x − y); unique per cell.
        _ordered.Sort((a, b) =>
        {
            int c = (b.Cell.X + b.Cell.Y).CompareTo(a.Cell.X + a.Cell.Y);
            return c != 0 ? c : (a.Cell.X - a.Cell.Y).CompareTo(b.Cell.X - b.Cell.Y);
        });
        _orderedVersion = map.Version;
        _orderedMap = map;
    }
}
