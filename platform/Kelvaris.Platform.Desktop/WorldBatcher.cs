using System.Numerics;
using Kelvaris.Engine.Drawing;
using Texture = Kelvaris.Engine.Drawing.Texture;
using TextureFilter = Kelvaris.Engine.Drawing.TextureFilter;
using Microsoft.Xna.Framework.Graphics;
using XnaMatrix = Microsoft.Xna.Framework.Matrix;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;
using Color = Kelvaris.Engine.Drawing.Color;

namespace Kelvaris.Platform.Desktop;

/// <summary>
/// Draws one camera's draw list: every quad and mesh becomes coloured, textured triangles in draw order,
/// batched while the texture and sampler stay the same. Unlit, vertex colour × texture, premultiplied alpha
/// blending, no depth test and no back-face culling.
/// </summary>
internal sealed class WorldBatcher : IDrawSink, IDisposable
{
    private const int MaxVertices = 8192;
    private readonly GraphicsDevice _device;
    private readonly TextureCache _textures;
    private readonly BasicEffect _effect;
    private readonly VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[MaxVertices];
    private readonly short[] _indices = new short[MaxVertices * 3];
    private int _vertexCount;
    private int _indexCount;
    private Texture2D? _texture;
    private SamplerState? _sampler;

    public WorldBatcher(GraphicsDevice device, TextureCache textures)
    {
        _device = device;
        _textures = textures;
        _effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
    }

    public void Begin(OrthographicView view)
    {
        Bounds box = view.WorldBounds;
        _effect.World = XnaMatrix.Identity;
        _effect.View = XnaMatrix.Identity;
        _effect.Projection = XnaMatrix.CreateOrthographicOffCenter(box.Min.X, box.Max.X, box.Min.Y, box.Max.Y, -1f, 1f);
        _device.BlendState = BlendState.AlphaBlend;
        _device.DepthStencilState = DepthStencilState.None;
        _device.RasterizerState = RasterizerState.CullNone;
    }

    public void End() => Flush();

    public void DrawQuad(Texture texture, in Quad quad)
    {
        Use(texture, texture.Wrap, 4, 6);
        var color = Colors.Premultiplied(quad.Color);
        int v = _vertexCount;
        Put(quad.P0, quad.Uv0, color);
        Put(quad.P1, quad.Uv1, color);
        Put(quad.P2, quad.Uv2, color);
        Put(quad.P3, quad.Uv3, color);
        Index(v, v + 1, v + 2);
        Index(v, v + 2, v + 3);
    }

    public void DrawMesh(Mesh mesh, Material material, in Matrix3x2 world)
    {
        ReadOnlySpan<int> indices = mesh.Indices;
        if (indices.Length == 0)
            return;
        if (mesh.VertexCount > MaxVertices)
            throw new InvalidOperationException($"Mesh '{mesh.Name}' has {mesh.VertexCount} vertices; at most {MaxVertices} can be drawn.");
        Use(material.EffectiveTexture, TextureWrap.Repeat, mesh.VertexCount, indices.Length);
        Color factor = material.Color;
        ReadOnlySpan<Vector3> positions = mesh.Vertices;
        ReadOnlySpan<Vector2> uvs = mesh.Uvs;
        ReadOnlySpan<Color> colors = mesh.Colors;
        int v = _vertexCount;
        for (int i = 0; i < positions.Length; i++)
            Put(Vector2.Transform(new Vector2(positions[i].X, positions[i].Y), world), uvs[i], Colors.Premultiplied(colors[i] * factor));
        foreach (int index in indices)
            _indices[_indexCount++] = (short)(v + index);
    }

    public void Dispose() => _effect.Dispose();

    private void Use(Texture texture, TextureWrap wrap, int vertices, int indices)
    {
        Texture2D gpu = _textures.Get(texture);
        SamplerState sampler = Sampler(texture.Filter, wrap);
        if (gpu != _texture || sampler != _sampler || _vertexCount + vertices > MaxVertices || _indexCount + indices > _indices.Length)
        {
            Flush();
            _texture = gpu;
            _sampler = sampler;
        }
    }

    private void Put(Vector2 position, Vector2 uv, Microsoft.Xna.Framework.Color color) =>
        _vertices[_vertexCount++] = new VertexPositionColorTexture(new XnaVector3(position.X, position.Y, 0f), color, new XnaVector2(uv.X, 1f - uv.Y));

    private void Index(int a, int b, int c)
    {
        _indices[_indexCount++] = (short)a;
        _indices[_indexCount++] = (short)b;
        _indices[_indexCount++] = (short)c;
    }

    private void Flush()
    {
        if (_indexCount > 0 && _texture is not null && _sampler is not null)
        {
            _effect.Texture = _texture;
            _device.SamplerStates[0] = _sampler;
            foreach (EffectPass pass in _effect.CurrentTechnique.Passes)
            {
                pass.Apply();
                _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, _vertexCount, _indices, 0, _indexCount / 3);
            }
        }
        _vertexCount = 0;
        _indexCount = 0;
    }

    private static SamplerState Sampler(TextureFilter filter, TextureWrap wrap) => (filter, wrap) switch
    {
        (TextureFilter.Point, TextureWrap.Clamp) => SamplerState.PointClamp,
        (TextureFilter.Point, TextureWrap.Repeat) => SamplerState.PointWrap,
        (_, TextureWrap.Repeat) => SamplerState.LinearWrap,
        _ => SamplerState.LinearClamp,
    };
}
