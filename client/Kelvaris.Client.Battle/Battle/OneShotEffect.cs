/*
 * Play stores one run's settings and shows its starting look at once; OnUpdate then advances the
 * time, drifts the object, scales it in a straight line and fades it until the duration is used
 * up. Spent, the effect goes to PutAway if that is set, else its object is destroyed. Play resets
 * the whole run, so one instance can be played again, and Reuse decides whether the first update
 * counts.
 */
using System.Numerics;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Runtime;

namespace Kelvaris.Battle;

/// <summary>
/// A short sprite effect that grows, fades, optionally drifts, and removes itself; or, when its owner keeps spent
/// effects for reuse, puts itself away.
/// </summary>
public sealed class OneShotEffect : Component
{
    private float _duration;
    private float _start;
    private float _end;
    private float _t;
    private Color _tint = Color.White;
    private SpriteRenderer? _sr;
    private Vector3 _velocity;
    /// <summary>
    /// Frame whose update must be skipped after Play; −1 when none is pending.
    /// </summary>
    private int _playedInUpdate = -1;

    /// <summary>Where a spent effect goes instead of being destroyed (its object is switched off first).</summary>
    internal Action<OneShotEffect>? PutAway { get; set; }

    public void Play(float duration, float startScale, float endScale) => Play(duration, startScale, endScale, Color.White);

    public void Play(float duration, float startScale, float endScale, Color tint) => Play(duration, startScale, endScale, tint, Vector3.Zero);

    public void Play(float duration, float startScale, float endScale, Color tint, Vector3 velocity)
    {
        _sr = SceneObject.GetComponent<SpriteRenderer>();
        (_duration, _start, _end, _tint, _velocity, _t) = (duration, startScale, endScale, tint, velocity, 0f);
        Transform.LocalScale = new Vector2(startScale, startScale);
        if (_sr is not null)
            _sr.Color = tint;
        _playedInUpdate = Reuse.PlayedInUpdate(this);
    }

    protected override void OnUpdate()
    {
        if (Reuse.SkipFirstUpdate(this, ref _playedInUpdate))
            return;
        float dt = Clock.DeltaTime;
        _t += dt;
        if (_velocity != Vector3.Zero)
            Transform.Position += _velocity * dt;
        // With a duration of 0.5 and 0.25 elapsed, k is 0.5: a scale from 1 to 2 stands at 1.5 and
        // half the tint's alpha is left. A duration of zero or less ends on the first counted
        // update.
        float k = _duration > 0f ? Math.Clamp(_t / _duration, 0f, 1f) : 1f;
        float scale = _start + ((_end - _start) * k);
        Transform.LocalScale = new Vector2(scale, scale);
        if (_sr is not null)
            _sr.Color = _tint with { A = _tint.A * (1f - k) };
        if (k < 1f)
            return;
        if (PutAway is { } putAway)
        {
            // Switched off before the handover, so a receiver that switches it on and plays it
            // again at once is not undone.
            SceneObject.SetActive(false);
            putAway(this);
        }
        else
        {
            SceneObject.Destroy();
        }
    }
}
