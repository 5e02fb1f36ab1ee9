using System.Numerics;
using Kelvaris.Engine.Runtime;

namespace Kelvaris.Map;

/// <summary>Makes a locked zone's padlock breathe: a slow 3 % swell on scaled game time, each lock in its own phase.</summary>
public sealed class LockPulse : Component
{
    private Vector2 _base;
    private float _phase;

    protected override void OnStart()
    {
        _base = Transform.LocalScale;
        _phase = 6.28f * Runtime.Random.Value();
    }

    protected override void OnUpdate()
    {
        float s = 1f + (0.03f * MathF.Sin((2.2f * Clock.Time) + _phase));
        Transform.LocalScale = new Vector2(s * _base.X, s * _base.Y);
    }
}
