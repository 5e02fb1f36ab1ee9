namespace Kelvaris.Rules.Tests.Validation;

/// <summary>A small catalog, built by changing the valid one, and the exact lines it must produce.</summary>
internal sealed record ValidationCase(string Name, Func<GameCatalog?> Build, string[] Lines)
{
    public static ValidationCase Changed(string name, Action<GameCatalog> change, params string[] lines) =>
        new(name, () =>
        {
            var catalog = SmallCatalog.Valid();
            change(catalog);
            return catalog;
        }, lines);

    public static TheoryData<string> Names(IEnumerable<ValidationCase> cases) => new(cases.Select(c => c.Name));

    public static void AssertLines(IEnumerable<ValidationCase> cases, string name)
    {
        var @case = cases.Single(c => c.Name == name);
        Assert.Equal(@case.Lines, CatalogValidator.Validate(@case.Build()));
    }
}
