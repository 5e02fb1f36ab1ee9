using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaMatrix = Microsoft.Xna.Framework.Matrix;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;

namespace Kelvaris.Platform.Desktop;

/// <summary>
/// Coloured, textured triangles gathered while the texture and sampler stay the same and drawn in one call:
/// unlit, vertex colour × texture, premultiplied alpha blending, no depth test, with the rasterizer state it was
/// made with. The world and the UI both draw through one.
/// </summary>
internal sealed class TriangleBatch : IDisposable
{
    public const int MaxVertices = 8192;
    private const int MaxIndices = MaxVertices * 3;

    private readonly GraphicsDevice _device;
    private readonly RasterizerState _rasterizer;
    private readonly BasicEffect _effect;
    private readonly VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[MaxVertices];
    private readonly short[] _indices = new short[MaxIndices];
    private int _vertexCount;
    private int _indexCount;
    private Texture2D? _texture;
    private SamplerState? _sampler;
    private DepthStencilState _stencil = DepthStencilState.None;
    private BlendState _blend = BlendState.AlphaBlend;

    public TriangleBatch(GraphicsDevice device, RasterizerState rasterizer)
    {
        _device = device;
        _rasterizer = rasterizer;
        _effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
    }

    /// <summary>Flushes what is gathered, then draws from here on with a new projection.</summary>
    public void Begin(XnaMatrix projection)
    {
        Flush();
        _effect.World = XnaMatrix.Identity;
        _effect.View = XnaMatrix.Identity;
        _effect.Projection = projection;
    }

    /// <summary>The texture of what is gathered now (kept after a flush until another is reserved); null before the first.</summary>
    public Texture2D? Texture => _texture;

    /// <summary>The sampler of what is gathered now, kept like <see cref="Texture"/>.</summary>
    public SamplerState? Sampler => _sampler;

    /// <summary>The stencil test and write for what is drawn from here on (what was gathered before is drawn first).</summary>
    public DepthStencilState Stencil
    {
        get => _stencil;
        set
        {
            if (value == _stencil)
                return;
            Flush();
            _stencil = value;
        }
    }

    /// <summary>The blending for what is drawn from here on; premultiplied alpha unless a mask is drawn.</summary>
    public BlendState Blend
    {
        get => _blend;
        set
        {
            if (value == _blend)
                return;
            Flush();
            _blend = value;
        }
    }

    /// <summary>Makes room for a shape of the given size with the texture and sampler; returns the index of its first vertex.</summary>
    public int Reserve(Texture2D texture, SamplerState sampler, int vertices, int indices)
    {
        if (vertices > MaxVertices || indices > MaxIndices)
            throw new InvalidOperationException($"A shape of {vertices} vertices and {indices} indices is too large to draw.");
        if (texture != _texture || sampler != _sampler || _vertexCount + vertices > MaxVertices || _indexCount + indices > MaxIndices)
        {
            Flush();
            _texture = texture;
            _sampler = sampler;
        }
        return _vertexCount;
    }

    public void Vertex(System.Numerics.Vector2 position, XnaColor color, System.Numerics.Vector2 uv) =>
        _vertices[_vertexCount++] = new VertexPositionColorTexture(new XnaVector3(position.X, position.Y, 0f), color, new XnaVector2(uv.X, uv.Y));

    public void Vertex(in VertexPositionColorTexture vertex) => _vertices[_vertexCount++] = vertex;

    public void Index(int vertex) => _indices[_indexCount++] = (short)vertex;

    public void Triangle(int a, int b, int c)
    {
        Index(a);
        Index(b);
        Index(c);
    }

    /// <summary>Draws what is gathered, setting the device state each time, as other drawing (text) may change it in between.</summary>
    public void Flush()
    {
        if (_indexCount > 0 && _texture is not null && _sampler is not null)
        {
            _device.BlendState = _blend;
            _device.DepthStencilState = _stencil;
            _device.RasterizerState = _rasterizer;
            _device.SamplerStates[0] = _sampler;
            _effect.Texture = _texture;
            foreach (EffectPass pass in _effect.CurrentTechnique.Passes)
            {
                pass.Apply();
                _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, _vertexCount, _indices, 0, _indexCount / 3);
            }
        }
        _vertexCount = 0;
        _indexCount = 0;
    }

    public void Dispose() => _effect.Dispose();
}
