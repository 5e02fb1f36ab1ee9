namespace Kelvaris.Buildings;

/// <summary>The tint state of a building view.</summary>
public enum BuildingVisualState
{
    Normal = 0,
    Selected = 1,
    PreviewValid = 2,
    PreviewInvalid = 3,
}
