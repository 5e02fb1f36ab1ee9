using System.Numerics;
using Kelvaris.Engine.Drawing;

namespace Kelvaris.Engine.UI;

/// <summary>
/// The running transitions of one element. A change of an animatable property's computed value starts an animation
/// from the value shown now, when the element was displayed before and after the change and its style gives the
/// property a duration; an element that appears (or changes while hidden) shows its values at once.
/// </summary>
internal sealed class ElementTransitions
{
    private static readonly TransitionTarget[] Channels =
    [
        TransitionTarget.Opacity, TransitionTarget.Translate, TransitionTarget.Scale, TransitionTarget.Color,
        TransitionTarget.BackgroundColor, TransitionTarget.BorderColor, TransitionTarget.BackgroundTint,
    ];

    private readonly Vector4[] _lastTarget = new Vector4[Channels.Length];
    private readonly Animation?[] _running = new Animation?[Channels.Length];
    private bool _valid;

    private sealed record Animation(Vector4 From, double Start, float Duration, Easing Easing);

    public bool IsAnimating => _running.Any(a => a is not null);

    /// <summary>Takes the new computed values of an element and writes what to show into its resolved style.</summary>
    public void OnResolved(UiElement e, bool displayed, double now)
    {
        var computed = e.ComputedStyle;
        for (var c = 0; c < Channels.Length; c++)
        {
            var target = Read(computed, Channels[c], e.Layout);
            if (_valid && displayed && target != _lastTarget[c])
            {
                var shown = Current(c, now);
                var (duration, delay, easing) = Spec(computed, Channels[c]);
                _running[c] = duration > 0 ? new Animation(shown, now + delay, duration, easing) : null;
            }
            else if (!displayed)
            {
                _running[c] = null;
            }

            _lastTarget[c] = target;
        }
        _valid = displayed;
        e.ResolvedStyle.CopyFrom(computed);
        Write(e, now);
    }

    /// <summary>Advances the running animations to <paramref name="now"/> and writes the shown values.</summary>
    public void Write(UiElement e, double now)
    {
        var resolved = e.ResolvedStyle;
        var computed = e.ComputedStyle;
        for (var c = 0; c < Channels.Length; c++)
        {
            if (_running[c] is null)
            {
                Restore(resolved, computed, Channels[c]);
                continue;
            }
            var value = Current(c, now);
            if (_running[c] is null)
                Restore(resolved, computed, Channels[c]);
            else
                Store(resolved, Channels[c], value);
        }
    }

    private Vector4 Current(int c, double now)
    {
        if (_running[c] is not { } a)
            return _lastTarget[c];
        var p = (float)((now - a.Start) / a.Duration);
        if (p >= 1f)
        {
            _running[c] = null;
            return _lastTarget[c];
        }
        return p <= 0f ? a.From : Vector4.Lerp(a.From, _lastTarget[c], EasingCurve.Evaluate(a.Easing, p));
    }

    private static (float Duration, float Delay, Easing Easing) Spec(ComputedStyle s, TransitionTarget target)
    {
        var index = -1;
        for (var i = 0; i < s.TransitionProperty.Length; i++)
        {
            if (s.TransitionProperty[i] == target || s.TransitionProperty[i] == TransitionTarget.All)
                index = i;
        }
        if (index < 0)
            return (0, 0, Easing.Ease);
        return (At(s.TransitionDuration, index), At(s.TransitionDelay, index), At(s.TransitionTimingFunction, index));
    }

    private static T At<T>(T[] list, int index) => list.Length == 0 ? default! : list[index % list.Length];

    private static Vector4 Read(ComputedStyle s, TransitionTarget channel, UiRect layout) => channel switch
    {
        TransitionTarget.Opacity => new Vector4(s.Opacity, 0, 0, 0),
        TransitionTarget.Translate => new Vector4(
            s.Translate.X.ResolveOr(layout.IsSet ? layout.Width : 0, 0), s.Translate.Y.ResolveOr(layout.IsSet ? layout.Height : 0, 0), 0, 0),
        TransitionTarget.Scale => new Vector4(s.Scale.X, s.Scale.Y, 0, 0),
        TransitionTarget.Color => ToVector(s.Color),
        TransitionTarget.BackgroundColor => ToVector(s.BackgroundColor),
        TransitionTarget.BorderColor => ToVector(s.BorderColor),
        _ => ToVector(s.BackgroundTint),
    };

    private static void Store(ComputedStyle r, TransitionTarget channel, Vector4 v)
    {
        switch (channel)
        {
            case TransitionTarget.Opacity: r.Opacity = v.X; break;
            case TransitionTarget.Translate: r.Translate = new Translate(Length.Px(v.X), Length.Px(v.Y)); break;
            case TransitionTarget.Scale: r.Scale = new Vector2(v.X, v.Y); break;
            case TransitionTarget.Color: r.Color = ToColor(v); break;
            case TransitionTarget.BackgroundColor: r.BackgroundColor = ToColor(v); break;
            case TransitionTarget.BorderColor: r.BorderColor = ToColor(v); break;
            default: r.BackgroundTint = ToColor(v); break;
        }
    }

    private static void Restore(ComputedStyle r, ComputedStyle c, TransitionTarget channel)
    {
        switch (channel)
        {
            case TransitionTarget.Opacity: r.Opacity = c.Opacity; break;
            case TransitionTarget.Translate: r.Translate = c.Translate; break;
            case TransitionTarget.Scale: r.Scale = c.Scale; break;
            case TransitionTarget.Color: r.Color = c.Color; break;
            case TransitionTarget.BackgroundColor: r.BackgroundColor = c.BackgroundColor; break;
            case TransitionTarget.BorderColor: r.BorderColor = c.BorderColor; break;
            default: r.BackgroundTint = c.BackgroundTint; break;
        }
    }

    private static Vector4 ToVector(Color c) => new(c.R, c.G, c.B, c.A);

    private static Color ToColor(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}
