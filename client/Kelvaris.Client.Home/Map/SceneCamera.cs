using System.Numerics;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Runtime;

namespace Kelvaris.Map;

/// <summary>The main camera every map scene starts with: orthographic, looking at the ground from z −10.</summary>
public static class SceneCamera
{
    public static Camera Create(EngineRuntime runtime, float orthographicSize)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var camera = new SceneObject("Main Camera", runtime).AddComponent<Camera>();
        camera.OrthographicSize = orthographicSize;
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        return camera;
    }
}
