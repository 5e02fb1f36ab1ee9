/*
 * Holds the category strings that catalog buildings carry; a new constant joins the list only when
 * added to All by hand.
 */
using System.Collections.ObjectModel;

namespace Kelvaris.Rules;

public static class BuildingCategory
{
    public const string Core = "core";
    public const string Economy = "economy";
    public const string Military = "military";
    public const string Defense = "defense";

    public static readonly ReadOnlyCollection<string> All = Array.AsReadOnly([Core, Economy, Military, Defense]);
}
