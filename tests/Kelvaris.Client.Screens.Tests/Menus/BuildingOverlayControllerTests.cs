/*
 * Checks what the overlay above a building shows for harvests, construction, jobs, training and
 * damage. Each test shapes a game state before the home scene is built, directly through MenusRig
 * or through Rig, which also adds an extractor. OverlayOf then runs a frame and looks the overlay
 * up by the building's view, so the assertions read what the controller made of the records.
 * Timers are set relative to the device clock with MenusRig.Ago, and expected texts come mostly
 * from Loc and UiText rather than from fixed wording.
 */
using System.Globalization;
using Kelvaris.Client.Screens.Tests.Hud;
using Kelvaris.Engine.UI;
using Kelvaris.Localization;
using Kelvaris.Persistence;
using Kelvaris.Rules;
using Kelvaris.UI;

namespace Kelvaris.Client.Screens.Tests.Menus;

[Collection(HudCollection.Name)]
public sealed class BuildingOverlayControllerTests
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the culture is set before every rig; the
    /// "1,250" expected below needs its comma as the group separator.
    /// </summary>
    public BuildingOverlayControllerTests() => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");

    /// <summary>
    /// The shape runs after the hub and the extractor are in the state, so it can change the
    /// extractor's record before any view is made from it.
    /// </summary>
    private static MenusRig Rig(Action<GameStateDto, BuildingDto> shape) => new(s =>
    {
        BuildMenuControllerTests.WithHub(s);
        shape(s, MenusRig.Add(s, "regolith_extractor", 22, 17));
    });

    /// <summary>An extractor a quarter of the way through an hour's construction.</summary>
    private static MenusRig QuarterBuilt() => Rig((_, b) =>
    {
        // 900 of 3600 seconds are done, which gives a bar at 25 and 2700 seconds left.
        b.ConstructionStartUtc = MenusRig.Ago(900);
        b.BuildSeconds = 3600;
    });

    /// <summary>
    /// Runs a frame first so that the overlay reflects the current state and time. The view is the
    /// first building with that definition id, so a test should add only one of the kind it asks
    /// for.
    /// </summary>
    private static BuildingOverlayController.Overlay OverlayOf(MenusRig rig, string id)
    {
        rig.Host.RunFrame();
        return rig.Overlays.Overlays[rig.View(id)];
    }

    [Fact]
    public void A_ready_harvest_shows_only_the_collect_badge_with_the_amount_and_currency()
    {
        using var rig = Rig((_, b) =>
        {
            b.HarvestMode = 0;
            // A full day back, so that the harvest has run out and waits to be collected.
            b.HarvestStartedUtc = MenusRig.Ago(86400);
            b.HarvestLeft = 1250;
        });

        var overlay = OverlayOf(rig, "regolith_extractor");

        Assert.True(overlay.Visible);
        Assert.Equal("+1,250 " + Loc.Currency("regolith"), overlay.CollectLabel.Text);
        Assert.True(MenusRig.IsShown(overlay.CollectBadge));
        Assert.False(MenusRig.IsShown(overlay.ProgressLabel));
        // IsShown reads only the element's own display style, not its ancestors', so the bar is
        // checked on the fill's parent, the element that gets hidden.
        Assert.False(MenusRig.IsShown(overlay.ProgressFill.Parent));
    }

    [Fact]
    public void A_construction_shows_its_progress_and_remaining_time()
    {
        using var rig = QuarterBuilt();

        var overlay = OverlayOf(rig, "regolith_extractor");

        // Compared at zero decimals because time runs on while the rig starts: one point is 36
        // seconds here.
        Assert.Equal(25f, overlay.ProgressFill.Style.Width!.Value.Value, 0);
        Assert.Equal(UiText.Span(TimeSpan.FromSeconds(2700)), overlay.ProgressLabel.Text);
        Assert.False(MenusRig.IsShown(overlay.CollectBadge));
    }

    [Fact]
    public void A_badge_makes_its_text_again_only_when_the_time_it_shows_changes()
    {
        using var rig = QuarterBuilt();
        var overlay = OverlayOf(rig, "regolith_extractor");

        for (int i = 0; i < 10; i++)
        {
            var before = overlay.ProgressLabel.Text;
            rig.Host.RunFrame();
            var after = overlay.ProgressLabel.Text;
            // Equal texts must also be the same string object, which shows that the label was not
            // formatted again. A frame in which the shown time did change is passed over.
            if (after == before)
                Assert.Same(before, after);
        }

        var shown = overlay.ProgressLabel.Text;
        // Moves the server's time, leaving about 2400 of the 2700 seconds, so the text has to
        // differ.
        rig.Advance(TimeSpan.FromMinutes(5));
        rig.Host.RunFrame();
        Assert.NotEqual(shown, overlay.ProgressLabel.Text);
    }

    [Fact]
    public void A_producer_working_a_job_while_harvesting_shows_the_harvest()
    {
        using var rig = Rig((_, b) =>
        {
            // Harvest and job both run from the same moment, so only the controller's order of
            // preference decides which one is shown.
            b.HarvestMode = 0;
            b.HarvestStartedUtc = MenusRig.Ago(10);
            b.JobKind = "drone";
            b.JobStartUtc = MenusRig.Ago(10);
            b.JobSeconds = 600;
        });

        var overlay = OverlayOf(rig, "regolith_extractor");

        // Formatting with an empty time leaves the words before it, which avoids knowing the
        // harvest's length. This holds only while the time stands last in the text.
        Assert.StartsWith(Loc.Format("harvest.progress", "").TrimEnd(), overlay.ProgressLabel.Text);
    }

    [Fact]
    public void A_job_alone_shows_the_job_text()
    {
        using var rig = new MenusRig(s =>
        {
            BuildMenuControllerTests.WithHub(s);
            // Relies on WithHub leaving the hub as the last building in the state.
            var hub = s.Buildings.Last()!;
            hub.JobKind = "drone";
            // 300 of 600 seconds are done, so the bar stands at 50 and 300 seconds remain.
            hub.JobStartUtc = MenusRig.Ago(300);
            hub.JobSeconds = 600;
        });

        var overlay = OverlayOf(rig, "drone_hub");

        Assert.Equal(Loc.Format("job.drone", UiText.Span(TimeSpan.FromSeconds(300))), overlay.ProgressLabel.Text);
        Assert.Equal(50f, overlay.ProgressFill.Style.Width!.Value.Value, 0);
    }

    [Fact]
    public void A_queue_of_two_kinds_of_unit_shows_the_mixed_line_with_the_total()
    {
        using var rig = new MenusRig(s =>
        {
            BuildMenuControllerTests.WithHub(s);
            var barracks = MenusRig.Add(s, "barracks", 22, 12);
            // Both batches start now, so no unit is finished when the overlay is read and the
            // total stays 3 + 2 = 5.
            barracks.Training.Add(new TrainingBatchDto { UnitId = "trooper", Remaining = 3, SecondsPerUnit = 20, StartedUtc = MenusRig.Ago(0) });
            barracks.Training.Add(new TrainingBatchDto { UnitId = "ranger", Remaining = 2, SecondsPerUnit = 30, StartedUtc = MenusRig.Ago(0) });
        });

        var overlay = OverlayOf(rig, "barracks");

        Assert.StartsWith(Loc.Format("train.progress_mixed", 5, "").TrimEnd(), overlay.ProgressLabel.Text);
    }

    [Fact]
    public void A_single_kind_of_unit_is_named_with_its_count()
    {
        using var rig = new MenusRig(s =>
        {
            BuildMenuControllerTests.WithHub(s);
            var barracks = MenusRig.Add(s, "barracks", 22, 12);
            barracks.Training.Add(new TrainingBatchDto { UnitId = "trooper", Remaining = 3, SecondsPerUnit = 20, StartedUtc = MenusRig.Ago(0) });
        });

        var overlay = OverlayOf(rig, "barracks");

        Assert.StartsWith(Loc.Format("train.progress", 3, Loc.Unit("trooper"), "").TrimEnd(), overlay.ProgressLabel.Text);
    }

    [Fact]
    public void A_harvest_started_here_stands_at_its_start_marked_pending_until_the_server_confirms_it()
    {
        using var rig = Rig((_, _) => { });
        var extractor = rig.View("regolith_extractor");

        Assert.True(rig.Map.StartHarvest(extractor, 0).Ok);
        // Two seconds pass so that a bar running on local time would have left zero and the
        // remaining time would have dropped below the full duration.
        rig.Host.RunFor(2f);
        var overlay = OverlayOf(rig, "regolith_extractor");

        Assert.True(overlay.Root.HasClass("pending"));
        Assert.Equal(0f, overlay.ProgressFill.Style.Width!.Value.Value);
        Assert.Equal(Loc.Format("harvest.progress", UiText.Span(extractor.Harvest!.Value.Duration)), overlay.ProgressLabel.Text);
    }

    [Fact]
    public void A_damaged_building_is_marked_and_an_idle_one_has_no_badge()
    {
        using var rig = Rig((_, b) =>
        {
            b.ConstructionStartUtc = MenusRig.Ago(10);
            b.BuildSeconds = 3600;
            // A negative age lies ahead: the repair ends in an hour, so the building still counts
            // as damaged while its construction is also running.
            b.RepairUntilUtc = MenusRig.Ago(-3600);
        });

        Assert.True(OverlayOf(rig, "regolith_extractor").Root.HasClass("damaged"));
        Assert.False(OverlayOf(rig, "command_station").Visible);
        Assert.False(MenusRig.IsShown(OverlayOf(rig, "command_station").Root));
    }

    [Fact]
    public void Badges_follow_their_buildings_and_never_take_a_touch()
    {
        using var rig = Rig((_, b) =>
        {
            b.ConstructionStartUtc = MenusRig.Ago(10);
            b.BuildSeconds = 3600;
        });
        var overlay = OverlayOf(rig, "regolith_extractor");

        Assert.Equal(overlay.Placed.X, overlay.Root.Style.Left!.Value.Value);
        Assert.Equal(overlay.Placed.Y, overlay.Root.Style.Top!.Value.Value);
        var all = new List<UiElement>();
        overlay.Root.Walk(all.Add);
        // Checked on each element the walk reaches, as a single pickable child would be enough to
        // catch a touch meant for the map.
        Assert.All(all, e => Assert.Equal(PickMode.Ignore, e.PickMode));
    }
}
