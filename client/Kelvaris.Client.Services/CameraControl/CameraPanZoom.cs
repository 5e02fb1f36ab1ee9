using System.Numerics;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Input;
using Kelvaris.Engine.Runtime;
using Kelvaris.Input;

namespace Kelvaris.CameraControl;

/// <summary>
/// Sits on the orthographic scene camera (the camera on its object, else the main camera): pans with drags that nobody claimed, zooms with a two-finger pinch or the
/// mouse wheel, and keeps the view inside the map (or inside the box a scene without a map hands it).
/// </summary>
public sealed class CameraPanZoom : Component
{
    private const float WheelDeadZone = 0.01f;
    private const float SmallestOrthoSize = 0.1f;

    /// <summary>The map to stay over; when unset, the scene's first one. A destroyed map no longer counts.</summary>
    public IMapBounds? map;

    /// <summary>The pointer whose drags pan; when unset, the scene's first one.</summary>
    public PointerInputService? pointer;

    public float minOrthoSize = 2.5f;
    public float maxOrthoSize = 9f;
    public float mouseZoomStep = 0.1f;

    private Camera? _camera;
    private PointerInputService? _listening;
    private float _prevPinchDistance = -1f;
    private Bounds _explicitBounds;
    private bool _hasExplicitBounds;

    public Camera? Camera => _camera;

    /// <summary>The camera moves before whatever follows it on screen.</summary>
    public override int LateUpdateOrder => Engine.Runtime.LateUpdateOrder.Camera;

    /// <summary>Moves the camera against a screen delta, so that the world follows the finger; z stays.</summary>
    public void Pan(Vector2 screenDelta)
    {
        if (_camera is null || _camera.PixelHeight <= 0)
            return;
        float worldPerPixel = 2f * _camera.OrthographicSize / _camera.PixelHeight;
        Vector3 p = _camera.Transform.Position;
        _camera.Transform.Position = new Vector3(p.X - screenDelta.X * worldPerPixel, p.Y - screenDelta.Y * worldPerPixel, p.Z);
    }

    public void PanByScreen(Vector2 screenDelta)
    {
        Pan(screenDelta);
        ClampToMap();
    }

    /// <summary>Multiplies the orthographic size, within the zoom range (above 1 zooms out).</summary>
    public void Zoom(float factor)
    {
        if (_camera is not null)
            _camera.OrthographicSize = Math.Clamp(_camera.OrthographicSize * factor, minOrthoSize, maxOrthoSize);
    }

    /// <summary>The box to keep the view in when there is no map (the world map and the battle set it).</summary>
    public void SetBounds(Bounds worldBox)
    {
        _explicitBounds = worldBox;
        _hasExplicitBounds = true;
    }

    public void SetZoomRange(float min, float max)
    {
        minOrthoSize = MathF.Max(min, SmallestOrthoSize);
        maxOrthoSize = MathF.Max(max, minOrthoSize);
        Zoom(1f);
    }

    /// <summary>
    /// Keeps the view inside the map's bounds, else the box set by <see cref="SetBounds"/>; an axis on which the view
    /// is wider than the box is held at the box's centre. Without a box, or with one of zero size, nothing moves.
    /// </summary>
    public void ClampToMap()
    {
        if (_camera is null || CurrentBox() is not { } box || box.Size == Vector2.Zero)
            return;
        float halfHeight = _camera.OrthographicSize;
        float halfWidth = halfHeight * _camera.Aspect;
        Vector3 p = _camera.Transform.Position;
        _camera.Transform.Position = new Vector3(
            ClampAxis(p.X, box.Min.X + halfWidth, box.Max.X - halfWidth, box.Center.X),
            ClampAxis(p.Y, box.Min.Y + halfHeight, box.Max.Y - halfHeight, box.Center.Y),
            p.Z);
    }

    protected override void OnEnable() => TakeSceneParts();

    /// <summary>Again at the start, for a map or pointer that the scene made after this component.</summary>
    protected override void OnStart() => TakeSceneParts();

    protected override void OnDisable() => Listen(null);

    protected override void OnLateUpdate()
    {
        if (InputSystem.Of(Runtime)?.State is { } input)
        {
            if (input.TouchCount >= 2)
            {
                Pinch(input.Touches[0], input.Touches[1]);
            }
            else
            {
                _prevPinchDistance = -1f;
                ReadWheel(input);
            }
        }
        ClampToMap();
    }

    /// <summary>The camera, made orthographic, and the scene's first map and pointer for those not set.</summary>
    private void TakeSceneParts()
    {
        _camera ??= SceneObject.GetComponent<Camera>() ?? Camera.MainOf(Runtime);
        if (_camera is not null)
            _camera.Orthographic = true;
        map ??= Runtime.Scenes.FindFirst<IMapBounds>();
        pointer ??= Runtime.Scenes.FindFirst<PointerInputService>();
        Listen(pointer);
    }

    private void Listen(PointerInputService? source)
    {
        if (_listening == source)
            return;
        if (_listening is not null)
            _listening.Drag -= OnDrag;
        _listening = source;
        if (source is not null)
            source.Drag += OnDrag;
    }

    private void OnDrag(PointerEvent e)
    {
        if (_listening is { IsClaimed: false })
            Pan(e.Delta);
    }

    /// <summary>Fingers moving apart zoom in; the pair's mean movement pans.</summary>
    private void Pinch(Touch a, Touch b)
    {
        float distance = Vector2.Distance(a.Position, b.Position);
        if (distance > 0f && _prevPinchDistance > 0f)
            Zoom(_prevPinchDistance / distance);
        _prevPinchDistance = distance;
        Pan((a.Delta + b.Delta) * 0.5f);
    }

    /// <summary>One zoom step per frame whatever the wheel's amount: the input reports this frame's turn only.</summary>
    private void ReadWheel(InputState input)
    {
        float scroll = input.MouseScroll.Y;
        if (!input.MousePresent || MathF.Abs(scroll) <= WheelDeadZone)
            return;
        Zoom(scroll > 0f ? 1f - mouseZoomStep : 1f + mouseZoomStep);
    }

    private Bounds? CurrentBox()
    {
        if (map is not null and not Component { IsAlive: false })
            return map.WorldBounds;
        return _hasExplicitBounds ? _explicitBounds : null;
    }

    private static float ClampAxis(float value, float min, float max, float centre) =>
        min > max ? centre : Math.Clamp(value, min, max);
}
