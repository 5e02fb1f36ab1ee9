using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;

namespace Kelvaris.Battle;

/// <summary>
/// A point or direction in battle space. All arithmetic is single precision and every product
/// is rounded to a float before it is summed, so a battle comes out bit-identical on every machine.
/// </summary>
public struct Vec2 : IEquatable<Vec2>
{
    public static readonly Vec2 Zero = new(0f, 0f);

    private const float NormalizeEpsilon = 1e-6f;

    public float X;
    public float Y;

    public Vec2(float x, float y)
    {
        X = x;
        Y = y;
    }

    [JsonIgnore]
    public readonly float SqrLength => (float)(X * X) + (float)(Y * Y);

    [JsonIgnore]
    public readonly float Length => MathF.Sqrt(SqrLength);

    [JsonIgnore]
    public readonly Vec2 Normalized => NormalizedBy(Length);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Distance(Vec2 a, Vec2 b) => (a - b).Length;

    /// <summary>
    /// <see cref="Normalized"/> with the length already measured, say as the distance between the same two
    /// points taken the other way round: a − b is exactly −(b − a), so the squares and the root are the same.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly Vec2 NormalizedBy(float length) =>
        length > NormalizeEpsilon ? new Vec2(X / length, Y / length) : Zero;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vec2 operator +(Vec2 a, Vec2 b) => new(a.X + b.X, a.Y + b.Y);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vec2 operator -(Vec2 a, Vec2 b) => new(a.X - b.X, a.Y - b.Y);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vec2 operator *(Vec2 v, float factor) => new((float)(v.X * factor), (float)(v.Y * factor));

    public static Vec2 operator *(float factor, Vec2 v) => v * factor;

    public static bool operator ==(Vec2 a, Vec2 b) => a.Equals(b);

    public static bool operator !=(Vec2 a, Vec2 b) => !a.Equals(b);

    public readonly bool Equals(Vec2 other) => X == other.X && Y == other.Y;

    public override readonly bool Equals(object? obj) => obj is Vec2 other && Equals(other);

    public override readonly int GetHashCode() => unchecked((X.GetHashCode() * 397) ^ Y.GetHashCode());

    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "({0:0.00},{1:0.00})", X, Y);
}
