/*
 * Tests the loading screen that covers a scene change: its fades, minimum time, progress bar,
 * tips, translation and behaviour on bad input. A test asks for a scene through the static
 * SceneLoader.Load, then runs frames of the rig's headless host until IsLoading turns false,
 * sampling opacity, texts and built scenes on the way. New requests made during a change wait in
 * Held and run in order. The times follow the host's clock, which advances about a sixtieth of a
 * second per frame, and the default limits of 0.25 s per fade and 0.9 s minimum.
 */
using System.Numerics;
using Kelvaris.Engine.Randomness;
using Kelvaris.Localization;
using Kelvaris.UI;

namespace Kelvaris.Client.Services.Tests.UI;

public sealed class SceneLoaderTests
{
    [Fact]
    public void An_instant_load_keeps_the_screen_up_for_both_fades_and_the_minimum_time()
    {
        using var rig = new SceneLoaderRig();

        SceneLoader.Load("Home");
        Assert.True(SceneLoader.IsLoading);
        Assert.True(rig.Shown);
        var frames = new List<(float Opacity, bool Loading, bool Built)>();
        while (SceneLoader.IsLoading && frames.Count < 600)
        {
            rig.RunFrame();
            frames.Add((rig.Opacity, SceneLoader.IsLoading, rig.Built.Count > 0));
        }
        var seconds = rig.Runtime.Clock.UnscaledTime;

        // Fade-in, minimum time and fade-out add up to 1.4 s; the small tolerance absorbs float
        // error from summing frame times. The host is new, so its clock reading is the length of
        // the change.
        Assert.True(seconds >= 0.25f + 0.9f + 0.25f - 1e-4f, $"the change took {seconds} s");
        Assert.True(seconds < 1.5f, $"the change took {seconds} s");
        Assert.Equal(["Home"], rig.Built);
        Assert.Equal("Home", rig.Runtime.Scenes.ActiveSceneName);
        // The new scene is built while the screen is fully shown, and fades into view under it.
        Assert.Equal(1f, frames.First(f => f.Built).Opacity);
        Assert.All(frames.SkipLast(1), f => Assert.True(f.Loading));
        Assert.False(rig.Shown);
        Assert.Equal(0f, rig.Opacity);
    }

    [Fact]
    public void The_screen_fades_in_and_out_over_its_fade_time_and_never_below_a_twentieth_of_a_second()
    {
        // The replacement puts two more members in front of the template entry. A fade of 0 is
        // raised to 0.05 s.
        using var rig = new SceneLoaderRig(SceneLoaderRig.DefaultConfig.Replace("\"template\"", "\"fadeSeconds\": 0, \"minSeconds\": 0.2, \"template\""));

        SceneLoader.Load("Home");
        var opacities = new List<float> { rig.Opacity };
        while (SceneLoader.IsLoading)
        {
            rig.RunFrame();
            opacities.Add(rig.Opacity);
        }

        var fadeIn = opacities.TakeWhile(o => o < 1f).ToList();
        // At 60 frames a second 0.05 s is three steps, so the samples below full opacity are the
        // one taken before any frame and the two after it.
        Assert.Equal(3, fadeIn.Count);
        Assert.Equal(fadeIn.Order(), fadeIn);
        // The expected length is 0.3 s; the default fades would give 0.7 s and fail the upper
        // bound.
        Assert.InRange(rig.Runtime.Clock.UnscaledTime, 0.05f + 0.2f + 0.05f - 1e-4f, 0.4f);
    }

    [Fact]
    public void A_load_asked_for_during_a_change_is_held_and_runs_once_the_scene_has_loaded_under_the_same_screen()
    {
        using var rig = new SceneLoaderRig();

        SceneLoader.Load("Home");
        rig.RunFrame();
        // Asked again for the scene the change is on its way to, and twice for the held one: the same changes.
        SceneLoader.Load("Home");
        SceneLoader.Load("WorldMap");
        SceneLoader.Load("WorldMap");
        Assert.Equal(["WorldMap"], rig.Loader.Held);
        var opacities = new List<float>();
        var builtAt = new List<float>();
        while (SceneLoader.IsLoading && opacities.Count < 600)
        {
            var before = rig.Built.Count;
            rig.RunFrame();
            opacities.Add(rig.Opacity);
            if (rig.Built.Count > before)
                builtAt.Add(rig.Runtime.Clock.UnscaledTime);
        }

        Assert.Equal(["Home", "WorldMap"], rig.Built);
        Assert.Equal("WorldMap", rig.Runtime.Scenes.ActiveSceneName);
        Assert.Empty(rig.Loader.Held);
        Assert.False(rig.Shown);
        // The held change follows the minimum time of the first one, with the screen fully up in between.
        Assert.True(builtAt[1] - builtAt[0] >= 0.9f - 1e-4f, $"the second scene came {builtAt[1] - builtAt[0]} s after the first");
        // Counts the first unbroken run of fully opaque frames. Two minimum times of 0.9 s at 60
        // frames a second make 108, less 2 for rounding; a fade between the scenes would cut the
        // run to about half.
        var between = opacities.SkipWhile(o => o < 1f).TakeWhile(o => o >= 1f).Count();
        Assert.True(between >= 2 * 0.9f * 60 - 2, $"the screen was fully up for {between} frames");
    }

