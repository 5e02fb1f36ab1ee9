using System.Numerics;
using System.Runtime.CompilerServices;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Runtime;
using Kelvaris.Engine.UI;
using Microsoft.Xna.Framework.Graphics;
using EngineColor = Kelvaris.Engine.Drawing.Color;
using Texture = Kelvaris.Engine.Drawing.Texture;
using XnaMatrix = Microsoft.Xna.Framework.Matrix;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Kelvaris.Platform.Desktop.UI;

/// <summary>
/// Draws the panel over the world in the render stage, in tree order (documents by sorting order, parents before
/// children): rounded, bordered backgrounds with a one-pixel soft edge, tinted background images (stretched, contained
/// or covering), text in regular or bold with wrapping and alignment, a text field's caret, opacity multiplied down the
/// tree, translate and scale, and clipping to elements that hide their overflow.
/// </summary>
internal sealed class UiRenderer : IFrameSystem
{
    private const float CaretBlinkSeconds = 0.5f;
    private const float SelectionAlpha = 0.3f;

    private readonly ScreenCanvas _canvas;
    private readonly UiSystem _ui;
    private readonly RasterizerState _scissor = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private readonly TriangleBatch _batch;
    private readonly BatchTextRenderer _text;
    private readonly RoundedMask _mask;
    private readonly List<Vector2> _outer = [], _outerNormals = [], _inner = [], _innerNormals = [];
    // The outermost rounded clip in screen pixels, and a box cut to it with its normals.
    private readonly List<Vector2> _roundClip = [], _cut = [], _cutNormals = [], _screenOutline = [], _scratch = [];
    private readonly List<EngineColor> _sideColors = [];
    private readonly Texture2D _white;
    private readonly ConditionalWeakTable<UiElement, WrappedText> _wrapped = new();
    private XnaRectangle _clip;
    private Vector2 _shapeUv;

    public UiRenderer(ScreenCanvas canvas, UiSystem ui)
    {
        _canvas = canvas;
        _ui = ui;
        _batch = new TriangleBatch(canvas.Device, _scissor);
        _text = new BatchTextRenderer(_batch, canvas.Device);
        _mask = new RoundedMask();
        _white = canvas.GpuTexture(Texture.White);
    }

    private UiPanel Panel => _ui.Panel;

    public void RunStage(FrameStage stage)
    {
        var (width, height) = _canvas.Size;
        Panel.ScreenSize = new Vector2(width, height);
        _batch.Begin(XnaMatrix.CreateOrthographicOffCenter(0, width, height, 0, -1, 1));
        _clip = new XnaRectangle(0, 0, width, height);
        _canvas.Device.ScissorRectangle = _clip;
        foreach (var root in Panel.DocumentRoots)
            Draw(root, 1f);
        _batch.Flush();
        _canvas.Device.ScissorRectangle = new XnaRectangle(0, 0, width, height);
    }

    private void Draw(UiElement e, float parentOpacity)
    {
        var s = e.ResolvedStyle;
        if (s.Display == Display.None || !e.Layout.IsSet)
            return;
        var opacity = parentOpacity * s.Opacity;
        if (opacity <= 0.001f)
            return;
        var toScreen = e.WorldTransform * Matrix3x2.CreateScale(Panel.Scale);
        var visible = s.Visibility == Visibility.Visible;
        if (visible)
        {
            DrawBox(e, s, toScreen, opacity);
            if (s.EffectiveBackgroundImage is { } image && _ui.ResolveImage(image) is { } sprite)
                DrawImage(e, s, sprite, toScreen, opacity);
        }
        // Hidden overflow clips the element's own text as well as its children.
        var saved = _clip;
        var masked = false;
        if (s.Overflow == Overflow.Hidden)
        {
            PushClip(e, toScreen);
            masked = MaskCorners(e, s, toScreen, enter: true);
        }
        if (visible && e is TextField field)
            DrawField(field, s, toScreen, opacity);
        else if (visible && e.ContentText is { Length: > 0 } text)
            DrawText(e, s, text, toScreen, opacity, 0f, s.WhiteSpace == WhiteSpace.Normal, s.VerticalAlign);
        if (_clip.Width > 0 && _clip.Height > 0)
        {
            foreach (var child in e.HierarchyChildren)
                Draw(child, opacity);
        }
        if (masked)
            MaskCorners(e, s, toScreen, enter: false);
        if (s.Overflow == Overflow.Hidden)
            SetClip(saved);
    }

