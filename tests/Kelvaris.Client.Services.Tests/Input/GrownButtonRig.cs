using System.Numerics;
using Kelvaris.Engine.UI;

namespace Kelvaris.Client.Services.Tests.Input;

/// <summary>A button whose touch area reaches 40 pixels beyond each side, as the kit grows small buttons.</summary>
[UiControl("GrownButtonRig")]
public sealed class GrownButtonRig : Button
{
    public const float Grow = 40f;

    public override bool ContainsPoint(Vector2 localPoint) =>
        localPoint.X >= -Grow && localPoint.X <= Layout.Width + Grow && localPoint.Y >= -Grow && localPoint.Y <= Layout.Height + Grow;
}
