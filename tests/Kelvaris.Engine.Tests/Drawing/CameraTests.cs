/*
 * Checks how an orthographic camera converts between screen, viewport and world coordinates, and
 * how the main camera is picked. The constructor installs a scripted 800 by 400 input source,
 * which supplies the screen size, then places one camera and runs a frame before the test body
 * starts. The tests compare hand-computed points with that view, or change the camera and read it
 * again.
 */
using System.Numerics;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Headless;
using Kelvaris.Engine.Input;
using Kelvaris.Engine.Runtime;

namespace Kelvaris.Engine.Tests.Drawing;

public sealed class CameraTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Camera _camera;

    public CameraTests()
    {
        InputSystem.Install(_host.Runtime, new ScriptedInputSource(800, 400));
        var o = new SceneObject("Main Camera");
        o.Transform.LocalPosition = new Vector3(2, 1, -10);
        _camera = o.AddComponent<Camera>();
        _camera.OrthographicSize = 4;
        _host.RunFrame();
    }

    public void Dispose() => _host.Dispose();

    // 800 × 400 screen, aspect 2, size 4: the view spans x −6 … 10 and y −3 … 5.
    [Theory]
    [InlineData(0f, 0f, -6f, -3f)]
    [InlineData(400f, 200f, 2f, 1f)]
    [InlineData(800f, 400f, 10f, 5f)]
    [InlineData(100f, 300f, -4f, 3f)]
    public void Screen_points_from_the_bottom_left_map_to_the_world_and_back(float sx, float sy, float wx, float wy)
    {
        // For (100, 300), x is −6 + 100/800 × 16 = −4 and y is −3 + 300/400 × 8 = 3. The resulting
        // z is 0, not the camera's −10.
        Vector3 world = _camera.ScreenToWorld(new Vector2(sx, sy));
        Vector3 screen = _camera.WorldToScreen(world);

        Assert.Equal(new Vector3(wx, wy, 0), world);
        Assert.Equal(sx, screen.X, 3);
        Assert.Equal(sy, screen.Y, 3);
    }

    [Fact]
    public void World_to_viewport_runs_from_zero_at_the_bottom_left_to_one_at_the_top_right()
    {
        Assert.Equal(new Vector3(0.5f, 0.5f, 0), _camera.WorldToViewport(new Vector3(2, 1, 0)));
        Assert.Equal(new Vector3(0f, 1f, 3), _camera.WorldToViewport(new Vector3(-6, 5, 3)));
        // Points outside the view are not clamped: (14 + 6) / 16 gives 1.25.
        Assert.Equal(new Vector3(1.25f, 0f, 0), _camera.WorldToViewport(new Vector3(14, -3, 0)));
        Assert.Equal(new Vector3(10, -3, 0), _camera.ViewportToWorld(new Vector2(1, 0)));
    }

    [Fact]
    public void The_aspect_follows_the_screen_unless_set_and_moving_or_zooming_moves_the_view()
    {
        Assert.Equal(2f, _camera.Aspect);
        _camera.AspectOverride = 1f;
        _camera.OrthographicSize = 2;
        _camera.Transform.LocalPosition = new Vector3(0, 0, -10);

        // The size is half the height, so 2 gives a view 4 high, and the aspect forced to 1 makes
        // it 4 wide instead of 8.
        Assert.Equal(new Bounds(Vector2.Zero, new Vector2(4, 4)), _camera.ViewBounds);
        Assert.Equal(new Vector3(-2, -2, 0), _camera.ScreenToWorld(Vector2.Zero));
    }

    [Fact]
    public void The_main_camera_is_the_first_running_one_marked_main()
    {
        Camera other = new SceneObject("UI Camera").AddComponent<Camera>();
        other.IsMain = false;

        Assert.Same(_camera, Camera.Main);
        _camera.Enabled = false;
        // The other camera is not marked main, so disabling this one leaves no candidate.
        Assert.Null(Camera.MainOf(_host.Runtime));
        other.IsMain = true;
        Assert.Same(other, Camera.Main);
    }

    [Fact]
    public void Without_an_input_system_the_fallback_screen_size_is_used()
    {
        using var bare = new HeadlessHost();
        // The runtime is passed explicitly because two hosts are alive here, and only the bare one
        // lacks an input system.
        Camera camera = new SceneObject("c", bare.Runtime).AddComponent<Camera>();
        camera.FallbackScreenSize = (1000, 500);

        Assert.Equal((1000, 500, 2f), (camera.PixelWidth, camera.PixelHeight, camera.Aspect));
    }
}
