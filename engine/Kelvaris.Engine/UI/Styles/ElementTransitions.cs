/*
 * Eases an element's style values from what is on screen to what the style now asks for.
 * OnResolved compares each channel's new target with the last one, starts, replaces or drops an
 * animation, then copies the computed style into the resolved style and lets Write lay the
 * animated values over it. Between style changes, Write alone moves the animations on. Values
 * travel as Vector4, so one set of arrays and one interpolation serve numbers, colours and sizes;
 * Read and Store convert at the two ends. Both entry points must be given times from the same
 * clock.
 */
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
    /// <summary>
    /// Each value doubles as an index into the arrays below, so the values must stay consecutive
    /// from zero. A new member also needs a case in TargetOf, Read, Store and Restore, whose
    /// default arms would otherwise treat it as a border colour or the background tint.
    /// </summary>
    private enum Channel
    {
        Opacity,
        Translate,
        Scale,
        Color,
        BackgroundColor,
        BorderTopColor,
        BorderRightColor,
        BorderBottomColor,
        BorderLeftColor,
        BackgroundTint,
        Width,
        Height,
    }

    private static readonly Channel[] Channels = Enum.GetValues<Channel>();

    /// <summary>
    /// The latest target of each channel, which is also the end point of its running animation.
    /// </summary>
    private readonly Vector4[] _lastTarget = new Vector4[Channels.Length];
    /// <summary>
    /// Null means the channel is at rest and shows its computed value.
    /// </summary>
    private readonly Animation?[] _running = new Animation?[Channels.Length];
    /// <summary>
    /// True when the last OnResolved found the element displayed; false before the first call, so
    /// first values appear without easing.
    /// </summary>
    private bool _valid;

    /// <summary>
    /// Holds no end value, as Current reads that from _lastTarget. Start already includes the delay
    /// and can lie in the future.
    /// </summary>
    private sealed record Animation(Vector4 From, double Start, float Duration, Easing Easing);

    /// <summary>
    /// An animation still waiting out its delay counts too. Finished ones are cleared when Current
    /// next reads them, so this stays true until a later Write or OnResolved.
    /// </summary>
    public bool IsAnimating => _running.Any(a => a is not null);

    /// <summary>Whether a width or height is on its way: the layout must run again with the shown size.</summary>
    public bool IsAnimatingSize => _running[(int)Channel.Width] is not null || _running[(int)Channel.Height] is not null;

    /// <summary>Takes the new computed values of an element and writes what to show into its resolved style.</summary>
    public void OnResolved(UiElement e, bool displayed, double now)
    {
        var computed = e.ComputedStyle;
        for (var c = 0; c < Channels.Length; c++)
        {
            var target = Read(computed, Channels[c], e.Layout);
            if (_valid && displayed && target != _lastTarget[c])
            {
                // Must run before _lastTarget is overwritten, because it interpolates towards the
                // old target. If a linear fade from 0 to 1 is reversed a quarter of the way
                // through, shown is 0.25 and the new animation runs from 0.25 back to 0.
                var shown = Current(c, now);
                var (duration, delay, easing) = Spec(computed, TargetOf(Channels[c]));
                // Storing null also cancels an older animation, so the channel jumps to its new
                // target.
                _running[c] = duration > 0 && CanAnimate(Channels[c], shown, target) ? new Animation(shown, now + delay, duration, easing) : null;
            }
            else if (!displayed)
            {
                _running[c] = null;
            }

            _lastTarget[c] = target;
        }
        // Set after the loop, which still needs the state from the previous call.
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
                // Takes the value from the computed style and not from the vector, so a percentage
                // translate keeps its unit.
                Restore(resolved, computed, Channels[c]);
                continue;
            }
            var value = Current(c, now);
            // Current clears the entry when the animation has ended, hence the second test; the
            // final write then restores the exact computed value.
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
        // Duration is above zero for any stored animation, so the division holds. With Start 2,
        // Duration 0.5 and now 2.25, p is 0.5.
        var p = (float)((now - a.Start) / a.Duration);
        if (p >= 1f)
        {
            _running[c] = null;
            return _lastTarget[c];
        }
        // A p of zero or less means the delay is still running, and the starting value stays on
        // show.
        return p <= 0f ? a.From : Vector4.Lerp(a.From, _lastTarget[c], EasingCurve.Evaluate(a.Easing, p));
    }

    /// <summary>
    /// The four border sides are separate channels, but share the one BorderColor target through
    /// the default arm.
    /// </summary>
    private static TransitionTarget TargetOf(Channel channel) => channel switch
    {
        Channel.Opacity => TransitionTarget.Opacity,
        Channel.Translate => TransitionTarget.Translate,
        Channel.Scale => TransitionTarget.Scale,
        Channel.Color => TransitionTarget.Color,
        Channel.BackgroundColor => TransitionTarget.BackgroundColor,
        Channel.BackgroundTint => TransitionTarget.BackgroundTint,
        Channel.Width => TransitionTarget.Width,
        Channel.Height => TransitionTarget.Height,
        _ => TransitionTarget.BorderColor,
    };

    /// <summary>Sizes ease only between two lengths of one unit (pixels or percent); "auto" and a change of unit jump.</summary>
    private static bool CanAnimate(Channel channel, Vector4 from, Vector4 to) =>
        channel is not (Channel.Width or Channel.Height)
        || (from.Y == to.Y && (LengthUnit)(int)to.Y is LengthUnit.Pixel or LengthUnit.Percent);

    /// <summary>
    /// Keeping the unit in Y makes 50px and 50% unequal targets and lets CanAnimate compare units.
    /// </summary>
    private static Vector4 Size(Length length) => new(length.Value, (int)length.Unit, 0, 0);

    private static Length ToLength(Vector4 v) => new(v.X, (LengthUnit)(int)v.Y);

    private static (float Duration, float Delay, Easing Easing) Spec(ComputedStyle s, TransitionTarget target)
    {
        var index = -1;
        for (var i = 0; i < s.TransitionProperty.Length; i++)
        {
            // No break here: the last match wins. With "opacity, all" the entry for all decides
            // opacity; with "all, opacity" the specific one does.
            if (s.TransitionProperty[i] == target || s.TransitionProperty[i] == TransitionTarget.All)
                index = i;
        }
        if (index < 0)
            return (0, 0, Easing.Ease);
        return (At(s.TransitionDuration, index), At(s.TransitionDelay, index), At(s.TransitionTimingFunction, index));
    }

    /// <summary>
    /// A shorter list repeats: with durations 0.2 and 0.5, index 2 gives 0.2. An empty list gives
    /// the type's default, which is a duration of 0 and so no animation.
    /// </summary>
    private static T At<T>(T[] list, int index) => list.Length == 0 ? default! : list[index % list.Length];

    /// <summary>
    /// Translate is resolved to pixels against the element's layout, so that pixels and percentages
    /// can blend; before a layout is set, the reference size is 0.
    /// </summary>
    private static Vector4 Read(ComputedStyle s, Channel channel, UiRect layout) => channel switch
    {
        Channel.Opacity => new Vector4(s.Opacity, 0, 0, 0),
        Channel.Translate => new Vector4(
            s.Translate.X.ResolveOr(layout.IsSet ? layout.Width : 0, 0), s.Translate.Y.ResolveOr(layout.IsSet ? layout.Height : 0, 0), 0, 0),
        Channel.Scale => new Vector4(s.Scale.X, s.Scale.Y, 0, 0),
        Channel.Color => ToVector(s.Color),
        Channel.BackgroundColor => ToVector(s.BackgroundColor),
        Channel.BorderTopColor => ToVector(s.BorderTopColor),
        Channel.BorderRightColor => ToVector(s.BorderRightColor),
        Channel.BorderBottomColor => ToVector(s.BorderBottomColor),
        Channel.BorderLeftColor => ToVector(s.BorderLeftColor),
        Channel.Width => Size(s.Width),
        Channel.Height => Size(s.Height),
        _ => ToVector(s.BackgroundTint),
    };

    private static void Store(ComputedStyle r, Channel channel, Vector4 v)
    {
        switch (channel)
        {
            case Channel.Opacity: r.Opacity = v.X; break;
            case Channel.Translate: r.Translate = new Translate(Length.Px(v.X), Length.Px(v.Y)); break;
            case Channel.Scale: r.Scale = new Vector2(v.X, v.Y); break;
            case Channel.Color: r.Color = ToColor(v); break;
            case Channel.BackgroundColor: r.BackgroundColor = ToColor(v); break;
            case Channel.BorderTopColor: r.BorderTopColor = ToColor(v); break;
            case Channel.BorderRightColor: r.BorderRightColor = ToColor(v); break;
            case Channel.BorderBottomColor: r.BorderBottomColor = ToColor(v); break;
            case Channel.BorderLeftColor: r.BorderLeftColor = ToColor(v); break;
            case Channel.Width: r.Width = ToLength(v); break;
            case Channel.Height: r.Height = ToLength(v); break;
            default: r.BackgroundTint = ToColor(v); break;
        }
    }

    private static void Restore(ComputedStyle r, ComputedStyle c, Channel channel)
    {
        switch (channel)
        {
            case Channel.Opacity: r.Opacity = c.Opacity; break;
            case Channel.Translate: r.Translate = c.Translate; break;
            case Channel.Scale: r.Scale = c.Scale; break;
            case Channel.Color: r.Color = c.Color; break;
            case Channel.BackgroundColor: r.BackgroundColor = c.BackgroundColor; break;
            case Channel.BorderTopColor: r.BorderTopColor = c.BorderTopColor; break;
            case Channel.BorderRightColor: r.BorderRightColor = c.BorderRightColor; break;
            case Channel.BorderBottomColor: r.BorderBottomColor = c.BorderBottomColor; break;
            case Channel.BorderLeftColor: r.BorderLeftColor = c.BorderLeftColor; break;
            case Channel.Width: r.Width = c.Width; break;
            case Channel.Height: r.Height = c.Height; break;
            default: r.BackgroundTint = c.BackgroundTint; break;
        }
    }

    private static Vector4 ToVector(Color c) => new(c.R, c.G, c.B, c.A);

    private static Color ToColor(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}
