/*
 * Drives the camera's pan-and-zoom controller through simulated input and checks where the camera
 * ends up and how large its view is. Each test builds its own CameraRig, queues pointer, touch or
 * wheel input, and then runs frames on the rig's host, because queued input takes effect only as
 * frames run. NextFrame splits the queue, so the count given to RunFrames has to cover the steps
 * queued before it. The bounds and range tests call the controller directly or set the camera by
 * hand, and some of them need no frame.
 */
using System.Numerics;
using Kelvaris.CameraControl;
using Kelvaris.Engine.Drawing;

namespace Kelvaris.Client.Services.Tests.CameraControl;

public sealed class CameraPanZoomTests
{
    private static readonly Vector2 Start = new(400, 300);

    /// <summary>
    /// Compares X and Y to three decimals and leaves Z out, so a test that cares about the camera's
    /// depth asserts it separately.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_drag_moves_the_world_with_the_pointer_unless_the_gesture_is_claimed(bool claimed)
    {
        using var rig = new CameraRig();
        rig.Position = new Vector3(1, 2, -10);
        // The handler is attached before any input is queued, so the claim is made on the press
        // itself, ahead of the first move.
        if (claimed)
            rig.Pointer.Down += _ => rig.Pointer.Claim(rig);
        float perPixel = rig.WorldPerPixel;

        rig.Ui.Input.MouseDown(Start).NextFrame().MouseMove(Start + new Vector2(10, 20)).NextFrame().MouseUp();
        rig.Ui.Host.RunFrames(3);

        // At size 5 a pixel is 10 / 720 = 0.0139 units, so the free drag of (10, 20) takes the
        // camera from (1, 2) to about (0.861, 1.722). The camera goes against the pointer, which
        // makes the world go with it.
        AssertNear(claimed ? new Vector2(1, 2) : new Vector2(1 - 10 * perPixel, 2 - 20 * perPixel), rig.Position);
        Assert.Equal(-10, rig.Position.Z);
    }

    /// <summary>
    /// The new size is size × from / to, held within 2.5 to 9. For example 4 × 200 / 100 = 8, while
    /// 5 × 2 = 10 stops at 9 and 4 × 0.5 = 2 stops at 2.5.
    /// </summary>
    [Theory]
    [InlineData(4f, 200f, 100f, 8f)]
    [InlineData(5f, 200f, 100f, 9f)]
    [InlineData(4f, 100f, 200f, 2.5f)]
    [InlineData(8f, 100f, 200f, 4f)]
    public void A_pinch_zooms_by_the_ratio_of_the_finger_distances_within_the_range(float size, float from, float to, float expected)
    {
        using var rig = new CameraRig();
        rig.Camera.OrthographicSize = size;
        var a = new Vector2(300, 360);

        rig.Ui.Input.TouchDown(0, a).TouchDown(1, a + new Vector2(from, 0)).NextFrame().TouchMove(1, a + new Vector2(to, 0));
        rig.Ui.Host.RunFrames(2);

        Assert.Equal(expected, rig.Camera.OrthographicSize, 4);
        // The pair's mean step pans too: half of the moving finger's step.
        AssertNear(new Vector2((from - to) / 2 * rig.WorldPerPixel, 0), rig.Position);
    }

    /// <summary>
    /// The fingers are 100 pixels apart when the second lands and 50 after it moves, so size 5
    /// doubles to 10 and stops at 9. The drag reports a single Up, and it is not a tap although the
    /// finger moved just one pixel.
    /// </summary>
    [Fact]
    public void A_second_finger_during_a_drag_ends_it_and_the_pinch_takes_over()
    {
        using var rig = new CameraRig();
        var ups = new List<bool>();
        rig.Pointer.Up += e => ups.Add(e.IsTap);
        var a = new Vector2(300, 360);

        rig.Ui.Input.TouchDown(0, a).NextFrame().TouchMove(0, a + new Vector2(1, 0)).TouchDown(1, a + new Vector2(101, 0))
            .NextFrame().TouchMove(1, a + new Vector2(51, 0));
        rig.Ui.Host.RunFrames(3);

        Assert.Equal([false], ups);
        Assert.Equal(9f, rig.Camera.OrthographicSize, 4);
    }

    /// <summary>
    /// A frame's turn counts by its sign only, 0.5 units of size each way: 3 gives the same 4.5 as
    /// 1. A turn as small as 0.005 is ignored.
    /// </summary>
    [Theory]
    [InlineData(1f, 4.5f)]
    [InlineData(-1f, 5.5f)]
    [InlineData(3f, 4.5f)]
    [InlineData(-7f, 5.5f)]
    [InlineData(0.005f, 5f)]
    public void The_wheel_zooms_one_step_per_frame_whatever_it_turned(float steps, float expected)
    {
        using var rig = new CameraRig();

        rig.Ui.Input.MouseMove(Start).Scroll(steps);
        rig.Ui.Host.RunFrames(3);

        Assert.Equal(expected, rig.Camera.OrthographicSize, 4);
    }

    [Fact]
    public void What_follows_the_camera_sees_this_frames_zoom_in_its_own_late_update()
    {
        FollowerRig? follower = null;
        // The follower is built before the camera, so creation order alone would let it read the
        // old size. The single frame below leaves no later update to hide a stale value.
        using var rig = new CameraRig(before: runtime => follower = new Kelvaris.Engine.Runtime.SceneObject("overlay", runtime).AddComponent<FollowerRig>());

        rig.Ui.Input.MouseMove(Start).Scroll(1);
        rig.Ui.Host.RunFrame();

        Assert.Equal(4.5f, follower!.SeenSize, 4);
    }

