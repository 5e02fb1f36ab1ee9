/*
 * Adds the reward flights and the level-up panel as components of the home HUD's object. The HUD
 * has to be built first, because Build looks for its object by name and throws when the scene has
 * none.
 */
using Kelvaris.Engine.Runtime;
using Kelvaris.Engine.UI;

namespace Kelvaris.UI;

/// <summary>The level-up panel and the reward flights, added to the home scene's UI object after its HUD.</summary>
public static class LevelUpHud
{
    public const string SheetPath = "ui/levelup.css";
    public const string XpIcon = "Art/Icons/xp";

    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var runtime = EngineRuntime.RequireCurrent();
        // Looks only at root objects, so a HUD object nested under another is not found.
        var holder = scene.Roots.FirstOrDefault(o => o.Name == HomeHud.ObjectName)
            ?? throw new InvalidOperationException($"The scene has no \"{HomeHud.ObjectName}\"; build the HUD first.");
        var sheet = runtime.Resources.Load<StyleSheet>(SheetPath);
        holder.AddComponent(new RewardFlyController { xpIcon = runtime.Images.LoadSprite(XpIcon) });
        holder.AddComponent(new LevelUpPanelController { styleSheet = sheet });
    }
}
