/*
 * Runs a stored legacy save through SaveMigration and compares the outcome with a stored expected
 * state. A second test then shows that migration has settled, both on the live object and after a
 * round trip through JSON.
 */
using Kelvaris.Persistence;
using static Kelvaris.Rules.Tests.Persistence.MigrationRig;

namespace Kelvaris.Rules.Tests.Persistence;

public class SaveMigrationGoldenTests
{
    [Fact]
    public void Legacy_state_migrates_to_the_expected_current_state()
    {
        var state = Parse(ReadFixture("schema2-legacy.json"));

        var migrated = SaveMigration.Upgrade(state, AliasCatalog());

        Assert.Same(state, migrated);
        AssertSameJson(ReadFixture("schema2-legacy.expected.json"), Write(migrated));
    }

    [Fact]
    public void Migrating_the_migrated_state_changes_nothing()
    {
        var catalog = AliasCatalog();
        var state = SaveMigration.Upgrade(Parse(ReadFixture("schema2-legacy.json")), catalog);
        var once = Write(state);

        // The comparison below is on raw text, stricter than AssertSameJson.
        SaveMigration.Upgrade(state, catalog);

        Assert.Equal(once, Write(state));
        var reread = SaveMigration.Upgrade(Parse(once), catalog);
        Assert.Equal(once, Write(reread));
    }
}
