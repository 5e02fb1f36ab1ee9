using System.Numerics;
using Kelvaris.Engine.Headless;
using Kelvaris.Engine.Input;
using Kelvaris.Engine.Runtime;
using Kelvaris.Engine.UI;

namespace Kelvaris.Client.Services.Tests.Input;

/// <summary>
/// A headless host with scripted input and a UI panel of 1280 × 720 at scale 1, so a panel point (origin top left)
/// is the screen point (origin bottom left) with y flipped.
/// </summary>
public sealed class HeadlessUiRig : IDisposable
{
    public const int Width = 1280;
    public const int Height = 720;

    public HeadlessUiRig(float dpi = 0f)
    {
        Host = new HeadlessHost(resourceRoot: ShippedContent.Root);
        Input = new ScriptedInputSource(Width, Height, dpi);
        InputSystem.Install(Host.Runtime, Input);
        Ui = UiSystem.Install(Host.Runtime, new FixedAdvanceTextMeasurer(),
            new PanelSettings { ReferenceResolution = new Vector2(Width, Height), Match = 0 });
    }

    public HeadlessHost Host { get; }
    public ScriptedInputSource Input { get; }
    public UiSystem Ui { get; }
    public EngineRuntime Runtime => Host.Runtime;

    /// <summary>A document on its own object, built from a template text.</summary>
    public UiDocument AddDocument(string xml, string name = "ui")
    {
        var document = new SceneObject(name, Runtime).AddComponent<UiDocument>();
        document.Template = UiTemplate.Parse(xml, name + ".ui.xml");
        return document;
    }

    /// <summary>The screen point (origin bottom left) of a panel point (origin top left).</summary>
    public static Vector2 Screen(float panelX, float panelY) => new(panelX, Height - panelY);

    /// <summary>The screen point at the centre of an element's laid-out rectangle.</summary>
    public static Vector2 CentreOf(UiElement element) => Screen(element.WorldBound.Center.X, element.WorldBound.Center.Y);

    /// <summary>A mouse click: pressed in the next frame, released in the one after; both frames run.</summary>
    public void Click(Vector2 screen)
    {
        Input.MouseDown(screen).NextFrame().MouseUp();
        Host.RunFrames(2);
    }

    public void Dispose() => Host.Dispose();
}