    // ---- boxes ----

    private void DrawBox(UiElement e, ComputedStyle s, Matrix3x2 m, float opacity)
    {
        var bg = s.BackgroundColor;
        var widths = new Vector4(s.BorderLeftWidth, s.BorderTopWidth, s.BorderRightWidth, s.BorderBottomWidth);
        var hasBorder = widths != Vector4.Zero
            && (s.BorderTopColor.A > 0 || s.BorderRightColor.A > 0 || s.BorderBottomColor.A > 0 || s.BorderLeftColor.A > 0);
        if (bg.A <= 0 && !hasBorder)
            return;
        var w = e.Layout.Width;
        var h = e.Layout.Height;
        var radii = new Vector4(s.BorderTopLeftRadius, s.BorderTopRightRadius, s.BorderBottomRightRadius, s.BorderBottomLeftRadius);
        var scale = ScaleOf(m);
        var segments = RoundedRect.Segments(MathF.Max(MathF.Max(radii.X, radii.Y), MathF.Max(radii.Z, radii.W)) * scale);
        var feather = 1f / MathF.Max(scale, 0.001f);
        RoundedRect.Outline(0, 0, w, h, radii, segments, _outer, _outerNormals);
        if (!hasBorder)
        {
            if (!FillCutToRoundClip(m, bg.WithAlpha(bg.A * opacity)))
                Fill(_outer, _outerNormals, m, bg.WithAlpha(bg.A * opacity), feather);
            return;
        }
        var inner = RoundedRect.Clamp(radii, w, h) - new Vector4(
            MathF.Max(widths.X, widths.Y), MathF.Max(widths.Z, widths.Y), MathF.Max(widths.Z, widths.W), MathF.Max(widths.X, widths.W));
        RoundedRect.Outline(widths.X, widths.Y, MathF.Max(0, w - widths.X - widths.Z), MathF.Max(0, h - widths.Y - widths.W),
            Vector4.Max(inner, Vector4.Zero), segments, _inner, _innerNormals);
        if (bg.A > 0)
            Fill(_inner, _innerNormals, m, bg.WithAlpha(bg.A * opacity), 0);
        SideColors(s, opacity, segments);
        Ring(_outer, _inner, m);
        Feather(_outer, _outerNormals, m, _sideColors, feather);
        // The inner edge fades too, from the border into the background, so a rounded border is smooth on both sides.
        InvertNormals(_innerNormals);
        Feather(_inner, _innerNormals, m, _sideColors, feather);
    }

    /// <summary>
    /// The colour of each stretch of the outline that starts at a point: a side's straight part takes its colour, and
    /// each corner is split in the middle between the two sides it joins (square corners join on the diagonal).
    /// </summary>
    private void SideColors(ComputedStyle s, float opacity, int segments)
    {
        _sideColors.Clear();
        // Corners clockwise from the top left, each with the side before it and the side after it.
        Span<EngineColor> sides = [s.BorderLeftColor, s.BorderTopColor, s.BorderRightColor, s.BorderBottomColor, s.BorderLeftColor];
        for (var corner = 0; corner < 4; corner++)
        {
            for (var j = 0; j <= segments; j++)
            {
                var side = j == segments ? sides[corner + 1] : (j + 0.5f) < segments / 2f ? sides[corner] : sides[corner + 1];
                _sideColors.Add(side.WithAlpha(side.A * opacity));
            }
        }
    }

    /// <summary>A convex outline filled as a fan, with a soft edge outward.</summary>
    private void Fill(List<Vector2> points, List<Vector2> normals, Matrix3x2 m, EngineColor color, float feather)
    {
        var c = Colors.Premultiplied(color);
        var center = Vector2.Zero;
        foreach (var p in points)
            center += p;
        center /= points.Count;
        var first = ReserveShape(points.Count + 1, points.Count * 3);
        _batch.Vertex(Vector2.Transform(center, m), c, _shapeUv);
        foreach (var p in points)
            _batch.Vertex(Vector2.Transform(p, m), c, _shapeUv);
        for (var i = 0; i < points.Count; i++)
            _batch.Triangle(first, first + 1 + i, first + 1 + (i + 1) % points.Count);
        if (feather > 0)
            Feather(points, normals, m, color, feather);
    }

