using System.Numerics;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Runtime;

namespace Kelvaris.Map;

/// <summary>
/// Flat quads, frames and overlays that follow the isometric cell diamond exactly, and the conversion of fractional
/// cells to world points. Everything flat on the home and battle ground is made here.
/// </summary>
public static class GroundRenderer
{
    public const int GroundOrder = -30000;
    public const int OverlayOrder = -29000;

    private static Material? _groundTemplate;
    private static Material? _overlay;

    /// <summary>The template every ground quad copies: vertex colour times texture.</summary>
    public static Material GroundTemplate => _groundTemplate ??= new Material(name: "Ground");

    /// <summary>The one material of every overlay and frame: plain white, tinted by the vertex colours.</summary>
    public static Material OverlayMaterial => _overlay ??= new Material(Texture.White, "Overlay");

    /// <summary>A fractional cell in world space, on the ground plane (z 0).</summary>
    public static Vector3 Corner(IsoGrid grid, float fx, float fy)
    {
        var world = grid.CellToWorld(new Vector2(fx, fy));
        return new Vector3(world.X, world.Y, 0f);
    }

    /// <summary>The smallest world box that holds the four corners of a cell rectangle.</summary>
    public static Bounds AreaBounds(IsoGrid grid, CellRect rect)
    {
        var corners = RectCorners(grid, rect);
        var bounds = Bounds.FromMinMax(Flat(corners[0]), Flat(corners[0]));
        for (int i = 1; i < corners.Length; i++)
            bounds = bounds.Encapsulate(Flat(corners[i]));
        return bounds;
    }

    /// <summary>The ground of an area: white under a texture, else the fallback tint, as the plain "Ground" quad.</summary>
    public static SceneObject CreateGround(SceneObject parent, IsoGrid grid, CellRect rect, Texture? texture, float cellsPerTile, Color fallbackTint) =>
        CreateGround(parent, "Ground", grid, rect, texture, cellsPerTile, texture is null ? fallbackTint : Color.White, GroundOrder);

    public static SceneObject CreateGround(SceneObject parent, string name, IsoGrid grid, CellRect rect, Texture? texture,
        float cellsPerTile, Color tint, int order)
    {
        var ground = CreateQuad(parent, name, grid, rect, tint, cellsPerTile, order);
        ground.GetComponent<MeshRenderer>()!.Material = new Material(GroundTemplate) { Texture = texture ?? Texture.White };
        return ground;
    }

    /// <summary>A quad over a cell rectangle whose texture repeats every <paramref name="cellsPerTile"/> cells.</summary>
    public static SceneObject CreateQuad(SceneObject parent, string name, IsoGrid grid, CellRect rect, Color tint, float cellsPerTile, int order)
    {
        float k = 1f / MathF.Max(cellsPerTile, 0.01f);
        var mesh = new Mesh(name);
        mesh.SetVertices(RectCorners(grid, rect));
        mesh.SetUvs([new(0f, 0f), new(k * rect.Width, 0f), new(k * rect.Width, k * rect.Height), new(0f, k * rect.Height)]);
        mesh.SetColors([tint, tint, tint, tint]);
        mesh.SetIndices([0, 2, 1, 0, 3, 2]);
        return AddMesh(parent, name, mesh, null, order);
    }

    /// <summary>A flat overlay over a cell rectangle (the locked-zone shade).</summary>
    public static SceneObject CreateOverlay(SceneObject parent, string name, IsoGrid grid, CellRect rect, Color tint)
    {
        var overlay = CreateQuad(parent, name, grid, rect, tint, 1f, OverlayOrder);
        overlay.GetComponent<MeshRenderer>()!.Material = OverlayMaterial;
        return overlay;
    }

    /// <summary>A ring between two cell rectangles, one mesh (the veil outside the plateau).</summary>
    public static SceneObject CreateFrame(SceneObject parent, string name, IsoGrid grid, CellRect inner, CellRect outer, Color tint, int order)
    {
        var mesh = new Mesh(name);
        mesh.SetVertices([.. RectCorners(grid, inner), .. RectCorners(grid, outer)]);
        mesh.SetUvs(new Vector2[8]);
        mesh.SetColors([tint, tint, tint, tint, tint, tint, tint, tint]);
        mesh.SetIndices([4, 5, 1, 4, 1, 0, 5, 6, 2, 5, 2, 1, 6, 7, 3, 6, 3, 2, 7, 4, 0, 7, 0, 3]);
        return AddMesh(parent, name, mesh, OverlayMaterial, order);
    }

    private static SceneObject AddMesh(SceneObject parent, string name, Mesh mesh, Material? material, int order)
    {
        var holder = parent.CreateChild(name);
        var renderer = holder.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        renderer.SortingOrder = order;
        return holder;
    }

    private static Vector3[] RectCorners(IsoGrid grid, CellRect rect) =>
    [
        Corner(grid, rect.X, rect.Y),
        Corner(grid, rect.XMax, rect.Y),
        Corner(grid, rect.XMax, rect.YMax),
        Corner(grid, rect.X, rect.YMax),
    ];

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Y);
}
