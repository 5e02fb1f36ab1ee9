/*
 * Sets up a PointerInputService on a headless UI and records what it raises, so that a test can
 * script input and then read the events in order. The constructor builds the HeadlessUiRig, adds
 * the document, attaches the service to it and subscribes before it runs the first frame.
 */
using System.Numerics;
using Kelvaris.Engine.Runtime;
using Kelvaris.Engine.UI;
using Kelvaris.Input;

namespace Kelvaris.Client.Services.Tests.Input;

/// <summary>A pointer service over a UI document, recording every event it raises as "Down", "Drag" or "Up".</summary>
public sealed class PointerRig : IDisposable
{
    private const string EmptyDocument = "<Template/>";

    public PointerRig(float dpi = 0f, string document = EmptyDocument)
    {
        Ui = new HeadlessUiRig(dpi);
        Document = Ui.AddDocument(document);
        Pointer = new SceneObject("pointer", Ui.Runtime).AddComponent<PointerInputService>();
        Pointer.uiDocument = Document;
        Pointer.Down += e => Events.Add(("Down", e));
        Pointer.Drag += e => Events.Add(("Drag", e));
        Pointer.Up += e => Events.Add(("Up", e));
        // This frame passes before a test queues any input, so the frames a test counts begin
        // after the set-up.
        Ui.Host.RunFrame();
    }

    public HeadlessUiRig Ui { get; }
    public UiDocument Document { get; }
    public PointerInputService Pointer { get; }
    public List<(string Kind, PointerEvent Event)> Events { get; } = [];

    /// <summary>
    /// Evaluated on each enumeration, so it reflects the events recorded up to then.
    /// </summary>
    public IEnumerable<string> Kinds => Events.Select(e => e.Kind);

    /// <summary>
    /// Throws when no event of that kind was recorded, so a missing event fails the test at this
    /// call.
    /// </summary>
    public PointerEvent Last(string kind) => Events.Last(e => e.Kind == kind).Event;

    public UiElement Find(string name) => Document.Root!.Find(name)!;

    public void Dispose() => Ui.Dispose();
}
