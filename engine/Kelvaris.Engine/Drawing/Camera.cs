using System.Numerics;
using Kelvaris.Engine.Input;
using Kelvaris.Engine.Runtime;

namespace Kelvaris.Engine.Drawing;

/// <summary>
/// An orthographic camera looking down z at its object's position (its rotation and scale are not used).
/// <see cref="OrthographicSize"/> is half the visible height in world units; the aspect follows the screen
/// unless set. The screen is the one the runtime's <see cref="InputSystem"/> reports, else
/// <see cref="FallbackScreenSize"/>. Screen points have their origin at the bottom left.
/// Each frame the render system leaves this camera's sorted <see cref="DrawList"/>.
/// </summary>
public sealed class Camera : Component
{
    private float? _aspect;

    /// <summary>The first running camera marked as main in the current runtime, or null.</summary>
    public static Camera? Main => EngineRuntime.Current?.Scenes.FindFirst<Camera>(c => c.IsMain);

    /// <summary>The first running camera marked as main in a runtime, or null.</summary>
    public static Camera? MainOf(EngineRuntime runtime) => runtime.Scenes.FindFirst<Camera>(c => c.IsMain);

    public bool IsMain { get; set; } = true;

    /// <summary>Whether the camera projects orthographically; the drawing layer draws only orthographic views.</summary>
    public bool Orthographic { get; set; } = true;

    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Colour the screen is cleared to before this camera draws.</summary>
    public Color BackgroundColor { get; set; } = new(0.12f, 0.1f, 0.2f, 1f);

    /// <summary>Cameras draw in increasing depth, then creation order.</summary>
    public int Depth { get; set; }

    /// <summary>Width over height: the screen's unless set; setting null returns to the screen's.</summary>
    public float? AspectOverride
    {
        get => _aspect;
        set => _aspect = value;
    }

    public float Aspect => _aspect ?? (PixelHeight > 0 ? (float)PixelWidth / PixelHeight : 1f);

    /// <summary>The screen size used when no input system reports one.</summary>
    public (int Width, int Height) FallbackScreenSize { get; set; } = (1280, 720);

    public int PixelWidth => Screen?.Width ?? FallbackScreenSize.Width;
    public int PixelHeight => Screen?.Height ?? FallbackScreenSize.Height;

    /// <summary>The drawing of the last frame, back to front.</summary>
    public DrawList DrawList { get; } = new();

    public OrthographicView View
    {
        get
        {
            Vector3 p = Transform.Position;
            return new OrthographicView(new Vector2(p.X, p.Y), OrthographicSize, Aspect, PixelWidth, PixelHeight);
        }
    }

    /// <summary>The visible world box.</summary>
    public Bounds ViewBounds => View.WorldBounds;

    /// <summary>The world point at z 0 under a screen point (origin bottom left).</summary>
    public Vector3 ScreenToWorld(Vector2 screen) => View.ScreenToWorld(screen);

    /// <summary>The screen point of a world point (origin bottom left); z passes through.</summary>
    public Vector3 WorldToScreen(Vector3 world) => View.WorldToScreen(world);

    /// <summary>0 to 1 across the view, (0, 0) at the bottom left; z passes through.</summary>
    public Vector3 WorldToViewport(Vector3 world) => View.WorldToViewport(world);

    public Vector3 ViewportToWorld(Vector2 viewport) => View.ViewportToWorld(viewport);

    private ScreenInfo? Screen => InputSystem.Of(Runtime)?.State.Screen;
}
