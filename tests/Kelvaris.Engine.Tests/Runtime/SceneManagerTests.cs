/*
 * Checks how scenes are registered, loaded at once or over several frames, and swapped on a
 * headless host. The constructor registers Home and Battle, whose probes write lines such as
 * "home:destroy" to the shared journal, so a test can read what happened to objects that are
 * already gone. A test then loads by name, runs frames by hand and compares the active scene, its
 * roots, the journal or the log. Nothing advances between frames, so the place of RunFrame among
 * the assertions is part of what is tested.
 */
using Kelvaris.Engine.Headless;
using Kelvaris.Engine.Logging;
using Kelvaris.Engine.Runtime;

namespace Kelvaris.Engine.Tests.Runtime;

public sealed class SceneManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _journal = new();

    public SceneManagerTests()
    {
        Scenes.Register("Home", scene => new SceneObject("home-root").AddComponent(new Probe(_journal, "home")));
        Scenes.Register("Battle", scene => new SceneObject("battle-root").AddComponent(new Probe(_journal, "battle")));
    }

    private SceneManager Scenes => _host.Runtime.Scenes;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Loading_replaces_the_scene_objects_and_keeps_the_kept_ones()
    {
        var services = new SceneObject("GameServices");
        services.AddComponent(new Probe(_journal, "services"));
        services.KeepAcrossLoads();
        Assert.True(Scenes.Load("Home"));
        var home = Scenes.ActiveScene.Roots.Single();
        _host.RunFrame();

        Assert.True(Scenes.Load("Battle"));
        // The old root is already dead when Load returns; no frame has to run first.
        Assert.False(home.IsAlive);
        _host.RunFrame();

        Assert.Equal("Battle", Scenes.ActiveSceneName);
        Assert.Equal(new[] { "battle-root" }, Scenes.ActiveScene.Roots.Select(r => r.Name));
        Assert.True(services.IsAlive);
        Assert.True(services.IsKept);
        Assert.Contains("home:destroy", _journal);
        Assert.DoesNotContain("services:destroy", _journal);
        // One update for the frame after each load: the kept object missed none and was not
        // updated twice.
        Assert.Equal(2, _journal.Count(l => l == "services:update"));
    }

    [Fact]
    public void Children_of_a_kept_object_are_kept_and_only_roots_can_be_kept()
    {
        var root = new SceneObject("root");
        var child = root.CreateChild("child");
        // Keeping is decided at the root, so the child is refused here and yet reads as kept once
        // its root is.
        Assert.Throws<InvalidOperationException>(child.KeepAcrossLoads);

        root.KeepAcrossLoads();
        Scenes.Load("Home");
        _host.RunFrame();

        Assert.True(child.IsAlive);
        Assert.True(child.IsKept);
    }

    [Fact]
    public void Async_load_reports_progress_up_to_0_9_then_activates()
    {
        var gate = new TaskCompletionSource();
        IProgress<float>? report = null;
        Scenes.Register(
            "WorldMap",
            scene => new SceneObject("map-root"),
            progress =>
            {
                report = progress;
                return gate.Task;
            });
        // This object belongs to the scene being replaced, so the final check of the roots also
        // proves that activation removed it.
        new SceneObject("old");

        var load = Scenes.LoadAsync("WorldMap")!;
        var seen = new List<float> { load.Progress };
        _host.RunFrame();
        seen.Add(load.Progress);
        // Preparation fills the first 0.9 of the bar: a reported 0.5 shows as 0.5 * 0.9 = 0.45,
        // and only after a frame has run.
        report!.Report(0.5f);
        _host.RunFrame();
        seen.Add(load.Progress);
        Assert.Equal("", Scenes.ActiveSceneName);

        gate.SetResult();
        _host.RunFrame();
        seen.Add(load.Progress);
        // The finished gate shows as 0.9 for one frame. Activation follows in the next, which is
        // what brings progress to 1.
        Assert.False(load.IsDone);
        _host.RunFrame();
        seen.Add(load.Progress);

        Assert.Equal(new[] { 0f, 0f, 0.45f, 0.9f, 1f }, seen);
        Assert.True(load.IsDone);
        Assert.True(load.Succeeded);
        Assert.Equal("WorldMap", Scenes.ActiveSceneName);
        Assert.Equal(new[] { "map-root" }, Scenes.ActiveScene.Roots.Select(r => r.Name));
    }

    [Fact]
    public void A_task_can_wait_for_an_async_load()
    {
        var owner = new SceneObject("loader");
        // Without this the load would destroy the loader and end its task before done is set.
        owner.KeepAcrossLoads();
        var done = false;
        owner.AddComponent<Holder>().StartTask(Load());
        _host.RunFrames(3);

        Assert.True(done);
        Assert.Equal("Home", Scenes.ActiveSceneName);

        System.Collections.IEnumerator Load()
        {
            yield return Scenes.LoadAsync("Home");
            done = true;
        }
    }

    [Fact]
    public void A_failed_preparation_is_logged_and_leaves_the_scene_as_it_was()
    {
        Scenes.Register("Broken", scene => new SceneObject("never"), _ => Task.FromException(new IOException("disk")));
        Scenes.Load("Home");

        var load = Scenes.LoadAsync("Broken")!;
        // The preparation's exception does not escape from the frame; it shows only in the log and
        // in Succeeded.
        _host.RunFrames(2);

        Assert.True(load.IsDone);
        Assert.False(load.Succeeded);
        Assert.Equal("Home", Scenes.ActiveSceneName);
        Assert.True(_host.Log.Contains(LogLevel.Error, "Scene 'Broken' failed to prepare"));
    }

    [Fact]
    public void An_unknown_scene_name_is_reported_and_changes_nothing()
    {
        Scenes.Load("Home");

        Assert.False(Scenes.Load("Nowhere"));
        Assert.Null(Scenes.LoadAsync("Nowhere"));

        Assert.Equal("Home", Scenes.ActiveSceneName);
        var errors = _host.Log.Lines(LogLevel.Error).ToArray();
        // One error from Load and one from LoadAsync.
        Assert.Equal(2, errors.Length);
        Assert.All(errors, e => Assert.StartsWith("[Kelvaris] Scene 'Nowhere' is not registered", e));
    }

    [Fact]
    public void A_name_can_be_registered_once()
    {
        Assert.Throws<InvalidOperationException>(() => Scenes.Register("Home", _ => { }));
    }

    private sealed class Holder : Component
    {
    }
}
