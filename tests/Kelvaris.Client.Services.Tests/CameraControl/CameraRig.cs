using System.Numerics;
using Kelvaris.CameraControl;
using Kelvaris.Client.Services.Tests.Input;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Runtime;
using Kelvaris.Input;

namespace Kelvaris.Client.Services.Tests.CameraControl;

/// <summary>A camera with its pan-and-zoom controller and a pointer service over an empty screen of 1280 × 720.</summary>
public sealed class CameraRig : IDisposable
{
    /// <param name="before">Builds objects ahead of the camera's (so they update before it, unless the order says otherwise).</param>
    public CameraRig(Bounds? mapBounds = null, Action<EngineRuntime>? before = null)
    {
        Ui = new HeadlessUiRig();
        before?.Invoke(Ui.Runtime);
        if (mapBounds is { } box)
            Map = new SceneObject("map", Ui.Runtime).AddComponent(new MapRig { WorldBounds = box });
        Pointer = new SceneObject("pointer", Ui.Runtime).AddComponent<PointerInputService>();
        var cameraObject = new SceneObject("camera", Ui.Runtime);
        Camera = cameraObject.AddComponent<Camera>();
        Camera.OrthographicSize = 5f;
        Controller = cameraObject.AddComponent<CameraPanZoom>();
    }

    public HeadlessUiRig Ui { get; }
    public MapRig? Map { get; }
    public PointerInputService Pointer { get; }
    public Camera Camera { get; }
    public CameraPanZoom Controller { get; }

    public Vector3 Position
    {
        get => Camera.Transform.Position;
        set => Camera.Transform.Position = value;
    }

    /// <summary>World units per screen pixel at the current size.</summary>
    public float WorldPerPixel => 2f * Camera.OrthographicSize / HeadlessUiRig.Height;

    public void Dispose() => Ui.Dispose();

    /// <summary>A stand-in for the home map: a component that reports a box.</summary>
    public sealed class MapRig : Component, IMapBounds
    {
        public Bounds WorldBounds { get; set; }
    }
}