    /// <summary>The band between an outline and the same outline pushed out by the feather width, fading to clear.</summary>
    private void Feather(List<Vector2> points, List<Vector2> normals, Matrix3x2 m, EngineColor color, float feather)
    {
        _sideColors.Clear();
        for (var i = 0; i < points.Count; i++)
            _sideColors.Add(color);
        Feather(points, normals, m, _sideColors, feather);
    }

    /// <summary>The feather with a colour per outline point.</summary>
    private void Feather(List<Vector2> points, List<Vector2> normals, Matrix3x2 m, List<EngineColor> colors, float feather)
    {
        var n = points.Count;
        var first = ReserveShape(n * 2, n * 6);
        for (var i = 0; i < n; i++)
        {
            _batch.Vertex(Vector2.Transform(points[i], m), Colors.Premultiplied(colors[i]), _shapeUv);
            _batch.Vertex(Vector2.Transform(points[i] + normals[i] * feather, m), Colors.Premultiplied(colors[i].WithAlpha(0)), _shapeUv);
        }
        Strip(first, n);
    }

    /// <summary>
    /// The border: the band between the outer and the inner outline (both have the same number of points), one quad
    /// per stretch in the colour of its side.
    /// </summary>
    private void Ring(List<Vector2> outer, List<Vector2> inner, Matrix3x2 m)
    {
        var n = outer.Count;
        var first = ReserveShape(n * 4, n * 6);
        for (var i = 0; i < n; i++)
        {
            var next = (i + 1) % n;
            var c = Colors.Premultiplied(_sideColors[i]);
            var v = first + i * 4;
            _batch.Vertex(Vector2.Transform(inner[i], m), c, _shapeUv);
            _batch.Vertex(Vector2.Transform(outer[i], m), c, _shapeUv);
            _batch.Vertex(Vector2.Transform(outer[next], m), c, _shapeUv);
            _batch.Vertex(Vector2.Transform(inner[next], m), c, _shapeUv);
            _batch.Triangle(v, v + 1, v + 2);
            _batch.Triangle(v, v + 2, v + 3);
        }
    }

    private static void InvertNormals(List<Vector2> normals)
    {
        for (var i = 0; i < normals.Count; i++)
            normals[i] = -normals[i];
    }

    private int Reserve(Texture2D texture, int vertices, int indices) =>
        _batch.Reserve(texture, SamplerState.LinearClamp, vertices, indices);

    /// <summary>
    /// Room for a plain shape: drawn with the glyph atlas or picture atlas page the batch holds, through its white spot,
    /// when it holds one (so shapes and the text or pictures between them stay one draw), else with the plain white texture.
    /// </summary>
    private int ReserveShape(int vertices, int indices)
    {
        if (_batch.Texture is { } current && _canvas.TryWhiteSpot(current, out var uv))
        {
            _shapeUv = uv;
            return Reserve(current, vertices, indices);
        }
        _shapeUv = Vector2.Zero;
        return Reserve(_white, vertices, indices);
    }

    private void Strip(int first, int n)
    {
        for (var i = 0; i < n; i++)
        {
            var a = first + i * 2;
            var b = first + (i + 1) % n * 2;
            _batch.Triangle(a, a + 1, b + 1);
            _batch.Triangle(a, b + 1, b);
        }
    }

    // ---- images ----

