using Kelvaris.Engine.Runtime;
using Kelvaris.Engine.UI;

namespace Kelvaris.UI;

/// <summary>
/// The home scene's screens, added after the base: the UI document with the shared kit, its safe area and the HUD
/// with its sheet and icons. The windows that the HUD opens join this object as their controllers arrive.
/// </summary>
public static class HomeHud
{
    public const string ObjectName = "Home UI";
    public const string TemplatePath = "ui/home-hud.ui.xml";
    public const string SheetPath = "ui/home-hud.css";
    public const string KitPath = "ui/kit.css";
    public const string DronesIcon = "Art/Icons/drones";
    public const string AttackIcon = "Art/Icons/attack";
    public const string ReportsIcon = "Art/Icons/reports";
    public const string ShieldIcon = "Art/Icons/shield";
    public const string SettingsIcon = "Art/Icons/settings";

    public static void Build(Scene scene) => Build(scene, null);

    /// <summary>As <see cref="Build(Scene)"/> on another template than the shipped one (null: the shipped one).</summary>
    public static void Build(Scene scene, UiTemplate? template)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var runtime = EngineRuntime.RequireCurrent();
        var resources = runtime.Resources;
        var holder = new SceneObject(ObjectName, runtime);
        holder.AddComponent<UiDocument>().Template = template ?? resources.Load<UiTemplate>(TemplatePath);
        holder.AddComponent<UiKit>().kit = resources.Load<StyleSheet>(KitPath);
        var sprites = runtime.Images;
        holder.AddComponent(new HudController
        {
            styleSheet = resources.Load<StyleSheet>(SheetPath),
            droneIcon = sprites.LoadSprite(DronesIcon),
            mapIcon = sprites.LoadSprite(AttackIcon),
            reportIcon = sprites.LoadSprite(ReportsIcon),
            shieldIcon = sprites.LoadSprite(ShieldIcon),
            settingsIcon = sprites.LoadSprite(SettingsIcon),
        });
        var document = holder.GetComponent<UiDocument>()!;
        SettingsPanelController.AddTo(document);
        ShopPanelController.AddTo(document);
        ReportsPanelController.AddTo(document);
        ProfilePanelController.AddTo(document);
    }
}
