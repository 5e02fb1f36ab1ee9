using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Runtime;

namespace Kelvaris.Client.Services.Tests.CameraControl;

/// <summary>A world overlay: it reads the main camera in its late update, as badges over buildings do.</summary>
public sealed class FollowerRig : Component
{
    public float SeenSize { get; private set; }

    protected override void OnLateUpdate() => SeenSize = Camera.MainOf(Runtime)?.OrthographicSize ?? 0f;
}
