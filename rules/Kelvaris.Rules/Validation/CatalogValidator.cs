using System.Globalization;
using System.Text.RegularExpressions;

namespace Kelvaris.Rules;

/// <summary>
/// Checks a whole catalog before the game uses it. Every problem becomes one line of English text,
/// in a fixed order; an empty list means the catalog is valid. Nothing here throws for a malformed
/// catalog: null entries are reported once and skipped by every other check.
/// </summary>
public static partial class CatalogValidator
{
    /// <summary>
    /// Content ids: a lower-case ASCII letter, then lower-case letters, digits and underscores.
    /// Anchored with \z so that the whole text must match (a "$" would also accept a trailing line feed).
    /// </summary>
    public const string IdPattern = @"^[a-z][a-z0-9_]*\z";

    [GeneratedRegex(IdPattern)]
    private static partial Regex IdRegex();

    public static List<string> Validate(GameCatalog? catalog)
    {
        var errors = new List<string>();
        if (catalog is null)
        {
            errors.Add("catalog is null");
            return errors;
        }

        if (catalog.Version != GameCatalog.CurrentVersion)
            errors.Add(Format("catalog version {0}, expected {1}", catalog.Version, GameCatalog.CurrentVersion));

        CheckCurrencies(catalog, errors);

        var economy = catalog.Economy;
        if (economy is null)
        {
            errors.Add("economy missing");
            return errors;
        }

        CheckEconomyCurrencies(catalog, economy, errors);
        var unitIds = CheckUnits(catalog, errors);
        var buildingIds = new HashSet<string>(StringComparer.Ordinal);
        int stations = CheckBuildings(catalog, unitIds, buildingIds, errors);
        if (stations != 1)
            errors.Add(Format("expected exactly one station, found {0}", stations));
        CheckUntrainedUnits(catalog, errors);
        CheckStartRules(catalog, errors);
        ValidateEconomy(catalog, economy, errors);
        CheckAliases(catalog, unitIds, buildingIds, errors);
        return errors;
    }

    public static void CheckId(string kind, string? id, ISet<string> seen, List<string> errors)
    {
        if (string.IsNullOrEmpty(id))
        {
            errors.Add(kind + " without id");
            return;
        }
        if (!IdRegex().IsMatch(id))
            errors.Add(kind + " '" + id + "': id must be lower_snake_case");
        if (!seen.Add(id))
            errors.Add(kind + " '" + id + "': duplicate id");
    }

    public static void CheckWeapon(string owner, WeaponInfo? weapon, List<string> errors)
    {
        if (weapon is null)
        {
            errors.Add(owner + ": no weapon");
            return;
        }
        if (weapon.Damage < 0)
            errors.Add(owner + ": weapon damage < 0");
        if (weapon.Range <= 0)
            errors.Add(owner + ": weapon range <= 0");
        if (weapon.Interval <= 0)
            errors.Add(owner + ": weapon interval <= 0");
    }

    public static void CheckCost(GameCatalog catalog, string owner, IEnumerable<CostItem?>? cost, List<string> errors)
    {
        if (cost is null)
            return;
        foreach (var line in cost)
        {
            if (line is null || line.Amount < 0)
                errors.Add(owner + ": negative or empty cost line");
            else if (catalog.Currency(line.Currency) is null)
                errors.Add(owner + ": unknown currency '" + line.Currency + "'");
        }
    }

    private static string Format(string format, params object?[] args) =>
        string.Format(CultureInfo.InvariantCulture, format, args);
}
