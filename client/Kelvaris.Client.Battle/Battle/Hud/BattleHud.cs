/*
 * Assembles the battle UI on one new scene object, loading the template and sheets by path from
 * the current runtime. The scene argument is only checked for null; the object is created through
 * the runtime.
 */
using Kelvaris.Audio;
using Kelvaris.Engine.Runtime;
using Kelvaris.Engine.UI;

namespace Kelvaris.UI;

/// <summary>The battle scene's UI: the document with the shared kit, the HUD with its sheet, and the battle's sounds.</summary>
public static class BattleHud
{
    public const string ObjectName = "Battle UI";
    public const string TemplatePath = "ui/battle-hud.ui.xml";
    public const string SheetPath = "ui/battle-hud.css";
    public const string KitPath = "ui/kit.css";

    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var runtime = EngineRuntime.RequireCurrent();
        var resources = runtime.Resources;
        var holder = new SceneObject(ObjectName, runtime);
        holder.AddComponent<UiDocument>().Template = resources.Load<UiTemplate>(TemplatePath);
        holder.AddComponent<UiKit>().kit = resources.Load<StyleSheet>(KitPath);
        // The document is added earlier because the controller looks it up on this same object
        // when enabled and sets nothing up without its root.
        holder.AddComponent(new BattleHudController { battleStyleSheet = resources.Load<StyleSheet>(SheetPath) });
        holder.AddComponent<AudioHooksBattle>();
    }
}
