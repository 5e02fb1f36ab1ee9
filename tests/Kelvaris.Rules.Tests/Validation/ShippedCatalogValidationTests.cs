/*
 * Runs CatalogValidator over the catalog from TestCatalog and expects no lines.
 */
namespace Kelvaris.Rules.Tests.Validation;

public class ShippedCatalogValidationTests
{
    [Fact]
    public void Shipped_catalog_validates_without_a_line() =>
        Assert.Empty(CatalogValidator.Validate(TestCatalog.Load()));
}
