/*
 * Gives the ground tests a scene without the game's services or saved state. The constructor makes
 * the runtime current before it creates the root, and the grid sits on that root, so moving the
 * root moves every cell.
 */
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Headless;
using Kelvaris.Engine.Runtime;

namespace Kelvaris.Client.Home.Tests.Map;

/// <summary>A headless scene with an isometric grid of 1 × 0.5 cells at the origin, for the flat ground pieces.</summary>
internal sealed class GroundRig : IDisposable
{
    public GroundRig()
    {
        Host = new HeadlessHost();
        Host.Runtime.MakeCurrent();
        Root = new SceneObject("Map", Host.Runtime);
        Grid = Root.AddComponent<IsoGrid>();
    }

    public HeadlessHost Host { get; }
    public SceneObject Root { get; }
    public IsoGrid Grid { get; }

    /// <summary>
    /// At the default 100 pixels per unit, a sprite of 200 × 100 pixels measures 2 × 1 units. The
    /// pivot is at (0.5, 0).
    /// </summary>
    public static Sprite Sprite(int width, int height, float pixelsPerUnit = 100f) =>
        Engine.Drawing.Sprite.Create(new Texture(width, height), new(0.5f, 0f), pixelsPerUnit);

    /// <summary>
    /// Walks depth first, each parent before its own children, and leaves out the root itself.
    /// </summary>
    public static IEnumerable<SceneObject> Descendants(SceneObject root)
    {
        foreach (var child in root.Children)
        {
            yield return child;
            foreach (var below in Descendants(child))
                yield return below;
        }
    }

    public void Dispose() => Host.Dispose();
}
