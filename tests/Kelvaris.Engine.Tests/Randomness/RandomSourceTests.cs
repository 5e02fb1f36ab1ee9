/*
 * Checks the runtime's replaceable random source, the scripted sequence used to make draws
 * predictable, and the ranges both kinds must respect.
 */
using Kelvaris.Engine.Headless;
using Kelvaris.Engine.Randomness;

namespace Kelvaris.Engine.Tests.Randomness;

public class RandomSourceTests
{
    [Fact]
    public void The_runtime_draws_unseeded_numbers_until_a_test_injects_its_own()
    {
        using var host = new HeadlessHost();
        Assert.IsType<SystemRandomSource>(host.Runtime.Random);
        // The sequence repeats: 0.25, then 0.75 scaled to 0 + 0.75 * 10 = 7.5, then 0.25 again.
        host.Runtime.Random = new SequenceRandomSource(0.25f, 0.75f);
        Assert.Equal(0.25f, host.Runtime.Random.Value());
        Assert.Equal(7.5f, host.Runtime.Random.Range(0f, 10f));
        Assert.Equal(0.25f, host.Runtime.Random.Value());
    }

    /// <summary>
    /// The upper bound is excluded: 0.999 over 3 to 7 gives 3 + floor(3.996) = 6. Equal or reversed
    /// bounds give the start.
    /// </summary>
    [Theory]
    [InlineData(0f, 3, 7, 3)]
    [InlineData(0.999f, 3, 7, 6)]
    [InlineData(0.5f, 3, 3, 3)]
    [InlineData(0.5f, 5, 2, 5)]
    public void Whole_number_ranges_stay_inside_and_an_empty_range_gives_its_start(float value, int min, int max, int expected)
    {
        Assert.Equal(expected, new SequenceRandomSource(value).Range(min, max));
    }

    [Fact]
    public void System_draws_stay_inside_their_ranges()
    {
        // The fixed seed keeps a failure repeatable.
        var random = new SystemRandomSource(new Random(5));
        for (var i = 0; i < 1000; i++)
        {
            Assert.InRange(random.Value(), 0f, 0.9999999f);
            Assert.InRange(random.Range(-2f, 2f), -2f, 2f);
            Assert.InRange(random.Range(0, 3), 0, 2);
        }
        // A scripted value must stay below 1, or an integer range could return its upper bound.
        Assert.Throws<ArgumentException>(() => new SequenceRandomSource(1f));
    }
}