    private void DrawImage(UiElement e, ComputedStyle s, Sprite sprite, Matrix3x2 m, float opacity)
    {
        var w = e.Layout.Width;
        var h = e.Layout.Height;
        var uv = sprite.UvRect;
        var (u0, u1) = (uv.X, uv.XMax);
        var (vTop, vBottom) = (1f - uv.YMax, 1f - uv.Y);
        var aspect = sprite.Rect.Width / sprite.Rect.Height;
        var dest = new Vector4(0, 0, w, h);
        switch (s.BackgroundSize)
        {
            case BackgroundSize.Contain:
                var fitW = MathF.Min(w, h * aspect);
                var fitH = fitW / aspect;
                dest = new Vector4((w - fitW) / 2, (h - fitH) / 2, fitW, fitH);
                break;
            case BackgroundSize.Cover when w > 0 && h > 0:
                var boxAspect = w / h;
                if (aspect > boxAspect)
                {
                    var keep = boxAspect / aspect * (u1 - u0);
                    (u0, u1) = ((u0 + u1 - keep) / 2, (u0 + u1 + keep) / 2);
                }
                else
                {
                    var keep = aspect / boxAspect * (vBottom - vTop);
                    (vTop, vBottom) = ((vTop + vBottom - keep) / 2, (vTop + vBottom + keep) / 2);
                }
                break;
        }
        var tint = s.BackgroundTint;
        var c = Colors.Premultiplied(tint.WithAlpha(tint.A * opacity));
        var place = _canvas.Place(sprite.Texture);
        var first = Reserve(place.Texture, 4, 6);
        _batch.Vertex(Vector2.Transform(new Vector2(dest.X, dest.Y), m), c, place.Map(new Vector2(u0, vTop)));
        _batch.Vertex(Vector2.Transform(new Vector2(dest.X + dest.Z, dest.Y), m), c, place.Map(new Vector2(u1, vTop)));
        _batch.Vertex(Vector2.Transform(new Vector2(dest.X + dest.Z, dest.Y + dest.W), m), c, place.Map(new Vector2(u1, vBottom)));
        _batch.Vertex(Vector2.Transform(new Vector2(dest.X, dest.Y + dest.W), m), c, place.Map(new Vector2(u0, vBottom)));
        _batch.Triangle(first, first + 1, first + 2);
        _batch.Triangle(first, first + 2, first + 3);
    }

    // ---- text ----

    private static (Vector2 Origin, Vector2 Size) ContentBox(UiElement e)
    {
        var box = e.ContentRect;
        return (box.Position, box.Size);
    }

    /// <summary>
    /// Draws the lines of a text in the element's content box, shifted left by <paramref name="shiftX"/>, wrapped and
    /// placed vertically as given (a text field keeps one line in the middle whatever its style says).
    /// </summary>
    private void DrawText(UiElement e, ComputedStyle s, string text, Matrix3x2 m, float opacity, float shiftX, bool wrap,
        VerticalAlign verticalAlign)
    {
        var measurer = Panel.TextMeasurer;
        var (origin, size) = ContentBox(e);
        var ellipsis = s.TextOverflow == TextOverflow.Ellipsis;
        var lines = _wrapped.GetOrCreateValue(e).Lines(text, size.X, wrap, ellipsis, measurer, s.FontSize, s.IsBold);
        var lineHeight = s.LineHeight.Resolve(s.FontSize, measurer.LineHeight(s.FontSize, s.IsBold));
        // The font's glyphs sit in its own line height; a taller or shorter line centres them in it.
        var glyphShift = (lineHeight - measurer.LineHeight(s.FontSize, s.IsBold)) / 2;
        var block = lines.Count * lineHeight;
        var y = origin.Y + glyphShift + verticalAlign switch
        {
            VerticalAlign.Middle => (size.Y - block) / 2,
            VerticalAlign.Bottom => size.Y - block,
            _ => 0f,
        };
        var scale = ScaleOf(m);
        // Glyphs are made at the size they appear on screen, then placed through the element's transform.
        _text.Transform = Matrix3x2.CreateScale(1f / MathF.Max(scale, 0.0001f)) * m;
        foreach (var line in lines)
        {
            var x = origin.X - shiftX + LineLeft(s.TextAlign, size.X, line.Width);
            DrawLine(line.Text, new Vector2(x, y), s, opacity, scale);
            y += lineHeight;
        }
    }

    /// <summary>
    /// Where a line starts in its box. A line wider than the box starts at the box's left edge whatever the alignment:
    /// it may run out on the right, and never loses its first letters on the left.
    /// </summary>
    internal static float LineLeft(TextAlign align, float boxWidth, float lineWidth) =>
        lineWidth > boxWidth ? 0f : align switch
        {
            TextAlign.Center => (boxWidth - lineWidth) / 2,
            TextAlign.Right => boxWidth - lineWidth,
            _ => 0f,
        };

