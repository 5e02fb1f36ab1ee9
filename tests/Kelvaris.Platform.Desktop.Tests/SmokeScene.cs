/*
 * Builds the scene whose pixels the window test samples. The constructor creates all objects on
 * the given runtime, from textures and meshes made in code, so no asset files are needed. Each
 * object shows one drawing rule: order between layers, ties in order, tinting, texture repeat or
 * blending inside a group. Positions, sizes and colours are tied to the sample points in the test,
 * so a change here may need new points there.
 */
using System.Numerics;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Runtime;
using Color = Kelvaris.Engine.Drawing.Color;

namespace Kelvaris.Platform.Desktop.Tests;

/// <summary>
/// The window test's scene: a checkerboard tile map, a tinted mesh quad with a repeating texture, sprites in
/// several sorting orders, two of equal order at different heights, and a sorting group.
/// </summary>
internal sealed class SmokeScene
{
    public static readonly Color Background = new(0.1f, 0.1f, 0.16f, 1f);
    public static readonly Color SoilA = new(0.784f, 0.271f, 0.118f, 1f);
    public static readonly Color SoilB = new(0.541f, 0.243f, 0.169f, 1f);
    public static readonly Color Blue = new(0.2f, 0.3f, 0.95f, 1f);
    public static readonly Color Red = new(0.95f, 0.15f, 0.15f, 1f);
    public static readonly Color Yellow = new(0.95f, 0.9f, 0.2f, 1f);
    public static readonly Color Green = new(0.2f, 0.85f, 0.3f, 1f);
    public static readonly Color MeshTint = new(1f, 0.55f, 0.1f, 1f);

    private SmokeScene(EngineRuntime runtime)
    {
        var cameraObject = new SceneObject("Camera", runtime);
        // Moved back along z, so that the content at z 0 lies in front of the camera.
        cameraObject.Transform.LocalPosition = new Vector3(0, 0, -10);
        Camera = cameraObject.AddComponent<Camera>();
        // Half the view height: 6 units are visible, which is 120 pixels per unit in a window 720
        // pixels high.
        Camera.OrthographicSize = 3f;
        Camera.BackgroundColor = Background;

        var grid = new SceneObject("Grid", runtime);
        grid.Transform.LocalPosition = new Vector3(-2.5f, -2.9f, 0);
        grid.AddComponent<IsoGrid>();
        SceneObject tiles = grid.CreateChild("Ground");
        Tilemap map = tiles.AddComponent<Tilemap>();
        // Far below the mesh at -100 and the sprites from 0 up, so the ground stays behind
        // everything.
        tiles.AddComponent<TilemapRenderer>().SortingOrder = -30000;
        Sprite a = Diamond(SoilA), b = Diamond(SoilB);
        for (int y = 0; y < 6; y++)
        {
            // The parity of x + y alternates the tiles: (0, 0) is soil A, while (1, 0) and (0, 1)
            // are soil B.
            for (int x = 0; x < 6; x++)
                map.SetTile(new GridCell(x, y), (x + y) % 2 == 0 ? a : b);
        }

        var quad = new SceneObject("MeshQuad", runtime);
        quad.Transform.LocalPosition = new Vector3(2f, -1.5f, 0);
        MeshRenderer mesh = quad.AddComponent<MeshRenderer>();
        mesh.SortingOrder = -100;
        // Two units wide with four repeats of a 2 by 2 texture, so each texel covers a quarter of
        // a unit.
        mesh.Mesh = Quad(2f, 2f, 4f);
        mesh.Material = new Material(Checker(), "Checker") { Color = MeshTint };

        // The blue and red squares are one unit wide and overlap from x 1.5 to 2.0 and y 1.0 to
        // 1.7, where their orders 1 and 2 decide.
        BlueSquare = Square(runtime, "Blue", Blue, new Vector2(1.5f, 1.2f), 1);
        RedSquare = Square(runtime, "Red", Red, new Vector2(2.0f, 1.5f), 2);
        // Yellow and green share order 0 and overlap from y 1.0 to 1.5, so only their heights can
        // settle which is in front.
        YellowSquare = Square(runtime, "Yellow", Yellow, new Vector2(3.5f, 1.5f), 0);
        GreenSquare = Square(runtime, "Green", Green, new Vector2(3.5f, 1.0f), 0);

        var building = new SceneObject("Building", runtime);
        building.Transform.LocalPosition = new Vector3(-1.5f, 1.2f, 0);
        // The glow's order of 1 counts only inside this group; outside, the building sorts as a
        // whole with order 0.
        building.AddComponent<SortingGroup>().SortingOrder = 0;
        var body = building.AddComponent<SpriteRenderer>();
        body.Sprite = Sprite.Create(Solid(Blue, 32, 32), new Vector2(0.5f, 0.5f), 32);
        SceneObject glow = building.CreateChild("Glow");
        var glowRenderer = glow.AddComponent<SpriteRenderer>();
        // 16 pixels at 32 per unit make half a unit, so the glow covers the middle of the body and
        // leaves a blue rim.
        glowRenderer.Sprite = Sprite.Create(Solid(Color.White, 16, 16), new Vector2(0.5f, 0.5f), 32);
        // Half alpha over the blue body gives a colour midway between blue and white. Drawing the
        // glow twice would make it lighter.
        glowRenderer.Color = new Color(1f, 1f, 1f, 0.5f);
        glowRenderer.SortingOrder = 1;
    }

