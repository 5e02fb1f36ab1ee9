using System.Numerics;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Runtime;

namespace Kelvaris.Map;

/// <summary>
/// Animates the surface's lava and fog layers (texture scroll and a slow brightness pulse) and owns the meshes,
/// materials and textures the surface made, destroying them with itself.
/// </summary>
public sealed class SurfaceFx : Component
{
    private static Sprite? _glow;

    private readonly List<Layer> _layers = [];
    private readonly List<object> _owned = [];
    private readonly List<Vector2> _uvBuffer = new(4);
    private readonly List<Color> _colorBuffer = new(4);

    // Scaled time of its own in double precision: hours of play must not make the scroll jitter.
    private double _time;

    /// <summary>One animated quad.</summary>
    public sealed class Layer
    {
        public required Mesh Mesh { get; init; }
        public required Vector2[] BaseUv { get; init; }
        public Vector2 Velocity { get; init; }
        public Color BaseColor { get; init; }
        public float Pulse { get; init; }
        public float PulseSpeed { get; init; }
        public float Phase { get; init; }
    }

    public IReadOnlyList<Layer> Layers => _layers;

    /// <summary>Registers a quad's mesh as a scrolling, optionally pulsing layer.</summary>
    public void AddLayer(SceneObject quad, Vector2 velocity, float pulse, float pulseSpeed)
    {
        if (quad.GetComponent<MeshRenderer>() is not { Mesh: { } mesh } renderer)
            return;
        Own(mesh);
        Own(renderer.Material);
        _layers.Add(new Layer
        {
            Mesh = mesh,
            BaseUv = mesh.Uvs.ToArray(),
            Velocity = velocity,
            BaseColor = mesh.Colors.Length > 0 ? mesh.Colors[0] : Color.White,
            Pulse = pulse,
            PulseSpeed = pulseSpeed,
            Phase = Runtime.Random.Value() * 6.28f,
        });
    }

    /// <summary>Something generated for the surface, released with it.</summary>
    public void Own(object? generated)
    {
        if (generated is not null)
            _owned.Add(generated);
    }

    protected override void OnUpdate()
    {
        _time += Clock.DeltaTime;
        foreach (var layer in _layers)
            Animate(layer, _time);
    }

    protected override void OnDestroy()
    {
        foreach (var owned in _owned)
        {
            if (owned is SceneObject holder)
                holder.Destroy();
        }
        _owned.Clear();
    }

    private void Animate(Layer layer, double t)
    {
        var offset = new Vector2(Fraction(layer.Velocity.X * t), Fraction(layer.Velocity.Y * t));
        _uvBuffer.Clear();
        foreach (var uv in layer.BaseUv)
            _uvBuffer.Add(uv + offset);
        layer.Mesh.SetUvs(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_uvBuffer));
        if (layer.Pulse <= 0f)
            return;
        float p = 1f + (layer.Pulse * MathF.Sin((float)((t * layer.PulseSpeed) + layer.Phase)));
        var c = layer.BaseColor;
        var pulsed = new Color(c.R * p, c.G * p, c.B * p, c.A);
        _colorBuffer.Clear();
        for (int i = 0; i < layer.Mesh.VertexCount; i++)
            _colorBuffer.Add(pulsed);
        layer.Mesh.SetColors(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_colorBuffer));
    }

    private static float Fraction(double value) => (float)(value - Math.Floor(value));

    /// <summary>A seamlessly tiling fog texture: three octaves of value noise, white with a soft squared alpha.</summary>
    public static Texture FogTexture(int size, int seed)
    {
        var noise = new ValueNoise(seed, [4, 8, 16], [0.6f, 0.28f, 0.12f]);
        var texture = new Texture(size, size, "Fog") { Wrap = TextureWrap.Repeat, Filter = TextureFilter.Bilinear };
        for (int i = 0; i < size; i++)
        {
            for (int j = 0; j < size; j++)
            {
                float q = noise.Sample((float)i / size, (float)j / size);
                float a = Math.Clamp((q - 0.35f) * 2f, 0f, 1f);
                texture.SetPixel(j, i, new Color32(255, 255, 255, (byte)MathF.Floor(255f * a * a)));
            }
        }
        return texture;
    }

    /// <summary>The shared soft radial glow: 128 pixels across, two world units.</summary>
    public static Sprite GlowSprite => _glow ??= RadialSprite(128, 64f, "Glow");

    /// <summary>A white disc whose alpha falls off as the square of the distance from the centre.</summary>
    public static Sprite RadialSprite(int size, float pixelsPerUnit, string name)
    {
        var texture = new Texture(size, size, name) { Wrap = TextureWrap.Clamp, Filter = TextureFilter.Bilinear };
        float centre = (size - 1) / 2f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt(((x - centre) * (x - centre)) + ((y - centre) * (y - centre)));
                float a = 1f - MathF.Min(1f, d / centre);
                texture.SetPixel(x, y, new Color32(255, 255, 255, (byte)MathF.Floor(255f * a * a)));
            }
        }
        return Sprite.Create(texture, new Vector2(0.5f, 0.5f), pixelsPerUnit, name);
    }
}
