using System.Numerics;

namespace Kelvaris.Engine.UI;

/// <summary>
/// How a panel scales with its window: panel units are screen pixels divided by a factor that makes the reference
/// resolution fill the screen, weighted between matching the width (0) and matching the height (1).
/// </summary>
public sealed class PanelSettings
{
    public Vector2 ReferenceResolution { get; init; } = new(1920, 1080);

    /// <summary>0 matches the reference width, 1 the reference height, values between blend the two (in log space).</summary>
    public float Match { get; init; } = 0.5f;

    /// <summary>Screen pixels per panel unit for a screen of the given size.</summary>
    public float ScaleFor(Vector2 screenSize)
    {
        if (screenSize.X <= 0 || screenSize.Y <= 0 || ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0)
            return 1f;
        var logW = MathF.Log(screenSize.X / ReferenceResolution.X);
        var logH = MathF.Log(screenSize.Y / ReferenceResolution.Y);
        var match = Math.Clamp(Match, 0f, 1f);
        return MathF.Exp(logW + (logH - logW) * match);
    }
}
