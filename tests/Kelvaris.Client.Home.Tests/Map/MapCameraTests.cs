/*
 * Checks that CameraPanZoom finds the map of the loaded home scene by itself and pulls a stray
 * view back within its bounds in a single frame.
 */
using System.Numerics;
using Kelvaris.CameraControl;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Runtime;

namespace Kelvaris.Client.Home.Tests.Map;

public sealed class MapCameraTests
{
    [Fact]
    public void The_camera_controller_finds_the_home_map_and_keeps_the_view_over_it()
    {
        using var rig = new MapRig();
        var holder = new SceneObject("camera-control", rig.Host.Runtime);
        // Not the main camera, so the scene's own one keeps that role.
        holder.AddComponent<Camera>().IsMain = false;
        var control = holder.AddComponent<CameraPanZoom>();
        control.Camera!.OrthographicSize = 2.5f;
        // Far beyond the upper right of the map, which is why only the Max edges are compared
        // below.
        control.Camera.Transform.Position = new Vector3(1000, 1000, -10);

        rig.Host.RunFrame();

        Assert.Same(rig.Map, control.map);
        Bounds view = control.Camera.ViewBounds;
        Bounds map = rig.Map.WorldBounds;
        Assert.True(view.Max.X <= map.Max.X + 1e-3f && view.Max.Y <= map.Max.Y + 1e-3f, $"view {view} leaves the map {map}");
    }
}
