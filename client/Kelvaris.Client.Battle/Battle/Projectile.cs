/*
 * Flies a sprite from one point to another, placing it by elapsed time rather than by adding
 * steps. Launch prepares the renderer, size, flight time and first heading; OnUpdate then moves
 * and turns it until the time is up, destroys the object and calls the arrival action.
 */
using System.Numerics;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Runtime;

namespace Kelvaris.Battle;

/// <summary>A shot in flight: straight or on an arc, turned along its motion; runs its arrival once and goes away.</summary>
public sealed class Projectile : Component
{
    private Vector3 _from;
    private Vector3 _to;
    private float _duration;
    private float _arc;
    private float _t;
    private Action? _onHit;
    private Vector3 _last;

    public float Duration => _duration;

    public void Launch(Sprite? sprite, int order, Action? onHit, Vector3 from, Vector3 to, float speed, float arc, float length)
    {
        var renderer = SceneObject.GetComponent<SpriteRenderer>() ?? SceneObject.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingOrder = order;
        float width = sprite?.Size.X ?? 0f;
        // Scales evenly so the sprite's width becomes the wanted length: length 0.5 with width 2
        // gives 0.25.
        float scale = width > 0f ? length / width : 1f;
        Transform.LocalScale = new Vector2(scale, scale);
        (_from, _to, _arc, _onHit, _t) = (from, to, arc, onHit, 0f);
        // The lower bounds keep both divisions from meeting zero, even when start and target
        // coincide or the speed is 0.
        _duration = MathF.Max(0.05f, Vector3.Distance(from, to) / MathF.Max(0.1f, speed));
        Transform.Position = from;
        _last = from;
        Face(to - from);
    }

    protected override void OnUpdate()
    {
        _t += Clock.DeltaTime;
        float k = Math.Clamp(_t / _duration, 0f, 1f);
        // The arc term is 0 at both ends and equals the arc height at k = 0.5, as 4 * 0.25 = 1.
        var position = _from + ((_to - _from) * k) + new Vector3(0f, 4f * _arc * k * (1f - k), 0f);
        Transform.Position = position;
        var motion = position - _last;
        // A step this short has no usable direction, so the last heading is kept.
        if (motion.Length() >= 0.0001f)
            Face(motion);
        _last = position;
        if (k < 1f)
            return;
        var arrival = _onHit;
        // Cleared before the call so that the arrival cannot run a second time.
        _onHit = null;
        SceneObject.Destroy();
        arrival?.Invoke();
    }

    private void Face(Vector3 direction) => Transform.LocalRotation = MathF.Atan2(direction.Y, direction.X);
}
