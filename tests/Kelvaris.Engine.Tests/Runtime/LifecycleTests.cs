/*
 * Drives scenes on a headless host and checks when component callbacks arrive and in what order.
 * Probes write "name:event" lines into one shared journal; a test adds them through Add, steps the
 * engine with RunFrame and compares the lines that Take hands back. Take also empties the journal,
 * so each comparison covers only what happened since the last one. Tests that care about later
 * frames therefore run a first frame and throw its lines away, which leaves wake, enable and start
 * out of the expected arrays.
 */
using Kelvaris.Engine.Headless;
using Kelvaris.Engine.Logging;
using Kelvaris.Engine.Runtime;

namespace Kelvaris.Engine.Tests.Runtime;

public sealed class LifecycleTests : IDisposable
{
    /// <summary>
    /// Shared by all probes of a test, so the position of a line shows the order between components
    /// as well as within one.
    /// </summary>
    private readonly List<string> _journal = new();
    /// <summary>
    /// Scene objects are created without being handed a host, yet this host's frames run them, so
    /// it has to exist before the first SceneObject. xUnit builds a new instance per test, which
    /// gives each test its own host.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Without a given object, the probe gets a new one with the same name, which is why a log line
    /// about the object can be matched by the probe's name.
    /// </summary>
    private Probe Add(string name, SceneObject? on = null) =>
        (on ?? new SceneObject(name)).AddComponent(new Probe(_journal, name));

    private string[] Take()
    {
        // The copy has to come before Clear, because returning the list itself would hand the
        // caller an emptied one.
        var lines = _journal.ToArray();
        _journal.Clear();
        return lines;
    }

    [Fact]
    public void Component_wakes_on_add_and_starts_before_its_first_update()
    {
        Add("a");
        Assert.Equal(new[] { "a:wake", "a:enable" }, Take());

        _host.RunFrame();
        Assert.Equal(new[] { "a:start", "a:update", "a:late" }, Take());

        _host.RunFrame();
        Assert.Equal(new[] { "a:update", "a:late" }, Take());
    }

    [Fact]
    public void All_starts_of_a_frame_run_before_its_updates()
    {
        Add("a");
        Add("b");
        Take();

        _host.RunFrame();

        // Grouped by phase and not by component: b starts before a updates, and both update before
        // either gets its late update.
        Assert.Equal(new[] { "a:start", "b:start", "a:update", "b:update", "a:late", "b:late" }, Take());
    }

    [Fact]
    public void Object_created_during_an_update_wakes_at_once_and_starts_next_frame()
    {
        var spawner = Add("spawner");
        spawner.OnUpdateDo = () =>
        {
            // Clears itself first so that only one child is ever spawned; otherwise the second
            // frame would add another and its lines would break the expected list.
            spawner.OnUpdateDo = null;
            Add("child");
        };
        Take();
        _host.RunFrame();
        // The child's wake and enable fall between the spawner's update and late update because
        // AddComponent raises them directly. The child has not started yet, so it gets no late
        // update in this frame.
        Assert.Equal(
            new[] { "spawner:start", "spawner:update", "child:wake", "child:enable", "spawner:late" },
            Take());

        _host.RunFrame();
        Assert.Equal(new[] { "child:start", "spawner:update", "child:update", "spawner:late", "child:late" }, Take());
    }

    [Fact]
    public void Disabled_component_skips_frames_and_resumes_without_a_second_start()
    {
        var a = Add("a");
        _host.RunFrame();
        Take();

        a.Enabled = false;
        _host.RunFrame();
        Assert.Equal(new[] { "a:disable" }, Take());

        a.Enabled = true;
        _host.RunFrame();
        Assert.Equal(new[] { "a:enable", "a:update", "a:late" }, Take());
    }

