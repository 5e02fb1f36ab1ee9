/*
 * Draws a bar from two stretched copies of one shared white pixel. Create builds it full and
 * hidden; the owner then calls Tick every frame with the health fraction and the place to follow.
 * The first fraction below 1 reveals the bar, and from then on the fill eases toward the value
 * given.
 */
using System.Numerics;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Runtime;

namespace Kelvaris.Battle;

/// <summary>A thin world-space health bar: a dark back and a fill that eases to the fraction shown.</summary>
public sealed class HealthBar : Component
{
    public const float Thickness = 0.055f;
    public const float Border = 0.018f;
    /// <summary>
    /// At 1/60 second the fill covers 1 - e^-0.2, about 18%, of the remaining gap per frame.
    /// </summary>
    public const float EaseRate = 12f;

    public static readonly Color FriendlyFill = new(0.36f, 0.86f, 0.38f, 1f);
    public static readonly Color EnemyFill = new(0.93f, 0.27f, 0.21f, 1f);
    public static readonly Color BackColor = new(0.06f, 0.07f, 0.10f, 0.85f);

    private static Sprite? _pixel;

    private SpriteRenderer _back = null!;
    private SpriteRenderer _fill = null!;
    private float _width;
    private float _shown = 1f;

    public bool Visible { get; private set; }

    public float Shown => _shown;

    public float Width => _width;

    public static HealthBar Create(SceneObject parent, string name, float width, Color fill, int order)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var holder = parent.CreateChild(name);
        var bar = holder.AddComponent<HealthBar>();
        bar._width = width;
        bar._back = Part(holder, "back", BackColor, order);
        // The pixel's pivot is its left edge, so each part is placed by its left end. For a width
        // of 0.42 the back starts at -0.228 and is 0.456 wide.
        bar._back.Transform.LocalPosition = new Vector3((-width / 2f) - Border, 0f, 0f);
        bar._back.Transform.LocalScale = new Vector2(width + (2f * Border), Thickness + (2f * Border));
        bar._fill = Part(holder, "fill", fill, order + 1);
        bar._fill.Transform.LocalPosition = new Vector3(-width / 2f, 0f, 0f);
        bar.Rescale();
        bar.SetVisible(false);
        return bar;
    }

    /// <summary>Follows an anchor and eases toward a fraction; shows itself the first time the fraction drops below 1.</summary>
    public void Tick(float fraction, Vector3 anchor, float dt)
    {
        fraction = Math.Clamp(fraction, 0f, 1f);
        if (fraction < 1f && !Visible)
            SetVisible(true);
        Transform.Position = anchor;
        // A hidden bar follows its anchor but does not ease, so the first loss of health slides
        // down from full.
        if (!Visible)
            return;
        _shown += Math.Clamp(1f - MathF.Exp(-EaseRate * dt), 0f, 1f) * (fraction - _shown);
        // Easing alone would only creep closer, so the last small gap is closed in one step.
        if (MathF.Abs(_shown - fraction) < 0.002f)
            _shown = fraction;
        Rescale();
    }

    /// <summary>
    /// Hiding lasts only until the next Tick with a fraction below 1, so the owner must stop
    /// ticking a bar that should stay hidden.
    /// </summary>
    public void SetVisible(bool on)
    {
        _back.Enabled = on;
        _fill.Enabled = on;
        Visible = on;
    }

    private void Rescale() => _fill.Transform.LocalScale = new Vector2(_width * _shown, Thickness);

    private static SpriteRenderer Part(SceneObject holder, string name, Color colour, int order)
    {
        var renderer = holder.CreateChild(name).AddComponent<SpriteRenderer>();
        renderer.Sprite = Pixel;
        renderer.Color = colour;
        renderer.SortingOrder = order;
        return renderer;
    }

    private static Sprite Pixel
    {
        get
        {
            if (_pixel is null)
            {
                var texture = new Texture(1, 1, "hp_pixel") { Filter = TextureFilter.Point };
                texture.SetPixel(0, 0, new Color32(255, 255, 255, 255));
                // The pivot at the left middle lets the fill shrink toward its left end, and one
                // pixel per unit makes the scale equal the size.
                _pixel = Sprite.Create(texture, new Vector2(0f, 0.5f), 1f, "hp_pixel");
            }
            return _pixel;
        }
    }
}
