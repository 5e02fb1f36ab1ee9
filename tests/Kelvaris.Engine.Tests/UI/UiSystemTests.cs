/*
 * Drives UiSystem through a headless host, with no window: a test adds a UiDocument from template
 * text, scripts mouse, touch or key input, runs frames and checks what the elements received.
 * xUnit builds a new instance of the class for each test, so host, input source and panel are
 * never shared between them. Styles and layout are in panel units counted from the top, while
 * scripted pointer positions are screen pixels counted from the bottom. Pointer tests run one
 * frame after adding the document, so that the button has a layout to be hit, and then one frame
 * for each step that NextFrame separates.
 */
using System.Numerics;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Headless;
using Kelvaris.Engine.Input;
using Kelvaris.Engine.Runtime;
using Kelvaris.Engine.UI;

namespace Kelvaris.Engine.Tests.UI;

public class UiSystemTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly ScriptedInputSource _input = new(1280, 720);
    private readonly UiSystem _ui;

    public UiSystemTests()
    {
        InputSystem.Install(_host.Runtime, _input);
        // The screen is 1280 by 720, so the panel scale is 1280 / 640 = 2: a button 100px wide in
        // a template covers 200 screen pixels.
        _ui = UiSystem.Install(_host.Runtime, new FixedAdvanceTextMeasurer(),
            new PanelSettings { ReferenceResolution = new Vector2(640, 360), Match = 0 });
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Setting the template builds the tree at once: callers use Root and attach handlers before
    /// the first frame has run. Layout comes only with a frame.
    /// </summary>
    private UiDocument AddDocument(string xml, int order = 0)
    {
        var obj = new SceneObject("ui", _host.Runtime);
        var doc = obj.AddComponent<UiDocument>();
        doc.SortingOrder = order;
        doc.Template = UiTemplate.Parse(xml, "doc.ui.xml");
        return doc;
    }

    [Fact]
    public void The_mouse_reaches_buttons_through_the_shared_screen_conversion()
    {
        // The button spans 100 to 200 across and 50 to 90 down in panel units, so the point (150,
        // 70) picked below is its centre.
        var doc = AddDocument("<Template><Button name='b' style='position: absolute; left: 100px; top: 50px; width: 100px; height: 40px;'/></Template>");
        var clicks = 0;
        doc.Root!.Find<Button>("b")!.Clicked += () => clicks++;
        _host.RunFrame();
        Assert.Equal(2f, _ui.Panel.Scale);

        // Panel (150, 70) is screen (300, 140) from the top, (300, 580) from the bottom.
        var screen = new Vector2(300, 720 - 140);
        Assert.Equal("b", _ui.Panel.Pick(_ui.Panel.ScreenBottomUpToPanel(screen))?.Name);
        // NextFrame puts the release in a second scripted frame, hence two frames are run.
        _input.MouseDown(screen).NextFrame().MouseUp();
        _host.RunFrames(2);
        Assert.Equal(1, clicks);

        // The press at (10, 10) lands near the bottom left, outside the button, and only the
        // release is over it. The count stays at 1, because a click needs both on the button.
        _input.MouseDown(new Vector2(10, 10)).NextFrame().MouseMove(screen).MouseUp();
        _host.RunFrames(2);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Clicks_and_key_taps_shorter_than_a_frame_all_count_in_order()
    {
        var doc = AddDocument("<Template><Button name='b' style='width: 100px; height: 40px;'/><TextField name='f' style='width: 200px;'/></Template>");
        var clicks = 0;
        doc.Root!.Find<Button>("b")!.Clicked += () => clicks++;
        _host.RunFrame();
        // Twenty pixels below the top edge and 50 from the left is panel (25, 10), inside the 100
        // by 40 button.
        var button = new Vector2(50, 720 - 20);
        // There is no NextFrame between the pairs, so all five presses and releases fall into one
        // frame. Code that only compared the button's state at frame ends would see no click here.
        for (var i = 0; i < 5; i++)
            _input.MouseDown(button).MouseUp();
        _host.RunFrame();
        Assert.Equal(5, clicks);

        var field = doc.Root.Find<TextField>("f")!;
        field.Focus();
        var enters = 0;
        // The handler counts Enter presses as events, so ten taps within a single frame must
        // arrive as ten events and not as one key state.
        field.AddHandler<KeyDownEvent>(e => enters += e.Key == Key.Enter ? 1 : 0);
        for (var i = 0; i < 10; i++)
            _input.PressKey(Key.Enter);
        _host.RunFrame();
        Assert.Equal(10, enters);
    }

    /// <summary>
    /// Finger ids are labels and not small indexes: 4711 would run past a short table addressed by
    /// id.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(10)]
    [InlineData(4711)]
    public void Touches_of_any_finger_id_reach_the_ui(int fingerId)
    {
        var doc = AddDocument("<Template><Button name='b' style='width: 100px; height: 40px;'/></Template>");
        var clicks = 0;
        doc.Root!.Find<Button>("b")!.Clicked += () => clicks++;
        _host.RunFrame();
        var button = new Vector2(50, 720 - 20);
        // The second touch uses the next id, so the first finger's release must leave the panel
        // ready for a different one. Four steps, each in a frame of its own, make two clicks.
        _input.TouchDown(fingerId, button).NextFrame().TouchUp(fingerId).NextFrame().TouchDown(fingerId + 1, button).NextFrame().TouchUp(fingerId + 1);
        _host.RunFrames(4);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void Scheduled_actions_run_on_unscaled_time_and_disabled_documents_leave_the_panel()
    {
        var doc = AddDocument("<Template><Element name='hint'/></Template>");
        _host.RunFrame();
        // With the time scale at zero, scaled time stands still, so the action below can only run
        // if its delay counts unscaled time.
        _host.Clock.TimeScale = 0;
        var hint = doc.Root!.Find("hint")!;
        var ran = false;
        hint.Schedule(() => ran = true, 120);
        // The delay is 120 ms: 100 ms have passed here, which is too early, and 150 ms after the
        // next run, which is enough.
        _host.RunFor(0.1);
        Assert.False(ran);
        _host.RunFor(0.05);
        Assert.True(ran);

        var again = false;
        // Disabling the document drops the pending action. It does not run later, although 100 ms
        // pass after enabling and the delay was 10 ms.
        hint.Schedule(() => again = true, 10);
        doc.Enabled = false;
        Assert.Empty(_ui.Panel.DocumentRoots);
        doc.Enabled = true;
        _host.RunFor(0.1);
        Assert.False(again);
        // Enabling puts the same root object back into the panel, so references to its elements
        // stay valid.
        Assert.Same(doc.Root, _ui.Panel.DocumentRoots.Single());
    }

    [Fact]
    public void Projects_world_points_into_the_panel_through_a_camera()
    {
        var camObject = new SceneObject("camera", _host.Runtime);
        var camera = camObject.AddComponent<Camera>();
        camera.OrthographicSize = 5;
        _host.RunFrame();
        // The world origin lies on the camera's axis and lands in the middle of the 640 by 360
        // panel, at (320, 180).
        Assert.True(_ui.TryProjectWorld(camera, Vector3.Zero, out var center));
        Assert.Equal(320, center.X, 2);
        Assert.Equal(180, center.Y, 2);
        // OrthographicSize is half the visible height, so a point 5 units up sits on the top edge,
        // where panel y is 0.
        Assert.True(_ui.TryProjectWorld(camera, new Vector3(0, 5, 0), out var top));
        Assert.Equal(0, top.Y, 2);
        Assert.False(_ui.TryProjectWorld(null, Vector3.Zero, out _));
    }

    [Fact]
    public void Typed_text_and_keys_reach_the_focused_field()
    {
        var doc = AddDocument("<Template><TextField name='name-field' style='width: 200px;'/></Template>");
        _host.RunFrame();
        var field = doc.Root!.Find<TextField>("name-field")!;
        var submitted = false;
        field.AddHandler<KeyDownEvent>(e => submitted |= e.Key is Key.Enter or Key.KeypadEnter);
        field.Focus();
        // Three scripted frames: the text, then Backspace, which removes the final letter, then
        // the keypad's Enter, a key of its own that the handler has to name beside Enter.
        _input.TypeText("Ayşə").NextFrame().PressKey(Key.Backspace).NextFrame().PressKey(Key.KeypadEnter);
        _host.RunFrames(3);
        Assert.Equal("Ayş", field.Value);
        Assert.True(submitted);
    }

    [Theory]
    [InlineData(true, "Striker9")]
    [InlineData(false, "Striker")]
    public void Text_and_Enter_in_one_frame_reach_the_field_in_the_order_they_were_typed(bool textFirst, string readAtEnter)
    {
        var doc = AddDocument("<Template><TextField name='name-field' style='width: 200px;'/></Template>");
        _host.RunFrame();
        var field = doc.Root!.Find<TextField>("name-field")!;
        string? atEnter = null;
        // Reads the field's value while the key event is being handled, which shows how much of
        // the text had been applied by then. Other keys keep the earlier reading.
        field.AddHandler<KeyDownEvent>(e => atEnter = e.Key == Key.Enter ? field.Value : atEnter);
        field.Focus();
        // "Strike" is typed a frame earlier. In the second frame "r9" before Enter gives
        // "Striker9" at Enter, while "r", Enter, "9" gives "Striker" there; both end as
        // "Striker9".
        _input.TypeText("Strike").NextFrame();
        if (textFirst)
            _input.TypeText("r9").PressKey(Key.Enter);
        else
            _input.TypeText("r").PressKey(Key.Enter).TypeText("9");
        _host.RunFrames(2);
        Assert.Equal(readAtEnter, atEnter);
        Assert.Equal("Striker9", field.Value);
    }

    [Fact]
    public void Templates_and_sheets_load_from_the_resources_by_path_even_when_they_share_a_name()
    {
        // A fresh GUID in the folder name keeps concurrent runs apart.
        var root = Path.Combine(Path.GetTempPath(), "kelvaris-ui-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "ui"));
        // The sheet starts with a byte order mark, which must not spoil its first selector: the
        // width of 33 checked below comes from that rule.
        File.WriteAllText(Path.Combine(root, "ui", "kit.css"), "\uFEFF.t { width: 33px; }");
        File.WriteAllText(Path.Combine(root, "ui", "hud.ui.xml"), "<Template><Style src='ui/kit'/><Element name='x' class='t'/></Template>");
        // Shares the path "ui/hud" with the template above, so the type asked for has to decide
        // which file is loaded.
        File.WriteAllText(Path.Combine(root, "ui", "hud.css"), ".t { height: 7px; }");
        try
        {
            // This test needs its own resource root, so it does not use the shared host. The using
            // ends with the try block, so the host is disposed before the folder is deleted.
            using var host = new HeadlessHost(resourceRoot: root);
            var ui = UiSystem.Install(host.Runtime, new FixedAdvanceTextMeasurer());
            var template = ui.Assets.LoadTemplate("ui/hud");
            Assert.NotNull(template);
            Assert.Same(template, host.Runtime.Resources.Load<UiTemplate>("ui/hud"));
            var built = ui.Assets.Instantiate(template!);
            ui.Panel.AddDocumentRoot(built, 0);
            // The root was added by hand and no frame runs here, so the panel is updated directly
            // to get a layout.
            ui.Panel.Update();
            Assert.Equal(33, built.Find("x")!.Layout.Width);
            Assert.Single(ui.Assets.LoadStyleSheet("ui/hud")!.Rules);
            // A missing template gives null and a logged warning that names the path, not an
            // exception.
            Assert.Null(ui.Assets.Instantiate("ui/nothing"));
            Assert.True(host.Log.Contains(Kelvaris.Engine.Logging.LogLevel.Warning, "ui/nothing"));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
