using Kelvaris.Persistence;
using static Kelvaris.Rules.Tests.Persistence.MigrationFixture;

namespace Kelvaris.Rules.Tests.Persistence;

public class SaveMigrationGoldenTests
{
    [Fact]
    public void LegacyStateMigratesToTheExpectedCurrentState()
    {
        var state = Parse(ReadFixture("schema2-legacy.json"));

        var migrated = SaveMigration.Upgrade(state, Catalog());

        Assert.Same(state, migrated);
        AssertSameJson(ReadFixture("schema2-legacy.expected.json"), Write(migrated));
    }

    [Fact]
    public void MigratingTheMigratedStateChangesNothing()
    {
        var catalog = Catalog();
        var state = SaveMigration.Upgrade(Parse(ReadFixture("schema2-legacy.json")), catalog);
        var once = Write(state);

        SaveMigration.Upgrade(state, catalog);

        Assert.Equal(once, Write(state));
        var reread = SaveMigration.Upgrade(Parse(once), catalog);
        Assert.Equal(once, Write(reread));
    }
}
