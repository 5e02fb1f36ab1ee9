/*
 * Groups buildings; BuildingDefinition lowercases a member's name into the category id, so
 * renaming one changes that id.
 */
namespace Kelvaris.Buildings;

public enum BuildingCategoryKind
{
    Core = 0,
    Economy = 1,
    Military = 2,
    Defense = 3,
}
