using System.Globalization;
using Kelvaris.Rules;

namespace Kelvaris.Battle;

/// <summary>Whether a setup can make a battle the player can fight and see; a value, never an exception.</summary>
public static class BattleSetupCheck
{
    /// <summary>What makes the setup unusable, in English for the log; null when it can be fought.</summary>
    public static string? Problem(BattleSetup setup, GameCatalog catalog)
    {
        ArgumentNullException.ThrowIfNull(setup);
        ArgumentNullException.ThrowIfNull(catalog);
        if (setup.Config is not { TickSeconds: > 0f })
            return "no configuration";
        if (setup.StrikeForce is null)
            return "no strike force";
        if (setup.Stats is null || setup.Stats.Values.Any(s => s is null))
            return "no unit stats";
        if (setup.Buildings is not { Count: > 0 } buildings)
            return "no buildings";
        foreach (var building in buildings)
        {
            if (building is null)
                return "an empty building";
            if (building.MaxHp <= 0)
                return string.Format(CultureInfo.InvariantCulture, "building {0} has no hit points", building.Id);
            if (catalog.Building(building.DefinitionId) is null)
                return string.Format(CultureInfo.InvariantCulture, "building {0} is of an unknown kind \"{1}\"", building.Id, building.DefinitionId);
        }

        return null;
    }
}
