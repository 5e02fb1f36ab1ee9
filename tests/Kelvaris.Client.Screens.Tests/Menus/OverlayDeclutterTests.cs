/*
 * Checks how overlapping badges are spread using plain points, with no scene. Y grows downwards,
 * so lifting a badge lowers its Y. Place returns the points in the order given, and Settle moves
 * one badge clear of those already placed.
 */
using System.Numerics;
using Kelvaris.Client.Screens.Tests.Hud;
using Kelvaris.UI;

namespace Kelvaris.Client.Screens.Tests.Menus;

public sealed class OverlayDeclutterTests
{
    private const float W = BuildingOverlayController.OverlayWidth;
    private const float H = BuildingOverlayController.OverlayHeight;

    [Fact]
    public void Two_badges_at_one_point_stack_the_second_one_badge_higher()
    {
        var placed = OverlayDeclutter.Place([new Vector2(300, 400), new Vector2(300, 400)], W, H);

        // The badge height is 48, so the lifted one lands at 400 - 48 = 352.
        Assert.Equal([400f, 352f], placed.Select(p => p.Y).Order().Reverse());
        Assert.All(placed, p => Assert.Equal(300f, p.X));
    }

    [Fact]
    public void The_lowest_badge_keeps_its_point_and_those_clear_of_each_other_do_not_move()
    {
        // The first two overlap, and the lower one at 230 stays while the other rises to 182. The
        // third starts exactly one width to the right, and touching edges do not count as overlap.
        Vector2[] desired = [new(100, 200), new(105, 230), new(105 + W, 230), new(400, 100)];

        var placed = OverlayDeclutter.Place(desired, W, H);

        Assert.Equal(desired[1], placed[1]);
        Assert.Equal(new Vector2(100, 230 - H), placed[0]);
        Assert.Equal(desired[2], placed[2]);
        Assert.Equal(desired[3], placed[3]);
    }

    [Fact]
    public void Ten_badges_at_one_point_become_a_column()
    {
        var placed = OverlayDeclutter.Place(Enumerable.Repeat(new Vector2(640, 600), 10).ToList(), W, H);

        Assert.Equal(Enumerable.Range(0, 10).Select(i => 600f - (i * H)), placed.Select(p => p.Y).OrderDescending());
    }

    [Fact]
    public void A_badge_stops_after_eight_passes_even_when_it_still_overlaps()
    {
        // Placed top first, so each pass lifts the badge past one more of them only.
        var before = Enumerable.Range(0, 10).Select(i => new Vector2(0, 1000 - ((9 - i) * H))).ToList();

        var settled = OverlayDeclutter.Settle(new Vector2(0, 1000), before, W, H);

        // Eight passes lift it 8 * 48 = 384 to 616, where the second point of the list still lies;
        // clearing all ten would take it to 520.
        Assert.Equal(1000 - (OverlayDeclutter.MaxPasses * H), settled.Y);
    }
}
