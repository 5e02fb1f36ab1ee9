/*
 * Watches what repeated UI frames cost, using the thread's allocation counter in one test and a
 * counting text measurer in another. Both lay out the same Xml and Css. The allocation test goes
 * through UiRig, while the measuring test builds its own panel, because UiRig creates its measurer
 * itself. The last test needs no panel and looks only at how an element's style stores values.
 */
using Kelvaris.Engine.Headless;
using Kelvaris.Engine.UI;

namespace Kelvaris.Engine.Tests.UI;

/// <summary>What a panel does again in a frame where little changed: nothing it can keep, and no garbage.</summary>
public sealed class SteadyFrameTests
{
    private const string Xml = """
        <Element name="bar" class="bar">
          <Label name="gold" class="value" text="12,345 Regolith" />
          <Label name="note" class="value wrapped" text="A long line of words that wraps inside its box" />
          <Button name="go" text="Go" />
        </Element>
        <Element name="badge" class="badge"><Label text="3:05" /></Element>
        """;

    private const string Css = """
        .bar { flex-direction: row; height: 64px; padding: 8px; }
        .value { font-size: 18px; margin-right: 8px; }
        .wrapped { width: 120px; white-space: normal; }
        .badge { position: absolute; width: 64px; height: 24px; }
        Button { width: 90px; }
        """;

    [Fact]
    public void A_frame_that_moves_a_badge_and_runs_a_repeating_action_allocates_nothing()
    {
        var rig = new UiRig();
        var root = rig.Load(Xml, Css);
        var badge = root.Find("badge")!;
        var heard = 0;
        root.Find("go")!.AddHandler<GeometryChangedEvent>(_ => heard++);
        var ticks = 0;
        badge.ScheduleRepeating(() => ticks++, 50);
        void Frame(int i)
        {
            badge.Style.Left = Length.Px(10 + (i % 7));
            badge.Style.Opacity = 0.5f + (0.01f * (i % 5));
            badge.EnableClass("low", i % 2 == 0);
            rig.Advance(1 / 60.0);
        }

        // Warm-up: one-time work such as JIT compilation and the first layout must be over before
        // counting starts.
        for (var i = 0; i < 60; i++)
            Frame(i);
        // Counts this thread only, so tests running in parallel do not disturb it. Assertions stay
        // outside the counted span, as they may allocate.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 120; i++)
            Frame(i);
        var made = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, made);
        // Without a tick, the zero above would say nothing about repeating actions.
        Assert.True(ticks > 0);
        // The last frame has i = 119, and 119 % 7 is 0, so the badge ends at 10 px.
        Assert.Equal(Length.Px(10 + (119 % 7)), badge.Style.Left);
    }

    [Fact]
    public void Text_is_measured_again_only_when_its_words_width_or_font_change()
    {
        var measurer = new CountingMeasurer();
        var panel = new UiPanel(measurer, () => 0) { ScreenSize = new System.Numerics.Vector2(800, 600) };
        var root = UiTemplate.Parse("<Template>" + Xml + "</Template>", "test.ui.xml").Instantiate();
        root.StyleSheets.Add(StyleSheet.Parse(Css, "test.css"));
        panel.AddDocumentRoot(root, 0);
        panel.Update();
        var badge = root.Find("badge")!;
        var gold = root.Find<Label>("gold")!;
        var width = gold.Layout.Width;

        // The first layout had to measure every text, so the count restarts here.
        measurer.Calls = 0;
        for (var i = 0; i < 5; i++)
        {
            badge.Style.Left = Length.Px(20 + i);
            panel.Update();
        }
        Assert.Equal(0, measurer.Calls);

        // Has as many characters as the old text, so a fixed-advance width stays equal and only
        // the changed words can cause the new measuring.
        gold.Text = "12,346 Regolith";
        panel.Update();
        Assert.True(measurer.Calls > 0);
        measurer.Calls = 0;
        gold.Style.FontSize = 30;
        panel.Update();
        Assert.True(measurer.Calls > 0);
        Assert.True(gold.Layout.Width > width);
    }

    [Fact]
    public void A_value_handed_in_as_an_object_is_never_overwritten_by_a_later_typed_value()
    {
        var element = new UiElement();
        // The style receives this very object. If a later typed setter wrote into it to save an
        // allocation, shared would read 9 or 11 px.
        object shared = Length.Px(5);
        element.Style.Set(StyleProperty.Left, shared);
        element.Style.Left = Length.Px(9);
        element.Style.Left = Length.Px(11);

        Assert.Equal(Length.Px(5), (Length)shared);
        Assert.Equal(Length.Px(11), element.Style.Left);
    }

    /// <summary>
    /// Forwards to the fixed-advance measurer, so layout is unaffected. Only width requests are
    /// counted, not line heights.
    /// </summary>
    private sealed class CountingMeasurer : ITextMeasurer
    {
        private readonly FixedAdvanceTextMeasurer _inner = new();

        public int Calls { get; set; }

        public float MeasureWidth(ReadOnlySpan<char> run, float fontSize, bool bold)
        {
            Calls++;
            return _inner.MeasureWidth(run, fontSize, bold);
        }

        public float LineHeight(float fontSize, bool bold) => _inner.LineHeight(fontSize, bold);
    }
}
