/*
 * Checks UnitRoster.ReachOf against Expected, which works in double, first at chosen edges and
 * then over 100,000 seeded bit patterns.
 */
using Kelvaris.Battle;

namespace Kelvaris.Rules.Tests.Battle;

/// <summary>The searches' squared reach, worked out by bits, against the next float up that it stands for.</summary>
public class UnitRosterReachTests
{
    private const double Slack = 1.0 + (1.0 / (1 << 20));

    [Theory]
    [InlineData(0f)]
    [InlineData(1e-45f)]
    [InlineData(1e-23f)]
    [InlineData(0.8f)]
    [InlineData(7f)]
    [InlineData(-3.5f)]
    [InlineData(1.8446743e19f)]
    [InlineData(1.8446744e19f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.NaN)]
    public void The_reach_is_the_next_float_above_the_slackened_square(float distance) =>
        Assert.Equal(Expected(distance), UnitRoster.ReachOf(distance));

    [Fact]
    public void The_reach_matches_over_seeded_distances()
    {
        var random = new Random(7);
        for (int i = 0; i < 100_000; i++)
        {
            // Next gives 31 bits and the shifted draw adds the sign, so subnormals, infinities and
            // NaN can turn up as well.
            float distance = BitConverter.Int32BitsToSingle(random.Next() | (random.Next(0, 2) << 31));
            Assert.Equal(BitConverter.SingleToInt32Bits(Expected(distance)), BitConverter.SingleToInt32Bits(UnitRoster.ReachOf(distance)));
        }
    }

    /// <summary>
    /// A float's square is exact in double, so nothing is lost before the slack. For 0 the answer
    /// is the smallest positive float, not 0.
    /// </summary>
    private static float Expected(float distance) => MathF.BitIncrement((float)((double)distance * distance * Slack));
}