    [Fact]
    public void Loads_asked_for_during_a_change_run_in_order_and_one_asked_during_the_fade_out_fades_in_again()
    {
        using var rig = new SceneLoaderRig();

        SceneLoader.Load("Home");
        rig.RunFrames(30);
        SceneLoader.Load("WorldMap");
        // Home is already the target of the running change, yet it is held here because the last
        // request before it was WorldMap. A repeat is dropped when it matches the latest request,
        // as in the test above.
        SceneLoader.Load("Home");
        Assert.Equal(["WorldMap", "Home"], rig.Loader.Held);
        rig.RunUntilIdle();
        Assert.Equal(["Home", "WorldMap", "Home"], rig.Built);

        SceneLoader.Load("WorldMap");
        // A fourth built scene with opacity under 1 marks the fade-out, as scenes are built while
        // the screen is fully up.
        Assert.True(rig.Loc.Host.RunUntil(() => rig.Built.Count == 4 && rig.Opacity < 1f));
        SceneLoader.Load("Home");
        rig.RunUntilIdle();

        Assert.Equal(["Home", "WorldMap", "Home", "WorldMap", "Home"], rig.Built);
        Assert.False(SceneLoader.IsLoading);
        Assert.False(rig.Shown);
    }

    [Fact]
    public void The_bar_follows_the_load_and_is_full_when_the_engine_reports_nine_tenths()
    {
        using var rig = new SceneLoaderRig();

        SceneLoader.Load("Slow");
        Assert.Equal(0f, rig.FillPercent);
        // Forty frames, about 0.67 s, outlast the fade-in. The preparation has reported 0.5 and
        // then waits for FinishSlow, so the bar rests at half.
        rig.RunFrames(40);
        Assert.Equal(50f, rig.FillPercent, 3);
        Assert.True(SceneLoader.IsLoading);

        rig.FinishSlow();
        rig.RunFrame();
        Assert.Equal(100f, rig.FillPercent, 3);
        // The full bar gets a frame of its own: preparation is over, but the scene is not built
        // yet.
        Assert.Empty(rig.Built);

        rig.RunUntilIdle();
        Assert.Equal(["Slow"], rig.Built);
    }

    [Fact]
    public void An_unknown_scene_is_an_error_and_the_screen_fades_back_over_the_current_scene()
    {
        using var rig = new SceneLoaderRig();
        SceneLoader.Load("Home");
        rig.RunUntilIdle();

        SceneLoader.Load("Nowhere");
        var seconds = rig.RunUntilIdle();

        Assert.False(SceneLoader.IsLoading);
        Assert.False(rig.Shown);
        Assert.Equal("Home", rig.Runtime.Scenes.ActiveSceneName);
        Assert.Contains(rig.Loc.Errors, e => e.Contains("'Nowhere'", StringComparison.Ordinal));
        Assert.True(seconds >= 1.4f - 1e-4f, $"the screen went away after {seconds} s");
        Assert.Equal(100f, rig.FillPercent);
    }

    [Fact]
    public void While_shown_the_screen_catches_touches_and_afterwards_lets_them_through()
    {
        using var rig = new SceneLoaderRig();
        var centre = new Vector2(640, 360);

        SceneLoader.Load("Home");
        rig.RunFrames(20);
        Assert.Same(rig.Screen, rig.Loc.Ui!.Panel.Pick(centre));

        rig.RunUntilIdle();
        rig.RunFrame();
        Assert.Null(rig.Loc.Ui!.Panel.Pick(centre));
    }

