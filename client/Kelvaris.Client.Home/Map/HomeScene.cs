using System.Numerics;
using Kelvaris.Army;
using Kelvaris.Art;
using Kelvaris.Audio;
using Kelvaris.Buildings;
using Kelvaris.CameraControl;
using Kelvaris.Content;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Runtime;
using Kelvaris.Input;

namespace Kelvaris.Map;

/// <summary>
/// The "Home" scene: the camera over the base with its pan and zoom, the pointer, the map object with its isometric
/// grid, the map controller, the placement layer and the army service, started from the store of the services root,
/// and the scene's sound hooks.
/// </summary>
public static class HomeScene
{
    public const string Name = "Home";

    /// <summary>A cell of the home grid in world units: the iso diamond is twice as wide as it is tall.</summary>
    public static readonly Vector2 CellSize = new(1f, 0.5f);

    public const float CameraSize = 6f;

    public const string LockIcon = "Art/Icons/lock";
    public const string DroneSprite = "Art/Effects/construction_drone";
    public const string SparksSprite = "Art/Effects/construction_sparks";
    public const string DustSprite = "Art/Effects/construction_dust";
    public const string UnitCatalogPath = "Units/UnitCatalog";

    public static readonly Color Sky = new(0.08f, 0.07f, 0.11f, 1f);

    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var runtime = EngineRuntime.RequireCurrent();
        var camera = SceneCamera.Create(runtime, CameraSize);
        camera.BackgroundColor = Sky;
        camera.SceneObject.AddComponent<CameraPanZoom>();
        new SceneObject("Pointer", runtime).AddComponent<PointerInputService>();

        var map = new SceneObject("Map", runtime);
        map.AddComponent<IsoGrid>().CellSize = CellSize;
        var art = new BuildingArt(runtime.Images.LoadSprite);
        map.AddComponent(new MapController
        {
            catalog = ContentAssets.Current?.Load<BuildingCatalog>("Buildings/BuildingCatalog"),
            planet = AshfallArt.Look(),
            sprites = art.For,
            lockSprite = runtime.Images.LoadSprite(LockIcon) ?? PlaceholderArt.CreateCircle(96, new Color(0.95f, 0.78f, 0.3f, 1f), new Color(0.25f, 0.17f, 0.05f, 1f), 8f),
            constructionDrone = runtime.Images.LoadSprite(DroneSprite) ?? PlaceholderArt.CreateCircle(48, new Color(0.55f, 0.9f, 1f, 1f), new Color(0.1f, 0.2f, 0.3f, 1f), 5f),
            constructionSparks = SparksSprite,
            constructionDust = DustSprite,
        });
        map.AddComponent<PlacementController>();
        map.AddComponent(new ArmyService { catalog = ContentAssets.Current?.Load<UnitCatalog>(UnitCatalogPath) });
        new SceneObject("Audio Hooks", runtime).AddComponent<AudioHooksHome>();
    }
}
