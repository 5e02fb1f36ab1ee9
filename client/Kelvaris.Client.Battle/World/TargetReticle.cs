using System.Numerics;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Runtime;

namespace Kelvaris.World;

/// <summary>
/// The selection ring: an outer layer that shrinks onto the target within a quarter second of each lock-on and turns
/// slowly, and an inner layer that pulses; both fade in with the lock. Runs on unscaled time.
/// </summary>
public sealed class TargetReticle : Component
{
    public const float LockSeconds = 0.25f;
    public const float LockFrom = 1.7f;
    public const float TurnDegPerSec = 28f;
    public const float PulseHz = 1.6f;
    public const float InnerShare = 0.82f;

    private SpriteRenderer? _outer;
    private SpriteRenderer? _inner;
    private float _size = 1f;
    private float _lockedAt = -10f;
    private Color _color = Color.White;

    public SpriteRenderer? Outer => _outer;

    public SpriteRenderer? Inner => _inner;

    public Color Color => _color;

    /// <summary>Makes the two layers: "outer" at the order, "inner" one above it.</summary>
    public void Init(Sprite? outer, Sprite? inner, float worldSize, int sortingOrder)
    {
        _size = worldSize;
        _outer = Layer("outer", outer, sortingOrder);
        _inner = Layer("inner", inner, sortingOrder + 1);
        Animate();
    }

    /// <summary>Moves onto the point in the colour, restarts the lock-in and shows the reticle.</summary>
    public void LockOn(Vector3 world, Color color)
    {
        Transform.Position = world;
        _color = color;
        _lockedAt = Clock.UnscaledTime;
        SceneObject.SetActive(true);
        Animate();
    }

    protected override void OnUpdate() => Animate();

    private void Animate()
    {
        float time = Clock.UnscaledTime;
        float t = (time - _lockedAt) / LockSeconds;
        float k = Math.Clamp(1f - ((1f - Math.Clamp(t, 0f, 1f)) * (1f - Math.Clamp(t, 0f, 1f))), 0f, 1f);
        if (t < 0f)
            k = 0f;
        float outerSize = _size * (LockFrom - ((LockFrom - 1f) * k));
        float pulse = 0.88f + (0.08f * MathF.Sin(2f * MathF.PI * PulseHz * time));
        Size(_outer, outerSize);
        Size(_inner, pulse * outerSize * InnerShare);
        if (_outer is not null)
            _outer.Transform.LocalRotation = -TurnDegPerSec * time;
        float alpha = 0.2f + (0.8f * k);
        if (_outer is not null)
            _outer.Color = _color with { A = alpha * _color.A };
        if (_inner is not null)
            _inner.Color = _color with { A = (0.6f + (0.4f * pulse)) * alpha * _color.A };
    }

    private SpriteRenderer Layer(string name, Sprite? sprite, int order)
    {
        var renderer = SceneObject.CreateChild(name).AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingOrder = order;
        return renderer;
    }

    private static void Size(SpriteRenderer? layer, float worldSize)
    {
        if (layer?.Sprite is not { } sprite)
            return;
        float scale = worldSize / MathF.Max(0.01f, sprite.Size.X);
        layer.Transform.LocalScale = new Vector2(scale, scale);
    }
}
