/*
 * Checks the sound tool's output against the copy that ships beside the test binaries, and checks
 * the recipes and the loop maker on their raw samples. The first test runs the whole tool into a
 * temp folder and compares the two trees byte for byte; the others work in memory. xUnit makes a
 * new instance for each test case, so the constructor and Dispose give each case its own folder.
 */
namespace Kelvaris.SoundTool.Tests;

public sealed class ShippedSoundsTests : IDisposable
{
    private readonly string _out = Path.Combine(Path.GetTempPath(), "kelvaris-sounds-" + Guid.NewGuid().ToString("N"));

    public ShippedSoundsTests() => Directory.CreateDirectory(_out);

    public void Dispose() => Directory.Delete(_out, recursive: true);

    private static string Shipped => Path.Combine(AppContext.BaseDirectory, "shipped", "Audio");

    /// <summary>
    /// Forward slashes and ordinal order make the lists of two roots comparable whatever the
    /// platform's separator or enumeration order.
    /// </summary>
    private static IEnumerable<string> Files(string root) =>
        Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(root, f).Replace('\\', '/')).Order(StringComparer.Ordinal);

    [Fact]
    public void The_shipped_sounds_cues_catalog_and_music_library_are_exactly_what_the_tool_makes()
    {
        Assert.Equal(0, Program.Main([_out]));
        string made = Path.Combine(_out, "Audio");

        // Comparing the names first means the byte check below finds each made file on the shipped
        // side too.
        Assert.Equal(Files(Shipped), Files(made));
        Assert.All(Files(made), file => Assert.True(
            File.ReadAllBytes(Path.Combine(made, file)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(Shipped, file))),
            $"{file} differs from the shipped one: run the sound tool and commit its output."));
    }

    [Fact]
    public void Every_sound_has_one_row_and_every_variant_lasts_and_is_heard()
    {
        Assert.Equal(SoundTable.Effects.Length, SoundTable.Effects.Select(e => e.Id).Distinct().Count());
        foreach (CueRecipe entry in SoundTable.Effects)
        {
            for (int v = 0; v < entry.Variants; v++)
            {
                Buffer sound = entry.Recipe(v);
                // One fiftieth of the rate is 20 ms: at 44100 Hz a sound needs more than 882
                // samples.
                Assert.True(sound.Length > sound.Rate / 50, $"{entry.Id} variant {v} is too short.");
                Assert.True(sound.Peak() > 0.01f, $"{entry.Id} variant {v} is silent.");
                Assert.All(sound.Samples.ToArray(), s => Assert.True(float.IsFinite(s), $"{entry.Id} variant {v} is not finite."));
            }
        }
    }

    [Theory]
    [InlineData(4410, 441)]
    [InlineData(1000, 300)]
    public void A_seamless_loop_is_its_length_and_its_end_runs_into_its_start(int loop, int overlap)
    {
        var b = new Buffer(44100);
        // The noise is longer than the loop by the overlap, 4410 + 441 = 4851 samples in the first
        // case; MakeSeamless must bring it back to 4410.
        Synth.Noise(b, 0, (loop + overlap) / 44100.0, 1f, 3, 800, 800, 0, 0, 0);

        Synth.MakeSeamless(b, loop, overlap);

        Assert.Equal(loop, b.Length);
        float step = MathF.Abs(b.Samples[0] - b.Samples[loop - 1]);
        Assert.True(step < 0.05f, $"a step of {step} across the join");
    }
}
