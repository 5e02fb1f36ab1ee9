namespace Kelvaris.Engine.UI;

/// <summary>The timing curves of transitions, as the usual cubic Bézier curves from (0, 0) to (1, 1).</summary>
public static class EasingCurve
{
    public static float Evaluate(Easing easing, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return easing switch
        {
            Easing.Linear => t,
            Easing.Ease => Bezier(0.25f, 0.1f, 0.25f, 1f, t),
            Easing.EaseIn => Bezier(0.42f, 0f, 1f, 1f, t),
            Easing.EaseOut => Bezier(0f, 0f, 0.58f, 1f, t),
            _ => Bezier(0.42f, 0f, 0.58f, 1f, t),
        };
    }

    /// <summary>y of the curve at x = <paramref name="x"/>: finds the curve parameter by bisection, then evaluates y.</summary>
    private static float Bezier(float x1, float y1, float x2, float y2, float x)
    {
        float lo = 0f, hi = 1f, u = x;
        for (var i = 0; i < 24; i++)
        {
            var bx = Cubic(x1, x2, u);
            if (MathF.Abs(bx - x) < 1e-5f)
                break;
            if (bx < x)
                lo = u;
            else
                hi = u;
            u = (lo + hi) / 2f;
        }
        return Cubic(y1, y2, u);
    }

    private static float Cubic(float p1, float p2, float u)
    {
        var v = 1f - u;
        return 3f * v * v * u * p1 + 3f * v * u * u * p2 + u * u * u;
    }
}
