using Kelvaris.Server.Faults;
using Kelvaris.Server.Storage;

namespace Kelvaris.Server.Tests.Storage;

/// <summary>
/// The database keeps each statement compiled from one transaction to the next: a statement that failed, or
/// whose transaction was rolled back, must leave the next transaction's use of it as a fresh one would be.
/// </summary>
public sealed class ReusedStatementTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_failed_write_applies_nothing_and_the_next_use_of_its_statements_stores_whole(bool onDisk)
    {
        var faults = new ServerFaults();
        using (var database = GameDatabase.Open(onDisk ? _folder.Path : null, faults))
        {
            database.Write(writer => writer.SavePlayer("p1", "device-1", "{\"n\":1}"));

            // The second row takes a device that is already in use: the unique index refuses it, and the whole
            // transaction goes, the report written before it too.
            Assert.Throws<StorageException>(() => database.Write(writer =>
            {
                writer.SaveReport("p2", "b1", "{\"r\":1}");
                writer.SavePlayer("p2", "device-1", "{\"n\":2}");
            }));
            faults.FailWrites = true;
            Assert.Throws<StorageException>(() => database.Write(writer => writer.SavePlayer("p3", "device-3", "{\"n\":3}")));
            faults.FailWrites = false;

            database.Write(writer =>
            {
                writer.SavePlayer("p2", "device-2", "{\"n\":2}");
                writer.SavePlayer("p1", null, "{\"n\":11}");
                writer.SaveReport("p2", "b1", "{\"r\":2}");
            });

            Assert.Equal([("p1", null, "{\"n\":11}"), ("p2", "device-2", "{\"n\":2}")], database.ReadPlayers());
            Assert.Equal([("p2", "{\"r\":2}")], database.ReadReports());
        }

        if (onDisk)
        {
            using var reopened = GameDatabase.Open(_folder.Path, new ServerFaults());
            Assert.Equal([("p1", null, "{\"n\":11}"), ("p2", "device-2", "{\"n\":2}")], reopened.ReadPlayers());
        }
    }
}
