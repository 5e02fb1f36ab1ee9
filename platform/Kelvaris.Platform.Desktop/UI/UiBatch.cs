using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaMatrix = Microsoft.Xna.Framework.Matrix;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;

namespace Kelvaris.Platform.Desktop.UI;

/// <summary>
/// Coloured, textured triangles in screen pixels (origin top left) for the UI, batched while the texture and the
/// clip rectangle stay the same; premultiplied alpha blending, no depth test, no culling.
/// </summary>
internal sealed class UiBatch
{
    private const int MaxVertices = 8192;
    private readonly GraphicsDevice _device;
    private readonly BasicEffect _effect;
    private readonly VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[MaxVertices];
    private readonly short[] _indices = new short[MaxVertices * 3];
    private int _vertexCount;
    private int _indexCount;
    private Texture2D? _texture;

    public UiBatch(GraphicsDevice device)
    {
        _device = device;
        _effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        Scissor = new RasterizerState { CullMode = CullMode.None, ScissorTestEnable = true };
    }

    /// <summary>The rasterizer state that clips to the device's scissor rectangle (text uses it too).</summary>
    public RasterizerState Scissor { get; }

    public void Begin(int width, int height)
    {
        _effect.World = XnaMatrix.Identity;
        _effect.View = XnaMatrix.Identity;
        _effect.Projection = XnaMatrix.CreateOrthographicOffCenter(0, width, height, 0, -1, 1);
    }

    /// <summary>Makes room for a shape of the given size with the texture; returns the index of its first vertex.</summary>
    public int Reserve(Texture2D texture, int vertices, int indices)
    {
        if (vertices > MaxVertices || indices > _indices.Length)
            throw new InvalidOperationException($"A UI shape of {vertices} vertices is too large to draw.");
        if (texture != _texture || _vertexCount + vertices > MaxVertices || _indexCount + indices > _indices.Length)
        {
            Flush();
            _texture = texture;
        }
        return _vertexCount;
    }

    public void Vertex(System.Numerics.Vector2 position, XnaColor color, System.Numerics.Vector2 uv) =>
        _vertices[_vertexCount++] = new VertexPositionColorTexture(new XnaVector3(position.X, position.Y, 0), color, new XnaVector2(uv.X, uv.Y));

    public void Triangle(int a, int b, int c)
    {
        _indices[_indexCount++] = (short)a;
        _indices[_indexCount++] = (short)b;
        _indices[_indexCount++] = (short)c;
    }

    public void Flush()
    {
        if (_indexCount > 0 && _texture is not null)
        {
            _device.BlendState = BlendState.AlphaBlend;
            _device.DepthStencilState = DepthStencilState.None;
            _device.RasterizerState = Scissor;
            _device.SamplerStates[0] = SamplerState.LinearClamp;
            _effect.Texture = _texture;
            foreach (var pass in _effect.CurrentTechnique.Passes)
            {
                pass.Apply();
                _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, _vertexCount, _indices, 0, _indexCount / 3);
            }
        }
        _vertexCount = 0;
        _indexCount = 0;
    }
}
