using System.Numerics;
using Kelvaris.Net;

namespace Kelvaris.World;

public sealed partial class WorldMapView
{
    public const int RelaxPasses = 30;
    public const float MinSpacing = 1.6f;
    public const float MinFromCentre = 1.8f;

    private const uint FnvOffset = 2166136261;
    private const uint FnvPrime = 16777619;

    /// <summary>
    /// One offset from the player's marker per neighbour: a seed position from the hash of its id (of its index when
    /// it has none) inside the x and y radii, then pairs closer than the spacing pushed apart, at most 30 passes,
    /// each pass also keeping every offset off the centre and inside the radii.
    /// </summary>
    public static Vector2[] Scatter(IReadOnlyList<ServerClient.WorldNode?>? neighbours, float rx, float ry)
    {
        int count = neighbours?.Count ?? 0;
        var offsets = new Vector2[count];
        for (int i = 0; i < count; i++)
            offsets[i] = Seed(Hash(neighbours![i]?.id ?? IdText(i)), rx, ry);
        for (int pass = 0; pass < RelaxPasses; pass++)
        {
            bool moved = PushApart(offsets);
            KeepInRing(offsets, rx, ry);
            if (!moved)
                break;
        }
        return offsets;
    }

    /// <summary>32-bit FNV-1a over the text's UTF-16 code units.</summary>
    public static uint Hash(string? text)
    {
        uint h = FnvOffset;
        foreach (char c in text ?? "")
        {
            h ^= c;
            h = unchecked(h * FnvPrime);
        }
        return h;
    }

    private static Vector2 Seed(uint h, float rx, float ry)
    {
        float angle = (h % 3600u) / 3600f * 2f * MathF.PI;
        float r = ((h / 3600u) % 1000u) / 1000f * 0.55f + 0.45f;
        return new Vector2(rx * MathF.Cos(angle) * r, ry * MathF.Sin(angle) * r);
    }

    /// <summary>Pushes every pair closer than the spacing apart, in place; true when any pair moved.</summary>
    private static bool PushApart(Vector2[] offsets)
    {
        bool moved = false;
        for (int j = 0; j < offsets.Length; j++)
        {
            for (int k = j + 1; k < offsets.Length; k++)
            {
                var d = offsets[k] - offsets[j];
                float dist = d.Length();
                if (dist >= MinSpacing)
                    continue;
                var direction = dist < 0.001f ? new Vector2((j + 1) * 0.1f, (k + 1) * 0.07f) : d / dist;
                var push = direction * ((MinSpacing - dist) * 0.5f);
                offsets[j] -= push;
                offsets[k] += push;
                moved = true;
            }
        }
        return moved;
    }

    private static void KeepInRing(Vector2[] offsets, float rx, float ry)
    {
        for (int i = 0; i < offsets.Length; i++)
        {
            var o = offsets[i];
            float length = o.Length();
            if (length < MinFromCentre && length > 0f)
                o = o / length * MinFromCentre;
            offsets[i] = new Vector2(Clamp(o.X, rx), Clamp(o.Y, ry));
        }
    }

    // A radius below zero counts as its size, so a degenerate view cannot turn the clamp around.
    private static float Clamp(float value, float radius) => Math.Clamp(value, -MathF.Abs(radius), MathF.Abs(radius));
}
