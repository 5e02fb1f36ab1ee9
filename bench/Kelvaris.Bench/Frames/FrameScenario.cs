/*
 * Builds a synthetic scene in an engine runtime and then changes part of it on each call to Step,
 * so that a bench can time frames under a known load. The two static factories build either a
 * world with a HUD or a panel of styled cells, and each fills only the lists its own load needs.
 * Step walks those same lists, so an empty list leaves its part of the step out. Build once, then
 * call Step once per frame: the changes follow from a frame counter and not from the time, so the
 * same number of steps makes the same changes.
 */
using System.Globalization;
using System.Numerics;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Runtime;
using Kelvaris.Engine.UI;
using Color = Kelvaris.Engine.Drawing.Color;

namespace Kelvaris.Bench.Frames;

/// <summary>
/// A frame as the scenes will make it: a 40 × 40 isometric ground, sprites with art generated one texture each,
/// a camera, and a HUD of bars, counters, a build bar and world-anchored badges whose numbers change every frame;
/// or a panel of many UI elements with one inline-style change per frame.
/// </summary>
internal sealed class FrameScenario
{
    private readonly List<SpriteRenderer> _movers = [];
    private readonly List<Label> _counters = [];
    private readonly List<UiElement> _badges = [];
    private readonly List<UiElement> _cells = [];
    private readonly SpriteAtlas _atlas = new("Buildings");
    /// <summary>
    /// The texts are formatted ahead so that a counter change in Step costs no formatting and no
    /// new string. Entry 28 is 28 × 37 = 1036, held as "1,036".
    /// </summary>
    private readonly string[] _numbers = Enumerable.Range(0, 1000).Select(i => (i * 37).ToString("N0", CultureInfo.InvariantCulture)).ToArray();
    private UiSystem? _ui;
    private Camera? _camera;
    private int _frame;

    private FrameScenario(string name) => Name = name;

    public string Name { get; }

    /// <summary>Sprites on the ground under a HUD.</summary>
    public static FrameScenario SpritesAndHud(EngineRuntime runtime, UiSystem ui, int sprites)
    {
        var scenario = new FrameScenario($"{sprites} sprites + HUD") { _ui = ui };
        scenario.BuildWorld(runtime, sprites);
        scenario.BuildHud(runtime);
        return scenario;
    }

    /// <summary>A panel of elements in rows, one of them restyled inline every frame.</summary>
    public static FrameScenario StyledPanel(EngineRuntime runtime, UiSystem ui, int elements)
    {
        var scenario = new FrameScenario($"{elements} UI elements, 1 style change") { _ui = ui };
        var camera = new SceneObject("Camera", runtime).AddComponent<Camera>();
        camera.OrthographicSize = 5;
        scenario._camera = camera;
        var root = new UiElement { Name = "grid" };
        root.Style.FlexDirection = FlexDirection.Row;
        root.Style.FlexWrap = FlexWrap.Wrap;
        root.StyleSheets.Add(StyleSheet.Parse("""
            .cell { width: 60px; height: 28px; margin: 2px; background-color: #2b2f3a; border-width: 1px; border-color: #88c0d0; border-radius: 4px; }
            .cell Label { font-size: 14px; color: #e8d6b8; }
            """));
        // A cell and its label count as two elements, so 300 asks for 150 cells; an odd count
        // rounds down.
        for (var i = 0; i < elements / 2; i++)
        {
            var cell = new UiElement();
            cell.AddClass("cell");
            cell.Add(new Label { Text = (i * 7).ToString(CultureInfo.InvariantCulture) });
            root.Add(cell);
            scenario._cells.Add(cell);
        }
        AddDocument(runtime, root);
        return scenario;
    }

    /// <summary>What the game changes between two frames: moving sprites and badges, counters, one restyle.</summary>
    public void Step()
    {
        _frame++;
        for (var i = 0; i < _movers.Count; i++)
        {
            var t = _movers[i].Transform;
            var p = t.LocalPosition;
            // The offset is added to the last position, not to a fixed start. The sine sums to
            // about zero over its period of some 126 frames, so a sprite swings within about 0.4
            // units instead of drifting off. The index shifts the phase from one mover to the
            // next.
            t.LocalPosition = new Vector3(p.X + MathF.Sin(_frame * 0.05f + i) * 0.01f, p.Y, 0);
        }
        // Counters read the table 13 entries apart and move on one entry per frame, so each text
        // changes every frame. In frame 1 counter 2 shows entry 1 + 26 = 27, which is "999"; the
        // remainder wraps past the end.
        for (var i = 0; i < _counters.Count; i++)
            _counters[i].Text = _numbers[(_frame + i * 13) % _numbers.Length];
        if (_camera is not null && _ui is not null)
        {
            for (var i = 0; i < _badges.Count; i++)
            {
                var world = new Vector3(-6 + i * 0.6f, MathF.Sin(_frame * 0.02f + i), 0);
                // When the point can't be projected, the badge keeps the place it had.
                if (_ui.TryProjectWorld(_camera, world, out var panel))
                {
                    _badges[i].Style.Left = Length.Px(panel.X);
                    _badges[i].Style.Top = Length.Px(panel.Y);
                }
            }
        }
        if (_cells.Count > 0)
        {
            var cell = _cells[_frame % _cells.Count];
            // The colour flips after each full pass over the cells, so a cell gets a different
            // colour from the one its previous visit gave it. With 150 cells, frames 150 to 299
            // give 1 and the dark colour, frames 300 to 449 give 2 and the light one.
            cell.Style.BackgroundColor = _frame / _cells.Count % 2 == 0 ? new Color(0.3f, 0.4f, 0.6f, 1f) : new Color(0.17f, 0.18f, 0.23f, 1f);
        }
    }

