/*
 * Checks the home HUD from two sides. The chip tests call HudController.ShowChip on a chip built
 * without a scene; the others load the whole home scene through HudRig, drive it with calls, state
 * loads or clicks, and read the resulting element tree. HudRig runs a frame after loading, so
 * elements can be looked up as soon as it is constructed. The scene tests work on the process-wide
 * GameServices.Instance and its clock, which is why the class sits in a collection that does not
 * run in parallel. Tests that need answers from a server pass serve: true and wait with RunUntil.
 */
using System.Globalization;
using System.Reflection;
using Kelvaris.Core;
using Kelvaris.Engine.UI;
using Kelvaris.Localization;
using Kelvaris.Rules;
using Kelvaris.UI;

namespace Kelvaris.Client.Screens.Tests.Hud;

[Collection(HudCollection.Name)]
public sealed class HudControllerTests
{
    /// <summary>
    /// Keeps a top-right container while leaving the top row out, so a missing reports button in
    /// the test that uses it comes from the absent row and not from an absent corner.
    /// </summary>
    private const string WithoutTopRow = """
        <Template>
          <Element name="root" picking-mode="ignore">
            <Element name="hud" picking-mode="ignore"/>
            <Element name="top-right" picking-mode="ignore"/>
          </Element>
        </Template>
        """;

    /// <summary>
    /// xUnit constructs the class anew for each test case, so this runs before each one. Without
    /// it, expected texts such as "1,234" would depend on the machine's group separator.
    /// </summary>
    public HudControllerTests() => CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

    /// <summary>
    /// The rows sit on the thresholds: 800 of 1000 is exactly 80 percent and warns, 799 does not,
    /// and 1200 is held at a fill of 100. At capacity the full class replaces warn instead of
    /// joining it. A capacity of 0 gives a fill of 0, and a balance of 500 then counts neither as
    /// full nor as nearly full.
    /// </summary>
    [Theory]
    [InlineData(1000, 1000, true, false, 100f)]
    [InlineData(1200, 1000, true, false, 100f)]
    [InlineData(800, 1000, false, true, 80f)]
    [InlineData(799, 1000, false, false, 79.9f)]
    [InlineData(500, 0, false, false, 0f)]
    public void A_capped_chip_is_full_at_capacity_warn_from_80_percent_and_neither_without_capacity(
        int balance, int capacity, bool full, bool warn, float fill)
    {
        var chip = Chip(capped: true);

        HudController.ShowChip(chip, balance, capacity);

        Assert.Equal(full, chip.Store!.HasClass("full"));
        Assert.Equal(warn, chip.Store.HasClass("warn"));
        Assert.Equal(full, chip.Value.HasClass("full"));
        // Compared to three decimals because 79.9 has no exact float value.
        Assert.Equal(fill, chip.Fill!.Style.Width!.Value.Value, 3);
        Assert.Equal(balance.ToString("N0", CultureInfo.InvariantCulture), chip.Value.Text);
    }

    [Fact]
    public void An_uncapped_currency_has_no_storage_bar_and_is_never_full()
    {
        var chip = Chip(capped: false);

        // A balance of 5000 against a capacity of 10 would fill a capped chip, so this shows that
        // the capacity is ignored for an uncapped one.
        HudController.ShowChip(chip, 5000, 10);

        Assert.Null(chip.Store);
        Assert.Null(chip.Root.FindClass("hud-store"));
        Assert.False(chip.Value.HasClass("full"));
    }

    /// <summary>
    /// Busy needs some drones at work and some free, while all-busy needs none free. So 3 of 3
    /// drops the busy class, and 0 of 0 counts as all-busy although nothing is working.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "0/0", false, true)]
    [InlineData(1, 3, "1/3", true, false)]
    [InlineData(3, 3, "3/3", false, true)]
    [InlineData(0, 3, "0/3", false, false)]
    public void The_drone_chip_is_busy_while_some_work_and_all_busy_when_none_is_free(int busy, int total, string text, bool isBusy, bool allBusy)
    {
        using var rig = new HudRig();
        var drones = rig.Find<HitButton>("hud-drones");

        rig.Hud.ShowDrones(busy, total);

        Assert.Equal(text, drones.LabelText("hud-drones-text"));
        Assert.Equal(isBusy, drones.HasClass("busy"));
        Assert.Equal(allBusy, drones.HasClass("all-busy"));
    }

