namespace Kelvaris.Engine.Runtime;

/// <summary>
/// Where a component's late update runs among the others (<see cref="Component.LateUpdateOrder"/>): lower first,
/// equal orders in the order the components were added. Cameras move first; what follows them on screen (world
/// overlays, the HUD's world-anchored elements) runs after them and never lags a frame behind.
/// </summary>
public static class LateUpdateOrder
{
    public const int Camera = -1000;
    public const int Default = 0;
    public const int AfterCamera = 1000;
}
