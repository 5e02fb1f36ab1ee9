/*
 * Drives the loading screen through two loads in one window, then checks the saved PNGs and the
 * layouts recorded with them. The frame callback works as a small state machine: with nothing
 * loading it starts the load at the head of the queue, during a load it waits for the finished
 * look and takes one shot, and with the queue empty it exits the window. Layout copies positions
 * and texts during the run, because the assertions come after the window has closed. LongestTipRig
 * replaces the runtime's random source, so the tip on screen is a long one and not a matter of
 * chance.
 */
using System.Numerics;
using Kelvaris.Engine.Logging;
using Kelvaris.Engine.Randomness;
using Kelvaris.Engine.Runtime;
using Kelvaris.Engine.UI;
using Kelvaris.Localization;
using Kelvaris.Platform.Desktop.Tests;
using Kelvaris.UI;

namespace Kelvaris.Desktop.Tests.UI;

/// <summary>
/// The loading screen in the real window, once in Azerbaijani and once in Russian, each with the longest tip of its
/// language, saved as PNGs under TestResults/screenshots while the screen is fully shown.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class LoadingScreenSmokeTests
{
    /// <summary>
    /// Bounds the run: a load that never reaches its shot ends here, and the count of saved shots
    /// then fails the test instead of the window staying open.
    /// </summary>
    private const int GiveUpFrame = 900;

    [DisplayFact]
    public void The_loading_screen_draws_in_azerbaijani_and_in_russian()
    {
        using var rig = new WindowRunRig();
        var runtime = rig.Runtime;
        runtime.Scenes.Register("Home", _ => { });
        runtime.Scenes.Register("WorldMap", _ => { });
        runtime.Random = new LongestTipRig();
        var shots = new Queue<(Language Language, string Scene, string File)>(
        [
            (Language.Az, "WorldMap", "loading-screen-az.png"),
            (Language.Ru, "Home", "loading-screen-ru.png"),
        ]);
        // Filled in step with the queue, so index 0 is the Azerbaijani screen and index 1 the
        // Russian one.
        var layouts = new List<Layout>();
        var saved = new List<Task<string>>();
        var shotTaken = false;

        rig.Run("Kelvaris loading screen smoke test", h =>
        {
            if (h.FrameCount > GiveUpFrame)
            {
                h.Exit();
                return;
            }
            if (!SceneLoader.IsLoading)
            {
                if (shots.Count == 0)
                {
                    h.Exit();
                    return;
                }
                // Peek leaves the entry queued until its shot is taken, so a load that ends
                // without one is started again. The language is set before the load so that the
                // screen's texts come out in it.
                var (language, scene, _) = shots.Peek();
                Loc.Set(language);
                SceneLoader.Load(scene);
                shotTaken = false;
                return;
            }
            var root = SceneLoader.Current!.Root!;
            // The finished look can last several frames; without shotTaken a second one would
            // dequeue the next language's entry, or throw on an empty queue.
            if (!shotTaken && root.Find("loading-screen")!.Style.Opacity == 1f && root.Find("loading-fill")!.Style.Width == Length.Percent(100))
            {
                shotTaken = true;
                var shot = shots.Dequeue();
                var path = TestPaths.Screenshot(shot.File);
                // An image left by an earlier run must not pass for this run's.
                File.Delete(path);
                layouts.Add(Layout.Of(root, shot.Language));
                saved.Add(h.RequestScreenshot(path));
            }
        });

        Assert.Equal(2, saved.Count);
        foreach (var task in saved)
        {
            Assert.True(task.Wait(TimeSpan.FromSeconds(10)), "a screenshot was not written");
            var png = File.ReadAllBytes(task.Result);
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
        }
        Assert.Equal(("Yüklənir…", "Məsləhət"), (layouts[0].Caption, layouts[0].Badge));
        Assert.Equal(("Загрузка…", "Совет"), (layouts[1].Caption, layouts[1].Badge));
        foreach (var layout in layouts)
            layout.AssertFits();
        Assert.Empty(rig.Faults());
    }

    /// <summary>Where the screen's parts were and what they said when the shot was taken.</summary>
    private sealed record Layout(Language Language, UiRect Screen, UiRect Wordmark, UiRect TipBox, UiRect Tip, UiRect Bar, string Caption, string Badge, string TipText)
    {
        public static Layout Of(UiElement root, Language language) => new(
            language,
            root.Find("loading-screen")!.WorldBound,
            root.Find("loading-wordmark")!.WorldBound,
            root.FindClass("loading-tip-box")!.WorldBound,
            root.Find("loading-tip")!.WorldBound,
            root.FindClass("loading-bar")!.WorldBound,
            ((TextElement)root.FindClass("loading-caption")!).Text,
            ((TextElement)root.FindClass("loading-tip-badge")!).Text,
            root.Find<Label>("loading-tip")!.Text);

        public void AssertFits()
        {
            foreach (var part in new[] { Wordmark, TipBox, Bar })
                Assert.True(Inside(part, Screen), $"{Language}: {part} leaves the screen {Screen}");
            Assert.True(Inside(Tip, TipBox), $"{Language}: the tip {Tip} leaves its box {TipBox}");
            Assert.True(Wordmark.YMax < TipBox.Y, $"{Language}: the name {Wordmark} runs into the tip {TipBox}");
            // A text that starts with the key prefix is a raw key, not a translated tip.
            Assert.False(TipText.Length == 0 || TipText.StartsWith(SceneLoader.TipPrefix, StringComparison.Ordinal), $"{Language}: tip \"{TipText}\"");
        }

        /// <summary>
        /// Only the right and bottom edges get half a unit of slack: with an outer right edge of
        /// 1280, 1280.4 passes, while a left edge of -0.1 fails.
        /// </summary>
        private static bool Inside(UiRect inner, UiRect outer) =>
            inner.X >= outer.X && inner.Y >= outer.Y && inner.XMax <= outer.XMax + 0.5f && inner.YMax <= outer.YMax + 0.5f;
    }

    /// <summary>Draws the longest tip of the current language, the hardest one to fit, other than the one drawn last.</summary>
    private sealed class LongestTipRig : IRandomSource
    {
        private int _last = -1;

        public float Value() => 0f;

        public float Range(float min, float max) => min;

        /// <summary>
        /// Indexes count from min but the tip keys from one, so Range(0, 5) compares the tips
        /// numbered 1 to 5. The index drawn before is left out, and the starting -1 leaves out none
        /// of them. At least one candidate must remain, since MaxBy throws on an empty sequence of
        /// ints.
        /// </summary>
        public int Range(int min, int maxExclusive)
        {
            _last = Enumerable.Range(min, maxExclusive - min).Where(i => i != _last)
                .MaxBy(i => Loc.Get(SceneLoader.TipPrefix + (i + 1)).Length);
            return _last;
        }
    }
}