    [Fact]
    public void Deactivating_a_parent_disables_the_children_and_reactivating_enables_them()
    {
        var parent = new SceneObject("parent");
        var child = parent.CreateChild("child");
        Add("c", child);
        _host.RunFrame();
        Take();

        parent.SetActive(false);
        // ActiveSelf is the child's own flag and stays true, while ActiveInHierarchy also depends
        // on the parent. That is how reactivating the parent brings the child back without
        // touching it.
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        _host.RunFrame();
        Assert.Equal(new[] { "c:disable" }, Take());

        parent.SetActive(true);
        _host.RunFrame();
        Assert.Equal(new[] { "c:enable", "c:update", "c:late" }, Take());
    }

    [Fact]
    public void Component_on_an_inactive_object_wakes_only_when_the_object_is_activated()
    {
        var holder = new SceneObject("holder");
        // Must precede Add, since a component added to an active object wakes at once.
        holder.SetActive(false);
        Add("a", holder);
        _host.RunFrame();
        Assert.Empty(Take());

        holder.SetActive(true);
        // No frame runs between the activation and this check, so the wake comes from SetActive
        // itself.
        Assert.Equal(new[] { "a:wake", "a:enable" }, Take());
    }

    [Fact]
    public void Component_disabled_before_its_first_frame_wakes_but_starts_only_once_enabled()
    {
        var a = Add("a");
        a.Enabled = false;
        _host.RunFrame();
        // Enable was already raised by Add, so disable follows it. The start is not lost, only
        // held back: it comes in the first frame that finds the component enabled.
        Assert.Equal(new[] { "a:wake", "a:enable", "a:disable" }, Take());

        a.Enabled = true;
        _host.RunFrame();
        Assert.Equal(new[] { "a:enable", "a:start", "a:update", "a:late" }, Take());
    }

    [Fact]
    public void Object_destroyed_mid_frame_is_dead_at_once_and_removed_at_the_end_of_the_frame()
    {
        var killer = Add("killer");
        var victim = Add("victim");
        var victimChild = victim.SceneObject.CreateChild("victim-child");
        _host.RunFrame();
        Take();

        var sawDead = false;
        killer.OnUpdateDo = () =>
        {
            victim.SceneObject.Destroy();
            // Checked inside the update because the state after the frame could not tell when the
            // victim died. The result goes into a local, as an exception thrown here would be
            // logged by the runtime and would not fail the test.
            sawDead = !victim.SceneObject.IsAlive && !victim.IsAlive && !victimChild.IsAlive
                && _host.Runtime.Scenes.FindFirst<Probe>(p => p.Name == "victim") is null;
        };
        _host.RunFrame();

        Assert.True(sawDead);
        // The victim was added after the killer, so its own update was still due in this frame;
        // the missing "victim:update" shows that it was skipped. Its last notices wait until the
        // late updates are over.
        Assert.Equal(new[] { "killer:update", "killer:late", "victim:disable", "victim:destroy" }, Take());
        Assert.DoesNotContain(victim.SceneObject, _host.Runtime.Scenes.ActiveScene.Roots);
        Assert.Empty(victim.SceneObject.Children);
    }

    [Fact]
    public void Destroying_one_component_leaves_its_object_and_the_other_components()
    {
        var holder = new SceneObject("holder");
        var a = Add("a", holder);
        Add("b", holder);
        _host.RunFrame();
        Take();

        a.Destroy();
        // The lookup passes over the destroyed component before any frame has removed it, although
        // it was added first.
        Assert.Equal("b", holder.GetComponent<Probe>()!.Name);
        _host.RunFrame();

        Assert.Equal(new[] { "b:update", "b:late", "a:disable", "a:destroy" }, Take());
        Assert.True(holder.IsAlive);
        Assert.Single(holder.Components);
    }

    [Fact]
    public void Component_that_never_woke_gets_no_last_notices()
    {
        var holder = new SceneObject("holder");
        holder.SetActive(false);
        Add("a", holder);
        holder.Destroy();
        _host.RunFrame();

        Assert.Empty(Take());
    }

