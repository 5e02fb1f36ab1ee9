/*
 * Tests the icons and amount pops that RewardFlyController shows for gains in the ledger. The
 * scene tests build a FlyRig, hand entries straight to Spawn, and read Flyers, Pops and the layer
 * at once or after running frames. Expected positions and sizes in mid-flight are computed from
 * the recorded start time and the controller's own durations, so they do not depend on how many
 * frames ran. Sounds go into the rig's Played list. A gain that cannot be tied to a building
 * starts at Centre, which many expectations use as their origin.
 */
using System.Globalization;
using System.Numerics;
using Kelvaris.Audio;
using Kelvaris.Client.Screens.Tests.Hud;
using Kelvaris.Engine.Randomness;
using Kelvaris.Engine.UI;
using Kelvaris.Map;
using Kelvaris.Rules;
using Kelvaris.UI;

namespace Kelvaris.Client.Screens.Tests.LevelUp;

[Collection(HudCollection.Name)]
public sealed class RewardFlyTests
{
    // A HUD without the profile badge, so without the experience bar.
    private const string WithoutBadge = """
        <Template>
          <Element name="root" picking-mode="ignore">
            <Element name="hud" picking-mode="ignore"/>
          </Element>
        </Template>
        """;

    /// <summary>
    /// Pop texts such as "+1,234" need the comma whatever the machine's culture is.
    /// </summary>
    public RewardFlyTests() => CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

    /// <summary>
    /// The count steps up at 3, 10, 31, 100 and 316, the whole parts of the powers of the square
    /// root of ten (3.16, 10, 31.6, 100, 316.2), and stays at six from there on. The rows give the
    /// value on each side of a step.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(9, 2)]
    [InlineData(10, 3)]
    [InlineData(30, 3)]
    [InlineData(31, 4)]
    [InlineData(99, 4)]
    [InlineData(100, 5)]
    [InlineData(315, 5)]
    [InlineData(316, 6)]
    [InlineData(1_000_000, 6)]
    public void A_gain_sends_one_icon_more_per_half_decade_up_to_six(long delta, int icons) =>
        Assert.Equal(icons, RewardFlyController.IconCount(delta));

    /// <summary>
    /// The starting wallet is a positive amount, so there it is the reason that stops the flight.
    /// In the other two rows it is the amount.
    /// </summary>
    [Theory]
    [InlineData(LedgerReason.Start, 500)]
    [InlineData(LedgerReason.Harvest, 0)]
    [InlineData(LedgerReason.Build, -120)]
    public void The_new_game_wallet_a_zero_and_a_loss_fly_nothing(string reason, long delta)
    {
        using var rig = Rig();

        // The null entry in the list must be passed over without an exception.
        rig.Fly.Spawn([Entry("regolith", delta, reason), null!]);

        Assert.Empty(rig.Fly.Flyers);
        Assert.Empty(rig.Fly.Pops);
        Assert.Equal(0, rig.Fly.Layer!.ChildCount);
    }

    [Fact]
    public void A_gain_without_a_hud_counter_shows_neither_icons_nor_a_pop()
    {
        using var rig = Rig(WithoutBadge);

        // The two entries lack a counter for different reasons: obsidian has no chip in the bar,
        // and experience loses its bar because the template has no badge. Such a gain is dropped
        // whole, its pop included.
        rig.Fly.Spawn([Entry("obsidian", 50), Entry(LedgerEntry.Xp, 50, LedgerReason.XpBuild)]);

        Assert.Empty(rig.Fly.Flyers);
        Assert.Empty(rig.Fly.Pops);
    }

    [Fact]
    public void A_gain_flies_its_icons_to_its_counter_and_pops_its_amount_at_its_building()
    {
        using var rig = Rig();
        var building = rig.Map.Buildings[0];
        var chip = rig.Hud.Root.Find("hud-regolith")!;

        rig.Fly.Spawn([Entry("regolith", 1234, LedgerReason.Harvest, building.Uid.ToString(CultureInfo.InvariantCulture))]);

        Assert.Equal(RewardFlyController.IconCount(1234), rig.Fly.Flyers.Count);
        Assert.All(rig.Fly.Flyers, f => Assert.Same(chip, f.Target));
        Assert.All(rig.Fly.Flyers, f => Assert.Equal(chip.WorldBound.Center, f.To));
        // 1234 lies above the last step at 316 and so gives six icons, with Last set on the sixth
        // alone.
        Assert.Equal([false, false, false, false, false, true], rig.Fly.Flyers.Select(f => f.Last));
        var pop = Assert.Single(rig.Fly.Pops);
        Assert.Equal("+1,234", pop.El.Text);
        Assert.Equal(rig.Anchor(building), pop.At);
        // Makes sure the building does not happen to sit at the centre, where the check above
        // could not tell the anchor from the fallback.
        Assert.NotEqual(rig.Centre, pop.At);
    }

