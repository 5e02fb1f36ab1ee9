using Kelvaris.Engine.Runtime;
using Kelvaris.Engine.UI;
using Kelvaris.Input;

namespace Kelvaris.UI;

/// <summary>
/// The home scene's side panels, added after the HUD: their UI document with the shared kit and the army, drone hub,
/// expansion and harvest panels sharing one sheet. The document sits under the HUD's so that toasts stay on top.
/// </summary>
public static class HomePanels
{
    public const string ObjectName = "Home Panels";
    public const string TemplatePath = "ui/home-panels.ui.xml";
    public const string SheetPath = "ui/home-panels.css";
    // Beneath the menus, so the open build drawer covers the army summary; the HUD's toasts stay above both.
    public const int SortingOrder = -20;

    public static void Build(Scene scene) => Build(scene, null);

    /// <summary>As <see cref="Build(Scene)"/> on another template than the shipped one (null: the shipped one).</summary>
    public static void Build(Scene scene, UiTemplate? template)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var runtime = EngineRuntime.RequireCurrent();
        var resources = runtime.Resources;
        var sheet = resources.Load<StyleSheet>(SheetPath);
        var holder = new SceneObject(ObjectName, runtime);
        var document = holder.AddComponent<UiDocument>();
        document.SortingOrder = SortingOrder;
        document.Template = template ?? resources.Load<UiTemplate>(TemplatePath);
        // Every document shares the one panel, so a tap on any panel or the HUD stops short of the map.
        if (runtime.Scenes.FindFirst<PointerInputService>() is { uiDocument: null } pointer)
            pointer.uiDocument = document;
        holder.AddComponent<UiKit>().kit = resources.Load<StyleSheet>(HomeHud.KitPath);
        holder.AddComponent(new ArmyPanelController { styleSheet = sheet });
        holder.AddComponent(new DroneHubPanelController { styleSheet = sheet });
        holder.AddComponent(new ExpansionPanelController { styleSheet = sheet });
        holder.AddComponent(new HarvestPanelController { styleSheet = sheet });
    }
}
