namespace Kelvaris.UI;

/// <summary>A window that the home HUD opens; the HUD builds its element tree ahead of use.</summary>
public interface IHudWindow
{
    /// <summary>Builds the window's element tree unless it exists, so that opening it later does not stall a frame.</summary>
    void Prewarm();
}

/// <summary>The profile window, opened from the profile badge.</summary>
public interface IProfileWindow : IHudWindow
{
    void Open();
}

/// <summary>The settings window, opened from the settings button.</summary>
public interface ISettingsWindow : IHudWindow
{
    void Open();
}

/// <summary>The shop, opened from a currency chip's plus button on that currency.</summary>
public interface IShopWindow : IHudWindow
{
    void Open(string currencyId);
}

/// <summary>The reports window, opened from the reports button; it clears the badge through <see cref="HudController.ApplyStatus"/>.</summary>
public interface IReportsWindow : IHudWindow
{
    void Open();
}