    /// <summary>
    /// The reference is the uid of a real building, so a lookup that ignored the reason would find
    /// it and put the pop there instead of at the centre.
    /// </summary>
    [Theory]
    [InlineData(LedgerReason.ExchangeIn)]
    [InlineData(LedgerReason.LootIn)]
    [InlineData(LedgerReason.XpBattle)]
    [InlineData(LedgerReason.XpTrain)]
    public void A_reference_that_is_no_building_uid_flies_from_the_centre_even_when_a_uid_matches(string reason)
    {
        using var rig = Rig();
        var uid = rig.Map.Buildings[0].Uid.ToString(CultureInfo.InvariantCulture);
        var currency = reason.StartsWith("xp_", StringComparison.Ordinal) ? LedgerEntry.Xp : "regolith";

        rig.Fly.Spawn([Entry(currency, 40, reason, uid)]);

        Assert.Equal(rig.Centre, Assert.Single(rig.Fly.Pops).At);
    }

    [Fact]
    public void An_experience_gain_pops_with_xp_and_flies_to_the_experience_bar()
    {
        using var rig = Rig();

        rig.Fly.Spawn([Entry(LedgerEntry.Xp, 12, LedgerReason.XpBuild)]);

        var pop = Assert.Single(rig.Fly.Pops);
        Assert.Equal("+12 XP", pop.El.Text);
        Assert.True(pop.El.HasClass("reward-pop-xp"));
        Assert.All(rig.Fly.Flyers, f => Assert.True(f.Target.HasClass("hud-xp") && f.Xp));
    }

    [Fact]
    public void The_pops_of_one_event_from_one_source_stand_apart_and_a_later_event_starts_again_at_the_source()
    {
        using var rig = Rig();

        rig.Fly.Spawn([Entry("regolith", 480), Entry(LedgerEntry.Xp, 12, LedgerReason.XpHarvest)]);
        rig.Fly.Spawn([Entry("helion", 3)]);

        // Within one Spawn call the second pop stands 30 pixels above the first. The next call
        // begins at the centre again, although the earlier pops are still on screen.
        Assert.Equal([rig.Centre, rig.Centre - new Vector2(0f, 30f), rig.Centre], rig.Fly.Pops.Select(p => p.At));
    }

    [Fact]
    public void The_curve_starts_and_bends_by_the_random_offsets_drawn_in_order_and_the_icons_start_staggered()
    {
        using var rig = Rig();
        // Three regolith give two icons, and each takes four draws in order: start x, start y,
        // bend x, bend y. The first icon's 0.5, 0.25, 0.75 and 0 become a start offset of (0, -15)
        // and a bend of (60, -80). The source is set after loading, so Spawn gets the sequence
        // from its first value.
        rig.Runtime.Random = new SequenceRandomSource(0.5f, 0.25f, 0.75f, 0f, 0f, 0.5f, 0.5f, 0.5f);
        float now = rig.Runtime.Clock.UnscaledTime;

        rig.Fly.Spawn([Entry("regolith", 3)]);

        var to = rig.Hud.Root.Find("hud-regolith")!.WorldBound.Center;
        var first = rig.Fly.Flyers[0];
        var from = rig.Centre + new Vector2(0f, -15f);
        Assert.Equal(from, first.From);
        Assert.Equal(from + ((to - from) * 0.5f) + new Vector2(60f, -80f), first.Ctrl);
        var second = rig.Fly.Flyers[1];
        // Together the two icons show how draws map to offsets: 0 gives -40 and 0.5 gives 0 for
        // start x, while for the height of the bend 0 gives -80 and 0.5 gives -130.
        var secondFrom = rig.Centre + new Vector2(-40f, 0f);
        Assert.Equal(secondFrom, second.From);
        Assert.Equal(secondFrom + ((to - secondFrom) * 0.5f) + new Vector2(0f, -130f), second.Ctrl);
        Assert.Equal(now, first.Start);
        Assert.Equal(now + RewardFlyController.Stagger, second.Start, 5);
        Assert.Equal(first.From, first.PointAt(0f));
        Assert.Equal(first.To, first.PointAt(1f));
        // A quadratic Bézier curve weighs its three points by (1-t)², 2t(1-t) and t², which at the
        // middle is 0.25, 0.5 and 0.25.
        Assert.Equal((0.25f * first.From) + (0.5f * first.Ctrl) + (0.25f * first.To), first.PointAt(0.5f));
    }