    private void BuildWorld(EngineRuntime runtime, int sprites)
    {
        var cameraObject = new SceneObject("Camera", runtime);
        cameraObject.Transform.LocalPosition = new Vector3(0, 5, -10);
        _camera = cameraObject.AddComponent<Camera>();
        _camera.OrthographicSize = 7f;

        var grid = new SceneObject("Grid", runtime);
        grid.AddComponent<IsoGrid>();
        var ground = grid.CreateChild("Ground");
        var map = ground.AddComponent<Tilemap>();
        ground.AddComponent<TilemapRenderer>().SortingOrder = -30000;
        var soil = Solid(new Color(0.55f, 0.25f, 0.15f, 1f), 64, 32, "Soil");
        var tile = Sprite.Create(soil, new Vector2(0.5f, 0.5f), 64);
        for (var y = 0; y < 40; y++)
        {
            for (var x = 0; x < 40; x++)
                map.SetTile(new GridCell(x, y), tile);
        }

        // Placed over a wide square so that, past a few hundred, most stand outside the view.
        var side = (int)MathF.Ceiling(MathF.Sqrt(sprites));
        const float spacing = 2f;
        for (var i = 0; i < sprites; i++)
        {
            var o = new SceneObject("Building" + i, runtime);
            // The square root is rounded up, so 200 sprites stand in rows of 15, one unit apart
            // across and half a unit up. Sprite 17 is column 2 of row 1: x = (2 − 7.5) × 1 = −5.5
            // and y = 0.5. The row needs the integer division.
            o.Transform.LocalPosition = new Vector3((i % side - side / 2f) * spacing * 0.5f, (i / side) * spacing * 0.25f, 0);
            var renderer = o.AddComponent<SpriteRenderer>();
            renderer.Sprite = _atlas.Add(Solid(new Color((i % 7) / 7f, 0.5f, 0.8f, 1f), 32, 32, "Art" + i), new Vector2(0.5f, 0f), 32);
            if (i % 10 == 0)
                _movers.Add(renderer);
        }
    }

    private void BuildHud(EngineRuntime runtime)
    {
        var root = new UiElement { Name = "hud", PickMode = PickMode.Ignore };
        root.Style.FlexGrow = 1;
        root.StyleSheets.Add(StyleSheet.Parse("""
            .bar { flex-direction: row; height: 64px; padding: 8px; background-color: #1e222a; }
            .chip { flex-direction: row; width: 180px; margin-right: 8px; padding: 4px 8px; border-radius: 12px; background-color: #3b4252; }
            .chip Label { font-size: 18px; color: #ffd27a; }
            .track { width: 120px; height: 10px; margin-top: 20px; border-radius: 5px; background-color: #111; overflow: hidden; }
            .fill { width: 60%; height: 100%; background-color: #a3be8c; }
            .build { position: absolute; bottom: 0; left: 0; right: 0; height: 140px; flex-direction: row; background-color: #2b2f3a; }
            .card { width: 120px; margin: 8px; border-width: 2px; border-color: #88c0d0; border-radius: 10px; background-color: #3b4252; }
            .card Label { font-size: 16px; }
            .badge { position: absolute; width: 64px; height: 24px; border-radius: 8px; background-color: #bf616a; }
            .badge Label { font-size: 14px; text-align: center; }
            """));
        var top = Add(root, "bar");
        for (var i = 0; i < 4; i++)
        {
            var chip = Add(top, "chip");
            _counters.Add(AddLabel(chip, "0"));
            Add(Add(chip, "track"), "fill");
        }
        var build = Add(root, "build");
        for (var i = 0; i < 8; i++)
            AddLabel(Add(build, "card"), "Card " + i);
        for (var i = 0; i < 20; i++)
        {
            var badge = Add(root, "badge");
            // Badge labels join the chips' labels in one list, so Step changes 24 texts per frame.
            _counters.Add(AddLabel(badge, "0"));
            _badges.Add(badge);
        }
        AddDocument(runtime, root);
    }

    /// <summary>
    /// Returns the new child, not the parent, so calls can be nested to build a branch from the
    /// outside in.
    /// </summary>
    private static UiElement Add(UiElement parent, string className)
    {
        var e = new UiElement();
        e.AddClass(className);
        parent.Add(e);
        return e;
    }

    private static Label AddLabel(UiElement parent, string text)
    {
        var label = new Label { Text = text };
        parent.Add(label);
        return label;
    }

    /// <summary>
    /// Relies on a new document having its root as soon as the component is added; a null root
    /// would throw here.
    /// </summary>
    private static void AddDocument(EngineRuntime runtime, UiElement root)
    {
        var document = new SceneObject("UI", runtime).AddComponent<UiDocument>();
        document.Root!.Add(root);
    }

    private static Texture Solid(Color color, int w, int h, string name)
    {
        var texture = new Texture(w, h, name);
        texture.Fill(color.ToColor32());
        return texture;
    }
}
