using System.Numerics;
using Kelvaris.Engine.Drawing;
using Microsoft.Xna.Framework.Graphics;
using Color = Kelvaris.Engine.Drawing.Color;
using Texture = Kelvaris.Engine.Drawing.Texture;
using TextureFilter = Kelvaris.Engine.Drawing.TextureFilter;
using XnaMatrix = Microsoft.Xna.Framework.Matrix;

namespace Kelvaris.Platform.Desktop;

/// <summary>
/// Draws one camera's draw list: every quad and mesh becomes coloured, textured triangles in draw order,
/// batched while the texture and sampler stay the same; quads of pictures on a shared atlas page batch together. Unlit, vertex colour × texture, premultiplied alpha
/// blending, no depth test and no back-face culling.
/// </summary>
internal sealed class WorldBatcher : IDrawSink, IDisposable
{
    private readonly TextureCache _textures;
    private readonly TriangleBatch _batch;

    public WorldBatcher(GraphicsDevice device, TextureCache textures)
    {
        _textures = textures;
        _batch = new TriangleBatch(device, RasterizerState.CullNone);
    }

    public void Begin(OrthographicView view)
    {
        Bounds box = view.WorldBounds;
        // Bottom is Min.Y and top is Max.Y, so world y points up, unlike the UI's projection.
        _batch.Begin(XnaMatrix.CreateOrthographicOffCenter(box.Min.X, box.Max.X, box.Min.Y, box.Max.Y, -1f, 1f));
    }

    public void End() => _batch.Flush();

    public void DrawQuad(Texture texture, in Quad quad)
    {
        GpuPlace place = _textures.Place(texture);
        int v = _batch.Reserve(place.Texture, Sampler(texture.Filter, texture.Wrap), 4, 6);
        var color = Colors.Premultiplied(quad.Color);
        Put(place, quad.P0, quad.Uv0, color);
        Put(place, quad.P1, quad.Uv1, color);
        Put(place, quad.P2, quad.Uv2, color);
        Put(place, quad.P3, quad.Uv3, color);
        _batch.Triangle(v, v + 1, v + 2);
        _batch.Triangle(v, v + 2, v + 3);
    }

    public void DrawMesh(Mesh mesh, Material material, in Matrix3x2 world)
    {
        ReadOnlySpan<int> indices = mesh.Indices;
        if (indices.Length == 0)
            return;
        if (mesh.VertexCount > TriangleBatch.MaxVertices)
            throw new InvalidOperationException($"Mesh '{mesh.Name}' has {mesh.VertexCount} vertices; at most {TriangleBatch.MaxVertices} can be drawn.");
        Color factor = material.Color;
        ReadOnlySpan<Vector3> positions = mesh.Vertices;
        ReadOnlySpan<Color> colors = mesh.Colors;
        // An untextured mesh (vertex colours only) reads the white slot of the atlas page being drawn, staying in its batch.
        if (material.EffectiveTexture == Texture.White && _batch.Texture is { } current && _batch.Sampler is { } sampler
            && _textures.TryWhiteSpot(current, out Vector2 white))
        {
            int first = _batch.Reserve(current, sampler, mesh.VertexCount, indices.Length);
            for (int i = 0; i < positions.Length; i++)
                _batch.Vertex(Vector2.Transform(new Vector2(positions[i].X, positions[i].Y), world), Colors.Premultiplied(colors[i] * factor), white);
            foreach (int index in indices)
                _batch.Index(first + index);
            return;
        }
        int v = Use(material.EffectiveTexture, TextureWrap.Repeat, mesh.VertexCount, indices.Length);
        ReadOnlySpan<Vector2> uvs = mesh.Uvs;
        for (int i = 0; i < positions.Length; i++)
            Put(Vector2.Transform(new Vector2(positions[i].X, positions[i].Y), world), uvs[i], Colors.Premultiplied(colors[i] * factor));
        foreach (int index in indices)
            _batch.Index(v + index);
    }

    /// <summary>
    /// The texture cache was handed in and is left undisposed.
    /// </summary>
    public void Dispose() => _batch.Dispose();

    private int Use(Texture texture, TextureWrap wrap, int vertices, int indices) =>
        _batch.Reserve(_textures.Get(texture), Sampler(texture.Filter, wrap), vertices, indices);

    /// <summary>A vertex with its texture coordinate turned from v up (the engine's) to v down (the GPU's).</summary>
    private void Put(Vector2 position, Vector2 uv, Microsoft.Xna.Framework.Color color) =>
        _batch.Vertex(position, color, new Vector2(uv.X, 1f - uv.Y));

    /// <summary>As above, the coordinate then moved onto the texture's place on its atlas page.</summary>
    private void Put(in GpuPlace place, Vector2 position, Vector2 uv, Microsoft.Xna.Framework.Color color) =>
        _batch.Vertex(position, color, place.Map(new Vector2(uv.X, 1f - uv.Y)));

    private static SamplerState Sampler(TextureFilter filter, TextureWrap wrap) => (filter, wrap) switch
    {
        (TextureFilter.Point, TextureWrap.Clamp) => SamplerState.PointClamp,
        (TextureFilter.Point, TextureWrap.Repeat) => SamplerState.PointWrap,
        (_, TextureWrap.Repeat) => SamplerState.LinearWrap,
        _ => SamplerState.LinearClamp,
    };
}