    [Fact]
    public void A_tip_never_follows_itself_when_there_are_two_or_more()
    {
        using var rig = new SceneLoaderRig();
        rig.Runtime.Random = new SequenceRandomSource(0.45f);
        var tips = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            SceneLoader.Load("Home");
            tips.Add(rig.Tip);
            rig.RunUntilIdle();
        }

        // With ten tips 0.45 picks index 4, Tip 5. The same draw next time may not repeat it and
        // gives Tip 6; after that Tip 5 is no longer the last one and comes back.
        Assert.Equal(["Tip 5", "Tip 6", "Tip 5", "Tip 6"], tips);
    }

    [Fact]
    public void With_the_shared_source_no_two_consecutive_changes_show_the_same_tip()
    {
        using var rig = new SceneLoaderRig(SceneLoaderRig.DefaultConfig.Replace("\"template\"", "\"minSeconds\": 0, \"template\""));
        var tips = new List<string>();
        for (var i = 0; i < 40; i++)
        {
            SceneLoader.Load("Home");
            tips.Add(rig.Tip);
            rig.RunUntilIdle();
        }

        Assert.All(tips.Zip(tips.Skip(1)), pair => Assert.NotEqual(pair.First, pair.Second));
        Assert.All(tips, t => Assert.Matches("^Tip ([1-9]|10)$", t));
    }

    [Theory]
    [InlineData(1, "Tip 1")]
    [InlineData(0, "")]
    public void Few_tips_give_the_first_tip_every_time_or_none(int tipCount, string expected)
    {
        // tipCount in the configuration limits the choice, while the table holds one text in both
        // cases. With a count of 1 the tip has to repeat, and with 0 the label stays empty.
        using var rig = new SceneLoaderRig(SceneLoaderRig.DefaultConfig.Replace("\"template\"", $"\"tipCount\": {tipCount}, \"template\""), tips: 1);
        for (var i = 0; i < 3; i++)
        {
            SceneLoader.Load("Home");
            Assert.Equal(expected, rig.Tip);
            rig.RunUntilIdle();
        }
    }

    [Fact]
    public void The_screen_is_translated_again_at_each_change_after_a_language_change()
    {
        using var rig = new SceneLoaderRig();
        SceneLoader.Load("Home");
        Assert.Equal(("Loading…", "Tip"), (rig.Caption, rig.Loader.Root!.FindClass("loading-tip-badge") is Kelvaris.Engine.UI.TextElement t ? t.Text : ""));
        rig.RunUntilIdle();

        Loc.Set(Language.Ru);
        SceneLoader.Load("WorldMap");

        // No frame has run since Load, so the new texts must be in place when it returns.
        Assert.Equal("Загрузка…", rig.Caption);
        Assert.StartsWith("Совет ", rig.Tip);
    }

    /// <summary>
    /// The cases are no configuration file, one without a template and one without panel settings;
    /// the last two also lack the style sheets.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{ \"panelSettings\": { }, \"tipCount\": 3 }")]
    [InlineData("{ \"template\": \"ui/loading-screen.ui.xml\" }")]
    public void Without_a_complete_configuration_scenes_load_at_once_with_a_warning_each_time(string? config)
    {
        using var rig = new SceneLoaderRig(config);

        SceneLoader.Load("Home");
        // Built before any frame runs: without a loader the scene is loaded inside the call.
        Assert.Equal(["Home"], rig.Built);
        Assert.False(SceneLoader.IsLoading);
        SceneLoader.Load("WorldMap");

        Assert.Equal(["Home", "WorldMap"], rig.Built);
        Assert.Null(SceneLoader.Current);
        Assert.Equal(2, rig.Loc.Warnings.Count(w => w.EndsWith(SceneLoader.MissingConfigWarning, StringComparison.Ordinal)));
    }

    [Fact]
    public void The_loader_lives_across_scene_loads_above_every_document()
    {
        using var rig = new SceneLoaderRig();
        SceneLoader.Load("Home");
        var loader = rig.Loader;
        rig.RunUntilIdle();
        SceneLoader.Load("WorldMap");
        rig.RunUntilIdle();

        Assert.Same(loader, rig.Loader);
        // A kept object survives the change of scene, which is why the same loader is found after
        // the second load.
        Assert.True(loader.SceneObject.IsKept);
        Assert.Equal(SceneLoader.SortingOrder, loader.SceneObject.GetComponent<Kelvaris.Engine.UI.UiDocument>()!.SortingOrder);
        Assert.Empty(rig.Loc.Errors);
        Assert.DoesNotContain(rig.Loc.Warnings, w => w.Contains("UI", StringComparison.Ordinal));
    }
}
