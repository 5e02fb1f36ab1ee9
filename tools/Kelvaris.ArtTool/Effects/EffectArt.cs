/*
 * Paints the effect sprites in code and hands them to the ArtWriter, each with its pivot. The
 * public Write lists them: flat sprites go through the private Write, while Rubble and Drone build
 * 3D shapes and save their own bitmaps. Streak, Burst, Flash and Puff are painters told their size
 * or centre; Explosion and PadRing hold fixed coordinates, so their sizes in the list must match.
 * Random shapes come from fixed seeds, so each run repeats the same picture.
 */
using System.Numerics;
using Kelvaris.ArtTool.Buildings;
using Kelvaris.ArtTool.Drawing;
using Kelvaris.ArtTool.Output;
using SkiaSharp;

namespace Kelvaris.ArtTool.Effects;

/// <summary>
/// Shots, flashes, sparks, smoke, rubble and the construction drone. Shots and flashes point along +x and are nearly
/// white, so a weapon's tint colours them; smoke is pale for the same reason.
/// </summary>
public static class EffectArt
{
    public static void Write(ArtWriter writer)
    {
        // The size is given twice, to the bitmap and to Streak, and the two must agree because
        // Streak scales everything from its own w and h.
        Write(writer, "projectile_bolt", 64, 24, c => Streak(c, 64, 24, 0.55f, Palette.White));
        Write(writer, "projectile_tracer", 64, 12, c => Streak(c, 64, 12, 0.2f, Palette.White));
        Write(writer, "projectile_rail", 128, 16, c => Streak(c, 128, 16, 0.12f, Palette.White));
        Write(writer, "projectile_shell", 32, 32, c => Burst(c, 16, 16, 9f, 14f, Palette.Gold, rays: 0));
        // The pivot's 0.2 is the fraction at which Flash sets its origin, so the flash grows out
        // of the muzzle point; change both together.
        Write(writer, "muzzle_flash", 64, 64, c => Flash(c, 64, Palette.Gold), new Vector2(0.2f, 0.5f));
        Write(writer, "muzzle_heavy", 96, 96, c => Flash(c, 96, Palette.RailMagenta.Mix(Palette.White, 0.5f)), new Vector2(0.2f, 0.5f));
        Write(writer, "impact", 96, 96, c => Burst(c, 48, 48, 16f, 44f, Palette.Helion, rays: 8));
        Write(writer, "explosion", 160, 160, Explosion);
        Write(writer, "smoke_1", 64, 64, c => Puff(c, 64, 1, Palette.White.Scale(0.92f)));
        Write(writer, "smoke_2", 64, 64, c => Puff(c, 64, 2, Palette.White.Scale(0.92f)));
        Write(writer, "smoke_3", 64, 64, c => Puff(c, 64, 3, Palette.White.Scale(0.92f)));
        Write(writer, "construction_dust", 64, 64, c => Puff(c, 64, 4, Palette.Sand.Mix(Palette.White, 0.35f)));
        Write(writer, "ember", 16, 16, c => Burst(c, 8, 8, 3f, 7f, Palette.Lava, rays: 0));
        Write(writer, "spark", 32, 32, c => Burst(c, 16, 16, 3f, 15f, Palette.Gold, rays: 4));
        Write(writer, "construction_sparks", 48, 48, c => Burst(c, 24, 24, 4f, 22f, Palette.Gold, rays: 6));
        Write(writer, "pad_ring", 128, 128, PadRing);
        foreach (int n in new[] { 2, 3, 4 })
            Rubble(writer, n);
        Drone(writer);
    }

    private static void Write(ArtWriter writer, string name, int w, int h, Action<SKCanvas> draw, Vector2? pivot = null)
    {
        // The bitmap is disposed when this method ends, so the writer must be done with it by
        // then. A null pivot means ArtScale.Centre.
        using var bitmap = Canvas.Paint(w, h, draw);
        writer.Write(ArtPaths.Effect(name), bitmap, pivot ?? ArtScale.Centre);
    }