    [Fact]
    public void An_icon_eases_along_its_curve_shrinking_then_lands_flashing_its_counter()
    {
        using var rig = Rig();
        rig.Fly.Spawn([Entry("regolith", 1)]);
        var flyer = rig.Fly.Flyers[0];
        var chip = flyer.Target;

        rig.Host.RunFor(0.35);

        Assert.True(HudRig.IsShown(flyer.El));
        // Taken from the clock rather than from 0.35, since time advances in whole frames and may
        // not stop exactly there.
        float t = (rig.Runtime.Clock.UnscaledTime - flyer.Start) / RewardFlyController.Flight;
        // Squaring the progress makes the icon start slowly: after half the flight time it has
        // covered a quarter of the curve parameter. The same square drives the scale, from 1.15 at
        // the start down to 0.7 on landing.
        var at = flyer.PointAt(t * t);
        Assert.Equal(at.X - 22f, flyer.El.Style.Left!.Value.Value, 2);
        Assert.Equal(at.Y - 22f, flyer.El.Style.Top!.Value.Value, 2);
        Assert.Equal(1.15f - (0.45f * t * t), flyer.El.Style.Scale!.Value.X, 3);
        Assert.Equal(PickMode.Ignore, flyer.El.PickMode);

        // The flash has to be checked right after the last flyer is gone, because the class is
        // taken off again within the next 0.6 s.
        rig.Host.RunUntil(() => rig.Fly.Flyers.Count == 0);
        Assert.True(chip.HasClass("reward-hit"));
        Assert.Null(flyer.El.Parent);
        rig.Host.RunFor(0.6);
        Assert.False(chip.HasClass("reward-hit"));
        Assert.Empty(rig.Fly.Pops);
        Assert.Equal(0, rig.Fly.Layer!.ChildCount);
    }

    [Fact]
    public void The_pop_rises_fifty_pixels_and_fades()
    {
        using var rig = Rig();
        rig.Fly.Spawn([Entry("regolith", 5)]);
        var pop = rig.Fly.Pops[0];

        rig.Host.RunFor(0.45);

        float t = (rig.Runtime.Clock.UnscaledTime - pop.Start) / RewardFlyController.PopSeconds;
        Assert.Equal(pop.At.X - 40f, pop.El.Style.Left!.Value.Value, 2);
        // The rise is linear in time while the fade is squared, so halfway through the pop has
        // risen 25 of its 50 pixels and still has an opacity of 0.75.
        Assert.Equal(pop.At.Y - 60f - (50f * t), pop.El.Style.Top!.Value.Value, 2);
        Assert.Equal(1f - (t * t), pop.El.Style.Opacity!.Value, 3);
        Assert.Equal(PickMode.Ignore, pop.El.PickMode);
    }

    [Fact]
    public void With_24_icons_in_flight_a_new_gain_shows_only_its_pop_and_no_experience_fill()
    {
        using var rig = Rig();
        // An amount of 400 gives six icons, so four entries reach the limit of 24 exactly.
        rig.Fly.Spawn([Entry("regolith", 400), Entry("regolith", 400), Entry("helion", 400), Entry("helion", 400)]);
        Assert.Equal(RewardFlyController.MaxFlyers, rig.Fly.Flyers.Count);

        rig.Fly.Spawn([Entry(LedgerEntry.Xp, 50, LedgerReason.XpBuild)]);

        Assert.Equal(RewardFlyController.MaxFlyers, rig.Fly.Flyers.Count);
        // The limit applies to icons and not to pops: the four earlier ones are joined by the
        // experience pop. Its sounds stay away because they depend on an experience icon landing.
        Assert.Equal(5, rig.Fly.Pops.Count);
        rig.Host.RunUntil(() => rig.Fly.Flyers.Count == 0);
        Assert.DoesNotContain(SfxId.XpFill, rig.Played);
        Assert.DoesNotContain(SfxId.XpTick, rig.Played);
    }