    [Fact]
    public void The_hud_builds_a_chip_per_currency_in_catalog_order_then_the_drones_and_shows_the_store()
    {
        using var rig = new HudRig(s =>
        {
            s.Balances["regolith"] = 1234;
            s.Balances["helion"] = 56;
        });
        var bar = rig.Find<UiElement>(HudController.BarName);

        // The comparison covers order and count, so an extra child in the bar fails here too. The
        // shield element is already a child before any shield has been applied.
        Assert.Equal(["hud-regolith", "hud-helion", "hud-drones", "hud-shield"], bar.Children.Select(c => c.Name));
        Assert.Equal("1,234", rig.Find<UiElement>("hud-regolith").LabelText("hud-value"));
        Assert.True(rig.Find<UiElement>("hud-helion").HasClass("hud-item-premium"));
        Assert.Null(rig.Find<UiElement>("hud-helion").FindClass("hud-store"));
        Assert.Equal("0/0", rig.Find<HitButton>("hud-drones").LabelText("hud-drones-text"));
        Assert.Same(rig.Find<UiElement>("hud-profile"), rig.Find<UiElement>(HudController.TopRowName).Children[0]);
        Assert.Equal(["reports-button", "settings-button"], rig.Find<UiElement>(HudController.TopRightName).Children.Select(c => c.Name));
        Assert.NotNull(rig.Root.FindClass("hud-xp"));
        Assert.Equal("1", rig.Find<Label>("hud-level").Text);
    }

    [Fact]
    public void A_second_toast_replaces_the_first_and_stays_its_full_time()
    {
        using var rig = new HudRig();
        var toast = rig.Find<Label>("toast");
        Assert.False(HudRig.IsShown(toast));

        rig.Hud.ShowToast("first");
        rig.Host.RunFor(1.0);
        rig.Hud.ShowToast("second");
        // The second toast began at 1.0 s and is still up 2.1 s later, then gone after another
        // 0.15 s, so a toast lasts between 2.1 and 2.25 s. If the first toast's end still applied,
        // the label would already be hidden at 3.1 s.
        rig.Host.RunFor(2.1);

        Assert.True(HudRig.IsShown(toast));
        Assert.Equal("second", toast.Text);
        rig.Host.RunFor(0.15);
        Assert.False(HudRig.IsShown(toast));
    }

    [Fact]
    public void The_status_hides_the_badge_silently_at_zero_and_shows_the_count_with_one_sound()
    {
        using var rig = new HudRig();
        var badge = rig.Find<Label>("reports-badge");
        // Taken after the scene has loaded, so sounds played up to then do not count.
        int before = rig.Sounds;

        rig.Hud.ApplyStatus(0, null);
        Assert.False(HudRig.IsShown(badge));
        Assert.Equal(before, rig.Sounds);

        rig.Hud.ApplyStatus(3, null);
        Assert.True(HudRig.IsShown(badge));
        Assert.Equal("3", badge.Text);
        Assert.Equal(before + 1, rig.Sounds);
    }

    [Fact]
    public void A_shield_shows_its_remaining_time_and_hides_within_30_frames_of_its_end()
    {
        using var rig = new HudRig();
        var shield = rig.Find<UiElement>("hud-shield");
        // The shield's end is set from the server's clock because the remaining time is measured
        // against it, not against the device's.
        var now = GameServices.Instance.ServerNow;

        rig.Hud.ApplyStatus(0, now.AddSeconds(90));
        Assert.True(HudRig.IsShown(shield));
        Assert.Equal(UiText.Span(TimeSpan.FromSeconds(90)), shield.LabelText("hud-shield-text"));

        // The server's clock moves two minutes on: the shield has ended.
        var device = DateTime.UtcNow;
        // Two minutes exceed the 90 seconds given to the shield, so its end passes without the
        // test having to wait.
        GameServices.Instance.Clock.Sample(device, device.AddMinutes(2), device.AddMinutes(2), device);
        rig.Host.RunFrames(30);
        Assert.False(HudRig.IsShown(shield));
    }