    /// <summary>One line: its shadow, its outline (copies around it in eight directions), then the text.</summary>
    private void DrawLine(string line, Vector2 at, ComputedStyle s, float opacity, float scale)
    {
        var size = s.FontSize * scale;
        if (!s.TextShadow.IsNone)
        {
            var shadow = s.TextShadow.Color;
            _canvas.Text.Draw(_text, line, (at + s.TextShadow.Offset) * scale, size, shadow.WithAlpha(shadow.A * opacity), s.IsBold);
        }
        if (!s.TextOutline.IsNone)
        {
            var rim = s.TextOutline.Color.WithAlpha(s.TextOutline.Color.A * opacity);
            var width = s.TextOutline.Width;
            for (var i = 0; i < 8; i++)
            {
                var angle = MathF.PI / 4 * i;
                var offset = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * width;
                _canvas.Text.Draw(_text, line, (at + offset) * scale, size, rim, s.IsBold);
            }
        }
        _canvas.Text.Draw(_text, line, at * scale, size, s.Color.WithAlpha(s.Color.A * opacity), s.IsBold);
    }

    /// <summary>
    /// The lines an element's text was last drawn in, broken again only when the text, the width or the font changes:
    /// drawing runs every frame, and a text rarely changes between two.
    /// </summary>
    private sealed class WrappedText
    {
        private readonly List<(string Text, float Width)> _lines = [];
        private string? _text;
        private float _width, _fontSize;
        private bool _wrap, _ellipsis, _bold;
        private ITextMeasurer? _measurer;

        public List<(string Text, float Width)> Lines(string text, float width, bool wrap, bool ellipsis, ITextMeasurer measurer,
            float fontSize, bool bold)
        {
            var same = text == _text && width == _width && wrap == _wrap && ellipsis == _ellipsis && measurer == _measurer
                && fontSize == _fontSize && bold == _bold;
            if (same)
                return _lines;
            (_text, _width, _wrap, _ellipsis, _measurer, _fontSize, _bold) = (text, width, wrap, ellipsis, measurer, fontSize, bold);
            _lines.Clear();
            foreach (var line in TextWrapper.Wrap(text, width, wrap, measurer, fontSize, bold))
            {
                var shown = text.Substring(line.Start, line.Length);
                if (ellipsis && line.Width > width)
                    shown = TextWrapper.Ellipsize(shown, width, measurer, fontSize, bold);
                _lines.Add((shown, shown.Length == line.Length ? line.Width : measurer.MeasureWidth(shown, fontSize, bold)));
            }
            return _lines;
        }
    }

    private void DrawField(TextField field, ComputedStyle s, Matrix3x2 m, float opacity)
    {
        var measurer = Panel.TextMeasurer;
        var (origin, size) = ContentBox(field);
        var caretX = measurer.MeasureWidth(field.Value.AsSpan(0, field.CaretIndex), s.FontSize, s.IsBold);
        var shift = field.KeepCaretVisible(size.X);
        var saved = _clip;
        PushClip(field, m);
        if (field.HasSelection)
            DrawSelection(field, s, m, opacity, origin, size, shift);
        if (field.Value.Length > 0)
            DrawText(field, s, field.Value, m, opacity, shift, wrap: false, VerticalAlign.Middle);
        if (field.IsFocused && (int)((Panel.Time - field.CaretBlinkStart) / CaretBlinkSeconds) % 2 == 0)
        {
            var lineHeight = measurer.LineHeight(s.FontSize, s.IsBold);
            var top = origin.Y + (size.Y - lineHeight) / 2;
            RoundedRect.Outline(origin.X + caretX - shift, top, 2f / ScaleOf(m), lineHeight, Vector4.Zero, 1, _outer, _outerNormals);
            Fill(_outer, _outerNormals, m, s.Color.WithAlpha(s.Color.A * opacity), 0);
        }
        SetClip(saved);
    }

