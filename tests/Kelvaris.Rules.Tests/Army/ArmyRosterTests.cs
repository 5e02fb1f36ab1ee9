/*
 * Pins the army roster's counting rules and its Changed event, recording events in a list to
 * compare content and order.
 */
using Kelvaris.Army;

namespace Kelvaris.Rules.Tests.Army;

public class ArmyRosterTests
{
    [Fact]
    public void Add_and_remove_raise_the_new_count()
    {
        var roster = new ArmyRoster();
        var changes = new List<(string, int)>();
        roster.Changed += (unitId, count) => changes.Add((unitId, count));

        roster.Add("trooper", 3);
        roster.Add("scout", 1);
        // Adding zero raises no event, hence its absence from the expected list.
        roster.Add("trooper", 0);
        roster.Add("trooper", 2);

        // Asking for more than the one scout held is refused whole, without an event.
        Assert.False(roster.TryRemove("scout", 2));
        Assert.True(roster.TryRemove("scout", 1));
        // Removing zero succeeds even for an unknown unit and leaves no entry.
        Assert.True(roster.TryRemove("ghost", 0));

        Assert.Equal([("trooper", 3), ("scout", 1), ("trooper", 5), ("scout", 0)], changes);
        Assert.Equal(5, roster.Total);
        Assert.Equal(0, roster.Get("scout"));
        Assert.Equal(0, roster.Get("ghost"));
        // A unit that drops to zero keeps its key and its place.
        Assert.Equal(["trooper", "scout"], roster.Counts.Keys);
    }

    [Fact]
    public void Clear_reports_every_unit_at_zero_in_order()
    {
        var roster = new ArmyRoster();
        roster.Add("scout", 1);
        roster.Add("trooper", 2);
        var changes = new List<(string, int)>();
        roster.Changed += (unitId, count) =>
        {
            // The roster must already be empty when the first event arrives.
            Assert.Empty(roster.Counts);
            changes.Add((unitId, count));
        };

        roster.Clear();

        Assert.Equal([("scout", 0), ("trooper", 0)], changes);
        Assert.Equal(0, roster.Total);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void Add_needs_a_unit_id(string? unitId)
    {
        var error = Assert.Throws<ArgumentException>(() => new ArmyRoster().Add(unitId!, 1));
        // Null must give a plain ArgumentException too, as Assert.Throws rejects derived types.
        Assert.Equal("unitId", error.ParamName);
        Assert.StartsWith("unitId required", error.Message);
    }
}
