using Kelvaris.Engine.Drawing;

namespace Kelvaris.CameraControl;

/// <summary>The world box of a map that the camera keeps its view in; the home map implements it.</summary>
public interface IMapBounds
{
    Bounds WorldBounds { get; }
}
