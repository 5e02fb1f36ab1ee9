using Kelvaris.Buildings;
using Kelvaris.Content;
using Kelvaris.Engine.Runtime;
using Kelvaris.Engine.UI;
using Kelvaris.Input;

namespace Kelvaris.UI;

/// <summary>
/// The home scene's menus, added after the HUD on a document of their own beneath it: the build drawer, the building
/// menu and the badges over the buildings, with their sheet and icons.
/// </summary>
public static class HomeMenus
{
    public const string ObjectName = "Home Menus";
    public const string TemplatePath = "ui/home-menus.ui.xml";
    public const string SheetPath = "ui/home-menus.css";
    public const string CatalogPath = "Buildings/BuildingCatalog";
    public const string BuildIcon = "Art/Icons/build";
    public const string EconomyIcon = "Art/Icons/tab_economy";
    public const string MilitaryIcon = "Art/Icons/tab_military";
    public const string DefenceIcon = "Art/Icons/tab_defence";

    // Beneath the HUD's document, so its toasts stay on top of the drawer and the badges.
    public const int SortingOrder = -10;

    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var runtime = EngineRuntime.RequireCurrent();
        var resources = runtime.Resources;
        var sprites = runtime.Images;
        var holder = new SceneObject(ObjectName, runtime);
        var document = holder.AddComponent<UiDocument>();
        document.Template = resources.Load<UiTemplate>(TemplatePath);
        document.SortingOrder = SortingOrder;
        holder.AddComponent<UiKit>().kit = resources.Load<StyleSheet>(HomeHud.KitPath);
        // Presses on the drawer, the menu and the panels belong to the UI, not to the map beneath.
        if (runtime.Scenes.FindFirst<PointerInputService>() is { uiDocument: null } pointer)
            pointer.uiDocument = document;
        holder.AddComponent(new BuildingOverlayController());
        holder.AddComponent(new BuildingMenuController());
        holder.AddComponent(new BuildMenuController
        {
            catalog = ContentAssets.Current?.Load<BuildingCatalog>(CatalogPath),
            styleSheet = resources.Load<StyleSheet>(SheetPath),
            buildIcon = sprites.LoadSprite(BuildIcon),
            economyIcon = sprites.LoadSprite(EconomyIcon),
            militaryIcon = sprites.LoadSprite(MilitaryIcon),
            defenceIcon = sprites.LoadSprite(DefenceIcon),
        });
    }
}
