using Kelvaris.Buildings;
using Kelvaris.Engine.Logging;
using Kelvaris.Engine.UI;
using Kelvaris.Localization;

namespace Kelvaris.UI;

/// <summary>The side panels beside the base show and hide by the class "visible"; the sheet gives their look.</summary>
public static class SidePanel
{
    public const string VisibleClass = "visible";

    public static void SetVisible(UiElement? panel, bool visible) => SetClass(panel, VisibleClass, visible);

    public static bool IsVisible(UiElement? panel) => panel is not null && panel.HasClass(VisibleClass);

    /// <summary>The building's name in the current language.</summary>
    public static string Name(Building building) => Loc.Building(building.Definition.Id ?? "", building.Definition.DisplayName);

    /// <summary>The building's name and level, as a panel title.</summary>
    public static string NameLevel(Building building) => Loc.Format("build.name_level", Name(building), building.Level);

    /// <summary>Shows a refused command on the HUD's toast line; a scene without a HUD only logs it.</summary>
    public static void ShowRefusal(HudController? hud, string panel, string? code)
    {
        if (hud is { IsAlive: true })
            hud.ShowRefusal(code ?? "");
        else
            Log.Info(panel + ": refused (" + code + "), no HUD to show it");
    }

    /// <summary>Gives the element the class exactly when <paramref name="on"/> holds.</summary>
    public static void SetClass(UiElement? element, string className, bool on)
    {
        if (element is null)
            return;
        if (on)
            element.AddClass(className);
        else
            element.RemoveClass(className);
    }
}