    public Camera Camera { get; }
    public SpriteRenderer BlueSquare { get; }
    public SpriteRenderer RedSquare { get; }
    public SpriteRenderer YellowSquare { get; }
    public SpriteRenderer GreenSquare { get; }

    public static SmokeScene Build(EngineRuntime runtime) => new(runtime);

    private static SpriteRenderer Square(EngineRuntime runtime, string name, Color color, Vector2 at, int order)
    {
        var o = new SceneObject(name, runtime);
        o.Transform.LocalPosition = new Vector3(at, 0);
        var renderer = o.AddComponent<SpriteRenderer>();
        // The texture is white, so the colour on screen comes from the renderer's tint alone. 32
        // pixels at 32 per unit make one unit.
        renderer.Sprite = Sprite.Create(Solid(Color.White, 32, 32), new Vector2(0.5f, 0.5f), 32);
        renderer.Color = color;
        renderer.SortingOrder = order;
        return renderer;
    }

    private static Texture Solid(Color color, int w, int h)
    {
        var texture = new Texture(w, h, "Solid");
        texture.Fill(color.ToColor32());
        return texture;
    }

    private static Texture Checker()
    {
        // Point filtering keeps the two tones apart without blending, and Repeat is needed because
        // the quad's texture coordinates go beyond 1.
        var texture = new Texture(2, 2, "Checker") { Filter = TextureFilter.Point, Wrap = TextureWrap.Repeat };
        var light = new Color32(255, 255, 255, 255);
        var dark = new Color32(128, 128, 128, 255);
        // The pattern is the same whether the first row is the top or the bottom one.
        texture.SetPixels([light, dark, dark, light]);
        return texture;
    }

    /// <summary>An isometric diamond 128 × 64 pixels at 128 pixels per unit: one 1 × 0.5 cell.</summary>
    private static Sprite Diamond(Color fill)
    {
        const int w = 128, h = 64;
        var pixels = new Color[w * h];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                // Sums the distances from the centre as shares of half the width and half the
                // height; up to 1 is inside. Pixel (64, 32) gives about 0.02 and is filled, while
                // corner (0, 0) gives about 1.98 and stays clear.
                float s = MathF.Abs(x - (w - 1) / 2f) / (w / 2f) + MathF.Abs(y - (h - 1) / 2f) / (h / 2f);
                pixels[y * w + x] = s <= 1f ? fill : Color.Clear;
            }
        }
        var texture = new Texture(w, h, "Diamond");
        texture.SetPixels(pixels);
        return Sprite.Create(texture, new Vector2(0.5f, 0.5f), 128);
    }

    private static Mesh Quad(float width, float height, float repeats)
    {
        var mesh = new Mesh("Quad");
        // Corners run from the bottom left anticlockwise around the origin, so the object's
        // position is the quad's centre. The texture coordinates below use the same order.
        mesh.SetVertices([new(-width / 2, -height / 2, 0), new(width / 2, -height / 2, 0), new(width / 2, height / 2, 0), new(-width / 2, height / 2, 0)]);
        mesh.SetUvs([new(0, 0), new(repeats, 0), new(repeats, repeats), new(0, repeats)]);
        // White vertex colours leave the material's tint unchanged.
        mesh.SetColors([Color.White, Color.White, Color.White, Color.White]);
        // Two triangles share the diagonal from corner 0 to corner 2, and both run clockwise when
        // y points up. Keep the direction the same if you change one.
        mesh.SetIndices([0, 2, 1, 0, 3, 2]);
        return mesh;
    }
}