    [Fact]
    public void The_hud_toasts_a_level_up_a_full_storage_a_refusal_and_the_drones_without_a_hub()
    {
        using var rig = new HudRig();
        var toast = rig.Find<Label>("toast");
        var server = rig.Store.Engine.NewGame(rig.Store.Now, null);
        server.Level = 5;
        // Set directly on the current state, so loading the other state is the step that shows a
        // rise from level 4 to 5. Both levels must be in place before Load.
        rig.State.Level = 4;

        rig.Store.Load(server);
        Assert.Equal(Loc.Format("hud.level_up", 5), toast.Text);

        rig.Hud.map!.TryCollect(null);
        rig.Hud.ShowRefusal(RuleError.CannotAfford);
        Assert.Equal(Loc.Error(RuleError.CannotAfford), toast.Text);

        // Clearing the selection first gives the null check at the end its meaning: without a hub,
        // the click must toast and select nothing.
        rig.Hud.placement!.Deselect();
        rig.Click(rig.Find<HitButton>("hud-drones"));
        Assert.Equal(Loc.Get("hud.drones_need_hub"), toast.Text);
        Assert.Null(rig.Hud.placement.Selected);
    }

    [Fact]
    public void The_hud_asks_for_the_status_once_per_start_of_the_scene()
    {
        using var rig = new HudRig(serve: true);

        rig.RunUntil(() => rig.SignedStatusRequests > 0);
        // RunUntil returns as soon as the first request is in, so these extra frames give a
        // surplus request the chance to appear before the count is checked.
        rig.Host.RunFrames(30);
        Assert.Equal(1, rig.SignedStatusRequests);
        Assert.InRange(rig.StatusRequests, 1, 2);

        rig.LoadHome();
        rig.RunUntil(() => rig.SignedStatusRequests > 1);
        rig.Host.RunFrames(30);
        Assert.Equal(2, rig.SignedStatusRequests);
    }

    [Fact]
    public void A_document_without_a_top_row_gets_chips_and_toast_but_no_badge_shield_or_status_request()
    {
        using var rig = new HudRig(template: WithoutTopRow, serve: true);

        // Something that must not happen cannot be waited for, so a fixed number of frames is run.
        // The server is up, so a request sent by mistake would be counted.
        rig.Host.RunFrames(60);

        Assert.NotNull(rig.Root.Find("hud-regolith"));
        Assert.NotNull(rig.Root.Find("hud-drones"));
        Assert.NotNull(rig.Root.Find("toast"));
        Assert.Null(rig.Root.Find("hud-profile"));
        Assert.Null(rig.Root.Find("hud-shield"));
        Assert.Null(rig.Root.Find("reports-button"));
        Assert.Equal(0, rig.StatusRequests);
    }

    [Fact]
    public void Loading_the_home_scene_ten_times_leaves_one_handler_on_ProfileChanged()
    {
        using var rig = new HudRig();

        // HudRig has already loaded the scene once in its constructor, so nine reloads make ten. A
        // controller that failed to unsubscribe when its scene was replaced would push the count
        // above one.
        for (int i = 0; i < 9; i++)
            rig.LoadHome();

        Assert.Equal(1, ProfileHandlers());
        GameServices.Instance.PlayerName = "Nova";
        Assert.StartsWith("Nova", rig.Find<Label>("player-name").Text, StringComparison.Ordinal);
    }

    /// <summary>
    /// A field-like event keeps its handlers in a private field of the same name, which reflection
    /// reads here. The field is null when nobody has subscribed, which counts as 0. Giving the
    /// event custom accessors would remove that field and break this helper.
    /// </summary>
    private static int ProfileHandlers()
    {
        var field = typeof(GameServices).GetField(nameof(GameServices.ProfileChanged), BindingFlags.Instance | BindingFlags.NonPublic)!;
        return (field.GetValue(GameServices.Instance) as Delegate)?.GetInvocationList().Length ?? 0;
    }

    /// <summary>
    /// Needs no scene or document, so the tests using it exercise ShowChip alone.
    /// </summary>
    private static HudController.CurrencyChip Chip(bool capped) =>
        HudController.CurrencyChip.Build(new CurrencyInfo { Id = "regolith", Capped = capped }, null, () => { });
}
