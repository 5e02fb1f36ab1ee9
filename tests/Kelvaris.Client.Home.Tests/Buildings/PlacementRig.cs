/*
 * Drives the placement controller as a player would and records what comes of it. The constructor
 * builds a MapRig, finds the controller and the main camera, and hooks the events before the first
 * frame. Tests turn cells or buildings into screen points with the ScreenOf methods and feed them
 * to the pointer methods, each of which queues input and runs the frames that consume it. These
 * share the last pointer position, from which the next move starts.
 */
using System.Numerics;
using Kelvaris.Buildings;
using Kelvaris.Client.Home.Tests.Map;
using Kelvaris.Engine.Drawing;
using Kelvaris.Map;
using Kelvaris.Persistence;
using Kelvaris.Rules;

namespace Kelvaris.Client.Home.Tests.Buildings;

/// <summary>The home scene driven by a scripted mouse, with every placement event and every executed command recorded.</summary>
internal sealed class PlacementRig : IDisposable
{
    public PlacementRig(Action<GameStateDto>? shape = null)
    {
        Map = new MapRig(shape);
        Placement = Map.Host.Runtime.Scenes.FindFirst<PlacementController>()!;
        Camera = Engine.Drawing.Camera.MainOf(Map.Host.Runtime)!;
        Placement.SelectionChanged += b => Events.Add("selection " + Name(b));
        Placement.Placed += b => Events.Add("placed " + Name(b));
        Placement.Moved += b => Events.Add("moved " + Name(b));
        Placement.Sold += (id, _) => Events.Add("sold " + id);
        Placement.Refused += code => Events.Add("refused " + code);
        Placement.LongPressed += b => Events.Add("long " + Name(b));
        Placement.Dropped += b => Events.Add("dropped " + Name(b));
        // Commands are taken from the store's Executed event, in order and by type only.
        Map.Store.Executed += (command, _) => Commands.Add(command.Type ?? "");
        Map.Host.RunFrame();
    }

    public MapRig Map { get; }
    public PlacementController Placement { get; }
    public Camera Camera { get; }
    public List<string> Events { get; } = [];
    public List<string> Commands { get; } = [];

    public Vector2 ScreenOf(Vector3 world)
    {
        var s = Camera.WorldToScreen(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// Aims 0.3 units above the building's position, so the point falls on its picture.
    /// </summary>
    public Vector2 ScreenOf(Building building) => ScreenOf(building.Transform.Position + new Vector3(0f, 0.3f, 0f));

    /// <summary>A screen point that puts a footprint's lowest cell at <paramref name="cell"/>: inside the cell the footprint centres on.</summary>
    public Vector2 ScreenOfCell(CellCoord cell, int footprint) =>
        ScreenOf(Map.Map.CellToWorld(new CellCoord(cell.X + (footprint / 2), cell.Y + (footprint / 2)), 1));

    public void Press(Vector2 at, float frame = 1f / 60f)
    {
        _last = at;
        Map.Input.MouseMove(at).MouseDown(at).NextFrame();
        Map.Host.RunFrame(frame);
    }

    /// <summary>
    /// Glides from the last position in equal steps with one frame each, ending exactly on the
    /// target. With one step the pointer jumps and nothing in between is touched.
    /// </summary>
    public void MoveTo(Vector2 at, int steps = 6)
    {
        var from = _last;
        for (int i = 1; i <= steps; i++)
        {
            Map.Input.MouseMove(Vector2.Lerp(from, at, (float)i / steps)).NextFrame();
            Map.Host.RunFrame();
        }
        _last = at;
    }

    public void Release()
    {
        Map.Input.MouseUp().NextFrame();
        Map.Host.RunFrame();
    }

    public void Tap(Vector2 at)
    {
        _last = at;
        Press(at);
        Release();
    }

    /// <summary>
    /// Leaves the button down; the caller has to release it.
    /// </summary>
    public void Hold(Vector2 at, float seconds)
    {
        _last = at;
        Press(at);
        Map.Host.RunFor(seconds);
    }

    /// <summary>
    /// Also ends with the button down, so a test can look at the drag before it calls Release.
    /// </summary>
    public void DragFrom(Vector2 from, Vector2 to)
    {
        _last = from;
        Press(from);
        MoveTo(to);
    }

    private Vector2 _last;

    /// <summary>
    /// The ghost test comes before the uid, which is 0 for ghosts.
    /// </summary>
    public static string Name(Building? b) => b is null ? "none" : b.IsGhost ? "ghost" : $"{b.Definition.Id}#{b.Uid}";

    public void Dispose() => Map.Dispose();
}
