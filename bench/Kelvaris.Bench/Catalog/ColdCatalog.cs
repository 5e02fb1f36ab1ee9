using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Kelvaris.Rules;

namespace Kelvaris.Bench.Catalog;

/// <summary>
/// The catalog's first load (read, parse, validate) as a fresh process meets it: every sample is a new process of
/// this program that loads the catalog once and prints the milliseconds it took.
/// </summary>
public static class ColdCatalog
{
    public const string Command = "cold-catalog";
    public const string Once = "cold-catalog-once";

    private const int Samples = 15;

    public static void Run()
    {
        var samples = new List<double>(Samples);
        for (var i = 0; i < Samples; i++)
            samples.Add(Sample());
        samples.Sort();
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "cold catalog load over {0} processes: median {1:0.0} ms, min {2:0.0} ms, max {3:0.0} ms",
            Samples, samples[Samples / 2], samples[0], samples[^1]));
    }

    /// <summary>One load in this process; prints its milliseconds.</summary>
    public static void LoadOnce()
    {
        var clock = Stopwatch.StartNew();
        var path = Path.Combine(AppContext.BaseDirectory, "content", "Catalog.json");
        var catalog = JsonSerializer.Deserialize<GameCatalog>(File.ReadAllText(path), RulesJson.Options);
        var errors = CatalogValidator.Validate(catalog);
        clock.Stop();
        if (errors.Count > 0)
            throw new InvalidOperationException("The shipped catalog does not validate: " + string.Join("; ", errors));
        Console.WriteLine(clock.Elapsed.TotalMilliseconds.ToString("0.000", CultureInfo.InvariantCulture));
    }

    private static double Sample()
    {
        var output = SelfLaunch.Output(Once);
        return double.Parse(output.Trim(), CultureInfo.InvariantCulture);
    }
}