    [Fact]
    public void Icons_landing_within_the_tick_gap_tick_once_and_the_last_experience_icon_fills()
    {
        using var rig = Rig();
        // One icon each, both leaving and landing together, so the second falls within the gap and
        // makes no sound.
        rig.Fly.Spawn([Entry("regolith", 1), Entry("helion", 1)]);
        rig.Host.RunUntil(() => rig.Fly.Flyers.Count == 0);
        Assert.Equal([SfxId.CoinTick], rig.Played);

        rig.Played.Clear();
        // Three points give two staggered icons. They land far enough apart to tick twice, and the
        // second, being the last, also plays the fill.
        rig.Fly.Spawn([Entry(LedgerEntry.Xp, 3, LedgerReason.XpBuild)]);
        rig.Host.RunUntil(() => rig.Fly.Flyers.Count == 0);

        Assert.Equal([SfxId.XpTick, SfxId.XpTick, SfxId.XpFill], rig.Played);
    }

    [Fact]
    public void The_layer_covers_the_document_and_lets_taps_through()
    {
        using var rig = Rig();
        var fly = rig.Fly;
        var layer = fly.Layer!;
        fly.Spawn([Entry("regolith", 10)]);

        Assert.Equal(RewardFlyController.LayerName, layer.Name);
        Assert.Equal(PickMode.Ignore, layer.PickMode);
        Assert.Equal(rig.Hud.Root.WorldBound.Size, layer.WorldBound.Size);

        // Disabling in mid-flight must clean up at once: the layer leaves the document, and both
        // lists are emptied without waiting for the landing.
        fly.Enabled = false;
        Assert.Null(layer.Parent);
        Assert.Empty(fly.Flyers);
        Assert.Empty(fly.Pops);
    }

    private static FlyRig Rig(string? template = null) => new(template);

    /// <summary>
    /// By default an entry is a harvest without a reference, which makes it start at the centre.
    /// </summary>
    private static LedgerEntry Entry(string currency, long delta, string reason = LedgerReason.Harvest, string? reference = null) =>
        new() { Currency = currency, Delta = delta, Reason = reason, Ref = reference };

    /// <summary>The home scene with its HUD and the flights, the layer laid out and every flight sound recorded.</summary>
    private sealed class FlyRig : IDisposable
    {
        private readonly HudRig _rig;

        public FlyRig(string? template)
        {
            _rig = new HudRig(template: template, more: LevelUpHud.Build);
            // Possible only after the scene has loaded, since the controller is found in the
            // running scene.
            Fly.playSound = Played.Add;
            // Centre and the counters' bounds are read from the layout, so a frame has to pass
            // before a test calls Spawn.
            Host.RunFrame();
        }

        public RewardFlyController Fly => Runtime.Scenes.FindFirst<RewardFlyController>()!;

        public HudRig Hud => _rig;

        public Engine.Headless.HeadlessHost Host => _rig.Host;

        public Engine.Runtime.EngineRuntime Runtime => _rig.Runtime;

        public MapController Map => Runtime.Scenes.FindFirst<MapController>()!;

        public List<SfxId> Played { get; } = [];

        /// <summary>
        /// Half the size is the middle only as long as the layer starts at the origin of the
        /// document.
        /// </summary>
        public Vector2 Centre => Fly.Layer!.WorldBound.Size * 0.5f;

        /// <summary>
        /// Projects with the controller's own camera so the result can be compared with a pop's
        /// position. A failed projection ends the test here instead of yielding a meaningless
        /// point.
        /// </summary>
        public Vector2 Anchor(Buildings.Building building)
        {
            Assert.True(UiSystem.Of(Runtime)!.TryProjectWorld(Fly.worldCamera, building.OverlayAnchorWorld, out var point));
            return point;
        }

        public void Dispose() => _rig.Dispose();
    }
}