    [Fact]
    public void A_throwing_update_is_logged_with_the_object_name_and_the_frame_goes_on()
    {
        var bad = Add("bad");
        bad.OnUpdateDo = () => throw new InvalidOperationException("boom");
        Add("good");
        _host.RunFrame();

        // "bad" was added first and so throws first; this line shows that the loop went on to the
        // next component.
        Assert.Contains("good:update", Take());
        Assert.True(_host.Log.Contains(LogLevel.Error, "Update of Probe on 'bad' failed"));
        Assert.True(_host.Log.Contains(LogLevel.Error, "boom"));
    }

    [Fact]
    public void Pause_and_quit_notices_reach_running_components_only()
    {
        Add("on");
        var off = Add("off");
        off.Enabled = false;
        var quits = 0;
        _host.Runtime.QuitRequested += () => quits++;
        // Drops the wake and enable lines and "off:disable". No frame runs in this test, so "on"
        // receives its notices without having started.
        Take();

        _host.Runtime.NotifyPause(true);
        _host.Runtime.NotifyPause(false);
        _host.Runtime.Quit();
        // The second call must add neither another "on:quit" line nor another QuitRequested event.
        _host.Runtime.Quit();

        Assert.Equal(new[] { "on:pause=True", "on:pause=False", "on:quit" }, Take());
        Assert.Equal(1, quits);
        Assert.True(_host.Runtime.IsQuitting);
    }

    [Fact]
    public void Instance_ids_are_unique_and_do_not_change()
    {
        var a = new SceneObject("a");
        var probe = Add("p", a);
        var b = new SceneObject("b");
        var idA = a.InstanceId;
        _host.RunFrames(3);

        Assert.Equal(idA, a.InstanceId);
        // Scene objects and components draw on ids that must not collide with each other, so the
        // probe is compared together with both objects.
        Assert.Equal(3, new[] { a.InstanceId, probe.InstanceId, b.InstanceId }.Distinct().Count());
        Assert.True(a.InstanceId > 0);
    }

    [Fact]
    public void Find_first_returns_the_earliest_running_component_of_a_type()
    {
        // Added before the others, so it would win both searches if inactive objects were not
        // passed over by FindFirst.
        var hidden = Add("hidden");
        hidden.SceneObject.SetActive(false);
        Add("first");
        Add("second");

        Assert.Equal("first", _host.Runtime.Scenes.FindFirst<Probe>()!.Name);
        Assert.Equal("second", _host.Runtime.Scenes.FindFirst<Probe>(p => p.Name == "second")!.Name);
        Assert.Equal("hidden", _host.Runtime.Scenes.FindFirstIncludingInactive<Probe>()!.Name);
    }

    [Fact]
    public void Late_updates_run_by_their_order_and_then_in_the_order_the_components_were_added()
    {
        // Added in a different order from the expected one, so sorting by the order value is what
        // moves the overlay last and the camera first; plain-a and plain-b share a value and keep
        // the order of adding.
        var overlay = new SceneObject("overlay").AddComponent(new OrderedProbe(_journal, "overlay", LateUpdateOrder.AfterCamera));
        Add("plain-a");
        new SceneObject("camera").AddComponent(new OrderedProbe(_journal, "camera", LateUpdateOrder.Camera));
        Add("plain-b");
        _host.RunFrame();
        Take();

        _host.RunFrame();
        Assert.Equal(["camera:late", "plain-a:late", "plain-b:late", "overlay:late"], Take().Where(l => l.EndsWith(":late", StringComparison.Ordinal)));

        // Takes one entry out of the sorted sequence and adds another. The frame in between
        // removes the overlay and starts plain-c, so the next one shows the settled order.
        overlay.SceneObject.Destroy();
        Add("plain-c");
        _host.RunFrame();
        Take();
        _host.RunFrame();
        Assert.Equal(["camera:late", "plain-a:late", "plain-b:late", "plain-c:late"], Take().Where(l => l.EndsWith(":late", StringComparison.Ordinal)));
    }

