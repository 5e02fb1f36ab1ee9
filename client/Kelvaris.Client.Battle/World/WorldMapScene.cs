using Kelvaris.Audio;
using Kelvaris.CameraControl;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Runtime;
using Kelvaris.Engine.UI;
using Kelvaris.Input;
using Kelvaris.Map;
using Kelvaris.UI;

namespace Kelvaris.World;

/// <summary>
/// The "WorldMap" scene: the camera with its pan and zoom, the map view, the pointer, the HUD on its UI document and
/// the flow that loads the planet. The markers and icons are the packaged pictures; the ground, and any picture that is
/// not packaged, are drawn in code.
/// </summary>
public static class WorldMapScene
{
    public const string Name = "WorldMap";
    public const string TemplatePath = "ui/world-map";
    public const string KitSheetPath = "ui/kit.css";
    public const string MapSheetPath = "ui/world-map.css";
    public const string IconFolder = "Art/Icons/";
    public const string MarkerFolder = "Art/World/";

    /// <summary>The widest view; the flow zooms the camera to its own largest size once the world has loaded.</summary>
    public const float CameraSize = 3.5f;

    public static readonly Color Space = new(0.04f, 0.03f, 0.05f, 1f);

    public static void Register(SceneManager scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        scenes.Register(Name, Build);
    }

    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var runtime = EngineRuntime.RequireCurrent();
        var camera = SceneCamera.Create(runtime, CameraSize);
        camera.BackgroundColor = Space;
        camera.SceneObject.AddComponent<CameraPanZoom>();

        var view = new SceneObject("WorldMap", runtime).AddComponent<WorldMapView>();
        var hud = BuildHud(runtime);
        var pointer = new SceneObject("Pointer", runtime).AddComponent<PointerInputService>();
        pointer.uiDocument = hud?.SceneObject.GetComponent<UiDocument>();

        new SceneObject("WorldMapFlow", runtime).AddComponent(new WorldMapFlow
        {
            config = new WorldMapConfig(),
            view = view,
            hud = hud,
            pointer = pointer,
            worldCamera = camera,
            backgroundSprite = WorldMapArt.Background(),
            outpostMarker = Packaged(runtime, MarkerFolder + "outpost") ?? WorldMapArt.Outpost(),
            fortressMarker = Packaged(runtime, MarkerFolder + "fortress") ?? WorldMapArt.Fortress(),
            homeMarker = Packaged(runtime, MarkerFolder + "home_base") ?? WorldMapArt.Home(),
        });
        new SceneObject("AudioHooks", runtime).AddComponent<AudioHooksMap>();
    }

    /// <summary>The HUD on its document with the kit; none in a runtime without a UI.</summary>
    private static WorldMapHudController? BuildHud(EngineRuntime runtime)
    {
        if (UiSystem.Of(runtime) is not { } ui)
            return null;
        var holder = new SceneObject("WorldMapUI", runtime);
        var document = holder.AddComponent<UiDocument>();
        document.Template = ui.Assets.LoadTemplate(TemplatePath);
        holder.AddComponent<UiKit>().kit = ui.Assets.LoadStyleSheet(KitSheetPath);
        return holder.AddComponent(new WorldMapHudController
        {
            mapStyleSheet = ui.Assets.LoadStyleSheet(MapSheetPath),
            starIcon = WorldMapArt.Star(new Color(1f, 0.8f, 0.3f, 1f)),
            shieldIcon = Icon(runtime, "shield") ?? WorldMapArt.Dot(new Color(0.55f, 0.85f, 1f, 1f)),
            onlineIcon = WorldMapArt.Dot(new Color(0.5f, 0.9f, 0.65f, 1f)),
            lastSeenIcon = WorldMapArt.Dot(new Color(0.6f, 0.64f, 0.72f, 1f)),
            homeIcon = Icon(runtime, "home") ?? WorldMapArt.Dot(new Color(0.36f, 0.78f, 0.92f, 1f)),
            ranksIcon = WorldMapArt.Star(new Color(1f, 0.8f, 0.3f, 1f)),
            attackIcon = Icon(runtime, "attack") ?? WorldMapArt.Diamond(new Color(1f, 0.5f, 0.35f, 1f)),
            oreIcon = Icon(runtime, "regolith") ?? WorldMapArt.Dot(new Color(0.93f, 0.55f, 0.3f, 1f)),
            strengthIcon = Icon(runtime, "strength") ?? WorldMapArt.Diamond(new Color(0.9f, 0.36f, 0.32f, 1f)),
        });
    }

    /// <summary>A packaged icon, or null when it is not packaged (the HUD then takes one drawn in code).</summary>
    private static Sprite? Icon(EngineRuntime runtime, string name) => Packaged(runtime, IconFolder + name);

    /// <summary>A packaged picture, or null when it is not packaged (the scene then takes one drawn in code).</summary>
    private static Sprite? Packaged(EngineRuntime runtime, string path) =>
        runtime.Resources.Exists(path) ? runtime.Images.LoadSprite(path) : null;
}