    /// <summary>A glowing streak, brightest at its head (+x), fading to its tail.</summary>
    private static void Streak(SKCanvas c, int w, int h, float thickness, Rgb colour)
    {
        // Half the core's height, as a share of h: the tracer's 0.2 of 12 gives 2.4, a core 4.8
        // pixels high.
        float r = h * thickness;
        using var halo = new SKPaint { IsAntialias = true, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, h * 0.18f) };
        halo.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(w, 0), [colour.WithAlpha(0f).Sk, colour.WithAlpha(0.7f).Sk], null, SKShaderTileMode.Clamp);
        c.DrawRoundRect(new SKRect(h * 0.3f, (h / 2f) - (h * 0.32f), w - (h * 0.3f), (h / 2f) + (h * 0.32f)), h * 0.3f, h * 0.3f, halo);
        using var core = new SKPaint { IsAntialias = true };
        // Clear at the tail, full colour at 0.7 of the width, white at the head; the rail's 128
        // pixels reach full colour at about 90.
        core.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(w, 0), [colour.WithAlpha(0f).Sk, colour.Sk, Palette.White.Sk], [0f, 0.7f, 1f], SKShaderTileMode.Clamp);
        c.DrawRoundRect(new SKRect(h * 0.4f, (h / 2f) - r, w - (h * 0.4f), (h / 2f) + r), r, r, core);
        halo.Shader.Dispose();
        core.Shader.Dispose();
    }

    /// <summary>A radial flash: a soft coloured halo, a white core, and thin rays.</summary>
    private static void Burst(SKCanvas c, float cx, float cy, float core, float reach, Rgb colour, int rays)
    {
        using var halo = new SKPaint { IsAntialias = true };
        halo.Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), reach, [colour.WithAlpha(0.85f).Sk, colour.WithAlpha(0.35f).Sk, colour.WithAlpha(0f).Sk], [0f, 0.45f, 1f], SKShaderTileMode.Clamp);
        c.DrawCircle(cx, cy, reach, halo);
        // Rays are 0.4 of the core wide but at least 1.5 pixels: impact's 16 gives 6.4, while
        // spark's 3 would give 1.2 and is raised.
        using var ray = new SKPaint { IsAntialias = true, Color = colour.Mix(Palette.White, 0.6f).Sk, StrokeCap = SKStrokeCap.Round, StrokeWidth = MathF.Max(1.5f, core * 0.4f) };
        for (var i = 0; i < rays; i++)
        {
            // Spreads the rays evenly, with 0.3 radians added so that the first does not lie flat
            // along +x. With zero rays this division never runs.
            float a = (i * MathF.Tau / rays) + 0.3f;
            // Long and short rays alternate: impact's reach of 44 gives 41.8 and 28.6. An odd
            // count would put two long rays side by side where the circle closes.
            float len = reach * (i % 2 == 0 ? 0.95f : 0.65f);
            c.DrawLine(cx, cy, cx + (MathF.Cos(a) * len), cy + (MathF.Sin(a) * len), ray);
        }

        using var white = new SKPaint { IsAntialias = true };
        // The core goes on last to cover the spot where the rays meet, and its clear last stop
        // lets it melt into the halo.
        white.Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), core, [Palette.White.Sk, Palette.White.WithAlpha(0.9f).Sk, colour.Mix(Palette.White, 0.5f).WithAlpha(0f).Sk], [0f, 0.5f, 1f], SKShaderTileMode.Clamp);
        c.DrawCircle(cx, cy, core, white);
        halo.Shader.Dispose();
        white.Shader.Dispose();
    }

    /// <summary>A muzzle flash pointing along +x from the pivot at a fifth of its width.</summary>
    private static void Flash(SKCanvas c, int size, Rgb colour)
    {
        float cx = size * 0.2f, cy = size / 2f;
        using var glow = new SKPaint { IsAntialias = true, Color = colour.WithAlpha(0.55f).Sk, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, size * 0.08f) };
        using var petal = IconsPath(cx, cy, size);
        c.DrawPath(petal, glow);
        using var fill = new SKPaint { IsAntialias = true };
        fill.Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), size * 0.75f, [Palette.White.Sk, colour.Sk, colour.WithAlpha(0.2f).Sk], [0f, 0.35f, 1f], SKShaderTileMode.Clamp);
        c.DrawPath(petal, fill);
        fill.Shader.Dispose();
    }

    /// <summary>
    /// The outline mirrors about cy. With Flash's cx of 0.2 the back lies at 0.08 of the size and
    /// the tip at 0.96, so the petal stays inside the bitmap.
    /// </summary>
    private static SKPath IconsPath(float cx, float cy, float size) => Paths.Build(b =>
    {
        b.MoveTo(cx - (size * 0.12f), cy);
        b.LineTo(cx + (size * 0.12f), cy - (size * 0.3f));
        b.LineTo(cx + (size * 0.3f), cy - (size * 0.1f));
        b.LineTo(cx + (size * 0.76f), cy);
        b.LineTo(cx + (size * 0.3f), cy + (size * 0.1f));
        b.LineTo(cx + (size * 0.12f), cy + (size * 0.3f));
        b.Close();
    });

    private static void Explosion(SKCanvas c)
    {
        Burst(c, 80, 80, 30f, 78f, Palette.Lava, rays: 10);
        // The fixed seed keeps the lobes the same on each run. Each lobe draws d before r, and
        // another order would change the picture.
        var rng = new Random(5);
        using var lobe = new SKPaint { IsAntialias = true };
        for (var i = 0; i < 7; i++)
        {
            float a = i * MathF.Tau / 7f, d = 26f + (rng.NextSingle() * 10f), r = 18f + (rng.NextSingle() * 8f);
            var p = new SKPoint(80 + (MathF.Cos(a) * d), 80 + (MathF.Sin(a) * d));
            // The highlight sits up and left of the lobe's centre, so the lower right edge fades
            // out while the upper left stays dense. It follows p and r, so each lobe needs its own
            // shader.
            lobe.Shader = SKShader.CreateRadialGradient(new SKPoint(p.X - (r * 0.3f), p.Y - (r * 0.3f)), r * 1.3f,
                [Palette.Gold.Mix(Palette.White, 0.5f).Sk, Palette.Lava.Sk, Palette.Rust.WithAlpha(0f).Sk], [0f, 0.55f, 1f], SKShaderTileMode.Clamp);
            c.DrawCircle(p, r, lobe);
            lobe.Shader.Dispose();
        }

        Burst(c, 80, 80, 26f, 30f, Palette.Gold, rays: 0);
    }

    /// <summary>A soft cloud of overlapping blobs, lit on its upper left.</summary>
    private static void Puff(SKCanvas c, int size, int seed, Rgb colour)
    {
        var rng = new Random(seed);
        using var blob = new SKPaint { IsAntialias = true };
        for (var i = 0; i < 6; i++)
        {
            // At size 64 a blob lies up to 10.2 pixels from the middle with r between 12.8 and
            // 19.2, so the six always overlap into one cloud.
            float a = rng.NextSingle() * MathF.Tau, d = size * 0.16f * rng.NextSingle();
            float r = size * (0.2f + (0.1f * rng.NextSingle()));
            var p = new SKPoint((size / 2f) + (MathF.Cos(a) * d), (size / 2f) + (MathF.Sin(a) * d));
            blob.Shader = SKShader.CreateRadialGradient(new SKPoint(p.X - (r * 0.35f), p.Y - (r * 0.35f)), r * 1.5f,
                [colour.WithAlpha(0.9f).Sk, colour.Scale(0.8f).WithAlpha(0.6f).Sk, colour.Scale(0.7f).WithAlpha(0f).Sk], [0f, 0.5f, 1f], SKShaderTileMode.Clamp);
            c.DrawCircle(p, r * 1.4f, blob);
            blob.Shader.Dispose();
        }
    }

    /// <summary>The drone hub's landing ring seen from straight above; the work animation squashes and turns it.</summary>
    private static void PadRing(SKCanvas c)
    {
        using var glow = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 10f, Color = Palette.HubViolet.WithAlpha(0.5f).Sk, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4f) };
        c.DrawCircle(64, 64, 56, glow);
        using var dash = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5f, Color = Palette.HubViolet.Mix(Palette.White, 0.45f).Sk, StrokeCap = SKStrokeCap.Round };
        // Each 45° step holds a 30° dash: 6 to 36, then 51 to 81. The box from 8 to 120 gives the
        // same radius of 56 as the glow.
        for (var i = 0; i < 8; i++)
            c.DrawArc(new SKRect(8, 8, 120, 120), (i * 45f) + 6f, 30f, false, dash);
    }

    /// <summary>A destroyed building of footprint n: scorched plate, broken walls and scattered debris.</summary>
    private static void Rubble(ArtWriter writer, int n)
    {
        // Gives 168, 232 and 296 pixels for n of 2, 3 and 4. BuildingPivot gets the same height,
        // so the pivot fits this bitmap.
        int height = (n * 64) + 40;
        using var bitmap = BuildingArt.Paint(n, height, d =>
        {
            // The plate's top at z 0.08 is the floor for the scorch mark and the debris. Layer 0
            // paints it under the debris and, in Solid, also keeps it out of the shadow points.
            d.Add(Solid.Frustum(Vector3.Zero, new Vector3(n, n, 0.08f), 0.06f, Palette.Basalt, Palette.Dark.Mix(Palette.Basalt, 0.5f), layer: 0));
            d.Add(Decal.Circle(new Vector3(n / 2f, n / 2f, 0.08f), n * 0.3f, Palette.Outline.WithAlpha(0.7f), layer: 0, bias: 20f));
            var rng = new Random(n * 31);
            for (var i = 0; i < 6 + (n * 3); i++)
            {
                float x = 0.3f + (rng.NextSingle() * (n - 0.6f)), y = 0.3f + (rng.NextSingle() * (n - 0.6f));
                float s = 0.12f + (rng.NextSingle() * 0.22f), h = 0.06f + (rng.NextSingle() * 0.25f);
                // The inset of 0.2s on each side leaves a top of 0.6s by 0.4s, so the walls lean
                // in but never cross.
                d.Add(Solid.Frustum(new Vector3(x, y, 0.08f), new Vector3(x + s, y + (s * 0.8f), 0.08f + h), s * 0.2f, i % 3 == 0 ? Palette.Rust : Palette.Gunmetal, Palette.Concrete));
            }

            d.Add(new Glow(new Vector3(n * 0.45f, n * 0.5f, 0.1f), 0.05f, Palette.Lava));
            d.Add(new Glow(new Vector3(n * 0.6f, n * 0.35f, 0.1f), 0.035f, Palette.Lava));
        });
        writer.Write(ArtPaths.Effect($"rubble_{n}"), bitmap, ArtScale.BuildingPivot(n, height));
    }

    /// <summary>The construction drone: a small quad-rotor with a glowing eye, seen from above and the side.</summary>
    private static void Drone(ArtWriter writer)
    {
        const int w = 72, h = 56;
        var d = new Drawing3D();
        foreach (var (x, y) in new[] { (-0.3f, -0.3f), (0.3f, -0.3f), (-0.3f, 0.3f), (0.3f, 0.3f) })
        {
            d.Strut(new Vector3(0, 0, 0.1f), new Vector3(x, y, 0.14f), 0.06f, Palette.Gunmetal);
            d.Add(Decal.Circle(new Vector3(x, y, 0.17f), 0.17f, Palette.HullLight.WithAlpha(0.55f), bias: 1f));
            d.Add(new Cylinder(new Vector3(x, y, 0.1f), 0.06f, 0.05f, 0.05f, Palette.Dark));
        }

        d.Add(Solid.Frustum(new Vector3(-0.17f, -0.17f, 0f), new Vector3(0.17f, 0.17f, 0.16f), 0.04f, Palette.HubViolet.Mix(Palette.Gunmetal, 0.4f), Palette.HullLight));
        // The eye sits at a corner of the body, and the bias keeps the body from covering it.
        d.Add(new Glow(new Vector3(-0.17f, -0.17f, 0.07f), 0.05f, Palette.Helion) { DepthBias = 1f });
        d.Add(new Cylinder(new Vector3(0, 0, -0.16f), 0.16f, 0.02f, 0.06f, Palette.Hazard));
        // The shapes must be added before this, because d is painted here. The camera's point is
        // (36, 34.7), a little below the bitmap's middle.
        using var bitmap = Canvas.Paint(w, h, c => d.Paint(c, new IsoCamera(new SKPoint(w / 2f, h * 0.62f), 100f)));
        writer.Write(ArtPaths.ConstructionDrone, bitmap, ArtScale.Centre);
    }
}