    [Fact]
    public void Components_added_during_late_updates_join_the_order_next_frame_without_disturbing_this_one()
    {
        var camera = new SceneObject("camera").AddComponent(new OrderedProbe(_journal, "camera", LateUpdateOrder.Camera));
        Add("plain-a");
        new SceneObject("overlay").AddComponent(new OrderedProbe(_journal, "overlay", LateUpdateOrder.AfterCamera));
        _host.RunFrame();
        Take();

        // Before everyone else in the loop, a camera adds one component of each order.
        camera.OnLateDo = () =>
        {
            camera.OnLateDo = null;
            new SceneObject("late-first").AddComponent(new OrderedProbe(_journal, "late-first", LateUpdateOrder.Camera));
            Add("plain-b");
            new SceneObject("late-last").AddComponent(new OrderedProbe(_journal, "late-last", LateUpdateOrder.AfterCamera));
        };
        _host.RunFrame();
        // The camera runs first, so all three newcomers arrive while others still wait for their
        // turn; nobody may be skipped, repeated or run early.
        Assert.Equal(["camera:late", "plain-a:late", "overlay:late"], Take().Where(l => l.EndsWith(":late", StringComparison.Ordinal)));

        _host.RunFrame();
        // Each newcomer lands behind those with the same order value: late-first after camera,
        // plain-b after plain-a, late-last after overlay.
        Assert.Equal(["camera:late", "late-first:late", "plain-a:late", "plain-b:late", "overlay:late", "late-last:late"],
            Take().Where(l => l.EndsWith(":late", StringComparison.Ordinal)));
    }

    private sealed class OrderedProbe(List<string> journal, string name, int order) : Probe(journal, name)
    {
        public override int LateUpdateOrder => order;

        public Action? OnLateDo { get; set; }

        protected override void OnLateUpdate()
        {
            // The base call writes the ":late" line, so it comes before anything that OnLateDo
            // adds to the journal.
            base.OnLateUpdate();
            OnLateDo?.Invoke();
        }
    }

    [Fact]
    public void Stages_run_in_the_documented_order_with_systems_after_the_core()
    {
        var probe = Add("c");
        probe.StartTask(Resumes());
        // One system per stage, each writing the stage it was called for, marks where the engine's
        // own work sits in between. A new FrameStage value would add a line to the expected list
        // below.
        foreach (var stage in Enum.GetValues<FrameStage>())
            _host.Runtime.AddSystem(stage, new StageProbe(_journal, "sys"));
        var destroyed = Add("gone");
        _host.RunFrame();
        // Destroyed between two frames, so it gets no update in the next one, and its notices
        // close that frame after the Render stage.
        destroyed.SceneObject.Destroy();
        Take();

        _host.RunFrame();

        Assert.Equal(
            new[]
            {
                "sys:Input", "c:update", "sys:Update", "task", "sys:Tasks", "c:late", "sys:LateUpdate",
                "sys:UiLayout", "sys:DrawList", "sys:Render", "gone:disable", "gone:destroy",
            },
            Take());

        IEnumerator<object?> Resumes()
        {
            // Never finishes, so the task is still alive in the measured frame, where it resumes
            // once and writes a single line.
            while (true)
            {
                yield return null;
                _journal.Add("task");
            }
        }
    }

    [Fact]
    public void Systems_of_one_stage_run_in_registration_order_and_can_be_removed()
    {
        // Kept in a variable because RemoveSystem finds the system by this instance.
        var first = new StageProbe(_journal, "first");
        _host.Runtime.AddSystem(FrameStage.Render, first);
        _host.Runtime.AddSystem(FrameStage.Render, new StageProbe(_journal, "second"));
        _host.RunFrame();
        Assert.Equal(new[] { "first:Render", "second:Render" }, Take());

        _host.Runtime.RemoveSystem(first);
        _host.RunFrame();
        Assert.Equal(new[] { "second:Render" }, Take());
    }

    private sealed class StageProbe(List<string> journal, string name) : IFrameSystem
    {
        public void RunStage(FrameStage stage) => journal.Add($"{name}:{stage}");
    }
}