    /// <summary>The selected range as a band of the text colour behind the text.</summary>
    private void DrawSelection(TextField field, ComputedStyle s, Matrix3x2 m, float opacity, Vector2 origin, Vector2 size, float shift)
    {
        var measurer = Panel.TextMeasurer;
        var start = measurer.MeasureWidth(field.Value.AsSpan(0, field.SelectionStart), s.FontSize, s.IsBold);
        var end = measurer.MeasureWidth(field.Value.AsSpan(0, field.SelectionEnd), s.FontSize, s.IsBold);
        var lineHeight = measurer.LineHeight(s.FontSize, s.IsBold);
        var top = origin.Y + (size.Y - lineHeight) / 2;
        RoundedRect.Outline(origin.X + start - shift, top, end - start, lineHeight, Vector4.Zero, 1, _outer, _outerNormals);
        Fill(_outer, _outerNormals, m, s.Color.WithAlpha(s.Color.A * opacity * SelectionAlpha), 0);
    }

    // ---- clipping ----

    /// <summary>
    /// A plain box (outline in <see cref="_outer"/>) that crosses the edge of the one rounded clip around it (a progress
    /// fill in a rounded track) is cut to that clip's outline and drawn with a soft edge past the stencil, so its
    /// curved end is as smooth as the track's. False when it lies inside the clip, or inside nested rounded clips,
    /// which the stencil alone cuts.
    /// </summary>
    private bool FillCutToRoundClip(Matrix3x2 m, EngineColor color)
    {
        if (_mask.Depth != 1 || _roundClip.Count < 3)
            return false;
        _screenOutline.Clear();
        foreach (var p in _outer)
            _screenOutline.Add(Vector2.Transform(p, m));
        if (!ConvexClip.Intersect(_screenOutline, _roundClip, _cut, _cutNormals, _scratch))
            return false;
        _mask.Suspend(_batch);
        Fill(_cut, _cutNormals, Matrix3x2.Identity, color, 1f);
        _mask.Resume(_batch);
        return true;
    }

    private void PushClip(UiElement e, Matrix3x2 m)
    {
        var a = Vector2.Transform(Vector2.Zero, m);
        var b = Vector2.Transform(e.Layout.Size, m);
        var c = Vector2.Transform(new Vector2(e.Layout.Width, 0), m);
        var d = Vector2.Transform(new Vector2(0, e.Layout.Height), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        var rect = new XnaRectangle((int)MathF.Floor(min.X), (int)MathF.Floor(min.Y),
            (int)MathF.Ceiling(max.X) - (int)MathF.Floor(min.X), (int)MathF.Ceiling(max.Y) - (int)MathF.Floor(min.Y));
        SetClip(XnaRectangle.Intersect(_clip, rect));
    }

    /// <summary>
    /// Enters (or leaves) the rounded shape of an element that hides its overflow, in the stencil; the scissor already
    /// holds its rectangle. False for square corners, which the scissor clips alone.
    /// </summary>
    private bool MaskCorners(UiElement e, ComputedStyle s, Matrix3x2 m, bool enter)
    {
        var radii = new Vector4(s.BorderTopLeftRadius, s.BorderTopRightRadius, s.BorderBottomRightRadius, s.BorderBottomLeftRadius);
        if (radii == Vector4.Zero)
            return false;
        var segments = RoundedRect.Segments(MathF.Max(MathF.Max(radii.X, radii.Y), MathF.Max(radii.Z, radii.W)) * ScaleOf(m));
        RoundedRect.Outline(0, 0, e.Layout.Width, e.Layout.Height, radii, segments, _outer, _outerNormals);
        if (enter)
            _mask.BeginEnter(_batch);
        else
            _mask.BeginLeave(_batch);
        Fill(_outer, _outerNormals, m, EngineColor.White, 0);
        if (enter)
            _mask.Entered(_batch);
        else
            _mask.Left(_batch);
        if (enter && _mask.Depth == 1)
        {
            _roundClip.Clear();
            foreach (var p in _outer)
                _roundClip.Add(Vector2.Transform(p, m));
        }
        else if (!enter && _mask.Depth == 0)
        {
            _roundClip.Clear();
        }
        return true;
    }

    private void SetClip(XnaRectangle clip)
    {
        if (clip == _clip)
            return;
        _batch.Flush();
        _clip = clip;
        if (clip.Width > 0 && clip.Height > 0)
            _canvas.Device.ScissorRectangle = clip;
    }

    private static float ScaleOf(Matrix3x2 m) => MathF.Sqrt(MathF.Abs(m.GetDeterminant()));
}