    [Theory]
    [InlineData(1f, 2.5f)]
    [InlineData(-1f, 9f)]
    public void The_wheel_stops_at_the_ends_of_the_zoom_range(float steps, float end)
    {
        using var rig = new CameraRig();

        // Each scroll gets its own frame, since several in one frame would count as one step.
        // Forty steps of 0.5 are far more than the 5 needed to reach 2.5 or the 8 needed to reach
        // 9.
        for (int i = 0; i < 40; i++)
            rig.Ui.Input.MouseMove(Start).Scroll(steps).NextFrame();
        rig.Ui.Host.RunFrames(40);

        Assert.Equal(end, rig.Camera.OrthographicSize, 4);
    }

    /// <summary>
    /// From size 5, the range 1 to 3 pulls the size down to 3 and 6 to 20 lifts it to 6. A minimum
    /// of 0.01 is raised to 0.1, and a maximum below the minimum is raised to match it. No frame
    /// runs, so SetZoomRange itself must apply the clamp.
    /// </summary>
    [Theory]
    [InlineData(1f, 3f, 3f, 1f, 3f)]
    [InlineData(6f, 20f, 6f, 6f, 20f)]
    [InlineData(0.01f, 0f, 0.1f, 0.1f, 0.1f)]
    public void The_zoom_range_keeps_a_floor_and_clamps_the_current_size_at_once(float min, float max, float size, float newMin, float newMax)
    {
        using var rig = new CameraRig();

        rig.Controller.SetZoomRange(min, max);

        Assert.Equal(size, rig.Camera.OrthographicSize, 4);
        Assert.Equal(newMin, rig.Controller.minOrthoSize, 4);
        Assert.Equal(newMax, rig.Controller.maxOrthoSize, 4);
    }

    // The screen is 1280 × 720: at size 2.5 the view is 8.89 × 5 world units.
    [Theory]
    [InlineData(20f, 10f, 100f, 100f, 5.5556f, 2.5f)]
    [InlineData(20f, 10f, -100f, -100f, -5.5556f, -2.5f)]
    [InlineData(20f, 10f, 1f, -1f, 1f, -1f)]
    [InlineData(6f, 10f, 100f, 100f, 0f, 2.5f)]
    [InlineData(20f, 4f, -100f, 100f, -5.5556f, 0f)]
    [InlineData(0f, 0f, 100f, 100f, 100f, 100f)]
    public void The_view_stays_in_the_box_and_a_view_wider_than_the_box_is_centred(float w, float h, float x, float y, float ex, float ey)
    {
        // The box is given as centre and size. With width 20 the camera may go 10 - 8.8889 / 2 =
        // 5.5556 from the centre, and with height 10 it may go 5 - 2.5 = 2.5. Each axis is handled
        // alone, and a box of zero size does not limit the camera.
        using var rig = new CameraRig(new Bounds(Vector2.Zero, new Vector2(w, h)));
        rig.Ui.Host.RunFrame();
        rig.Camera.OrthographicSize = 2.5f;
        rig.Position = new Vector3(x, y, -10);

        rig.Ui.Host.RunFrame();

        AssertNear(new Vector2(ex, ey), rig.Position);
        Assert.Equal(-10, rig.Position.Z);
    }

    [Fact]
    public void The_map_bounds_win_over_the_scene_box_until_the_map_is_gone()
    {
        using var rig = new CameraRig(new Bounds(new Vector2(50, 0), new Vector2(20, 10)));
        rig.Controller.SetBounds(new Bounds(new Vector2(-50, 0), new Vector2(20, 10)));
        rig.Camera.OrthographicSize = 2.5f;

        // A pan of zero moves nothing but still clamps, which pulls the camera from X 0 to the
        // left limit of the map's box, 44.4444.
        rig.Controller.PanByScreen(Vector2.Zero);
        Assert.Equal(50f - 10f + 8.8889f / 2, rig.Position.X, 3);

        // With the map destroyed, the same controller falls back to the box from SetBounds. The
        // camera comes from the right, so it stops at that box's right limit, -44.4444.
        rig.Map!.Destroy();
        rig.Controller.ClampToMap();
        Assert.Equal(-50f + 10f - 8.8889f / 2, rig.Position.X, 3);
    }

    [Fact]
    public void A_map_and_a_pointer_made_after_the_camera_are_found_when_it_starts()
    {
        using var rig = new CameraRig();
        var holder = new Kelvaris.Engine.Runtime.SceneObject("late-camera", rig.Ui.Runtime);
        var camera = holder.AddComponent<Camera>();
        // The rig already has a camera, so this second one is kept from being a main camera too.
        camera.IsMain = false;
        var control = holder.AddComponent<CameraPanZoom>();
        var map = new Kelvaris.Engine.Runtime.SceneObject("late-map", rig.Ui.Runtime)
            .AddComponent(new CameraRig.MapRig { WorldBounds = new Bounds(Vector2.Zero, new Vector2(20, 10)) });
        camera.OrthographicSize = 2.5f;
        camera.Transform.Position = new Vector3(100, 0, -10);

        // The map was added after the controller, so the controller can pick it up only once this
        // frame runs. The same frame also clamps X from 100 to 5.5556.
        rig.Ui.Host.RunFrame();

        Assert.Same(map, control.map);
        Assert.Same(rig.Pointer, control.pointer);
        Assert.Equal(5.5556f, camera.Transform.Position.X, 3);
    }

    [Fact]
    public void Without_a_map_or_a_box_nothing_is_clamped()
    {
        using var rig = new CameraRig();
        rig.Position = new Vector3(500, -500, -10);

        rig.Ui.Host.RunFrames(2);

        AssertNear(new Vector2(500, -500), rig.Position);
    }
}
