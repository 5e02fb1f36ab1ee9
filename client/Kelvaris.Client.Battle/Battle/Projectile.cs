using System.Numerics;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Runtime;

namespace Kelvaris.Battle;

/// <summary>
/// A shot in flight: straight or on an arc, turned along its motion; runs its arrival once and goes away (or, when
/// its owner keeps spent shots for reuse, is put away).
/// </summary>
public sealed class Projectile : Component
{
    private Vector3 _from;
    private Vector3 _to;
    private float _duration;
    private float _arc;
    private float _t;
    private Action? _onHit;
    private Action<Projectile>? _arrived;
    private Vector3 _last;
    private int _playedInUpdate = -1;

    public float Duration => _duration;

    /// <summary>What the shot carries to its arrival when launched by its owner without a callback of its own.</summary>
    internal ShotHit Hit { get; set; }

    public void Launch(Sprite? sprite, int order, Action? onHit, Vector3 from, Vector3 to, float speed, float arc, float length)
    {
        _onHit = onHit;
        _arrived = null;
        Fly(sprite, order, from, to, speed, arc, length);
    }

    /// <summary>
    /// A launch whose arrival hands the shot itself (with its <see cref="Hit"/>) to <paramref name="arrived"/>, which
    /// keeps it for reuse: the object is switched off, not destroyed, when it lands.
    /// </summary>
    internal void Launch(Sprite? sprite, int order, Action<Projectile> arrived, Vector3 from, Vector3 to, float speed, float arc, float length)
    {
        _onHit = null;
        _arrived = arrived;
        Fly(sprite, order, from, to, speed, arc, length);
    }

    protected override void OnUpdate()
    {
        if (Reuse.SkipFirstUpdate(this, ref _playedInUpdate))
            return;
        _t += Clock.DeltaTime;
        float k = Math.Clamp(_t / _duration, 0f, 1f);
        var position = _from + ((_to - _from) * k) + new Vector3(0f, 4f * _arc * k * (1f - k), 0f);
        Transform.Position = position;
        var motion = position - _last;
        if (motion.Length() >= 0.0001f)
            Face(motion);
        _last = position;
        if (k < 1f)
            return;
        if (_arrived is { } arrived)
        {
            _arrived = null;
            SceneObject.SetActive(false);
            arrived(this);
            return;
        }
        var arrival = _onHit;
        _onHit = null;
        SceneObject.Destroy();
        arrival?.Invoke();
    }

    private void Fly(Sprite? sprite, int order, Vector3 from, Vector3 to, float speed, float arc, float length)
    {
        var renderer = SceneObject.GetComponent<SpriteRenderer>() ?? SceneObject.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingOrder = order;
        float width = sprite?.Size.X ?? 0f;
        float scale = width > 0f ? length / width : 1f;
        Transform.LocalScale = new Vector2(scale, scale);
        (_from, _to, _arc, _t) = (from, to, arc, 0f);
        _duration = MathF.Max(0.05f, Vector3.Distance(from, to) / MathF.Max(0.1f, speed));
        Transform.Position = from;
        _last = from;
        Face(to - from);
        _playedInUpdate = Reuse.PlayedInUpdate(this);
    }

    private void Face(Vector3 direction) => Transform.LocalRotation = MathF.Atan2(direction.Y, direction.X);
}

/// <summary>A shot's arrival: the building it lands on (none for a unit), the damage and the point.</summary>
internal readonly record struct ShotHit(BattleView.BuildingVisual? Building, int Damage, Vector3 Point);
