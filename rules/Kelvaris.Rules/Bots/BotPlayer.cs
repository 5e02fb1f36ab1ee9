using Kelvaris.Persistence;
using Kelvaris.Rules;

namespace Kelvaris.Bots;

/// <summary>
/// Plays a bot's sessions on its saved state through the state engine's own commands, as a person would:
/// collect, build, upgrade, unlock, train and harvest. Keeps no state between calls.
/// </summary>
public class BotPlayer
{
    private const int FreeUnitCount = 5;

    public BotPlayer(GameCatalog catalog, StateEngine engine)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        ArgumentNullException.ThrowIfNull(engine);
        Catalog = catalog;
        Engine = engine;
    }

    public GameCatalog Catalog { get; }

    public StateEngine Engine { get; }

    /// <summary>The catalog's economy rules.</summary>
    public EconomyRules E => Catalog.Economy ?? new EconomyRules();

    /// <summary>
    /// Plays one session on the state, which is changed in place and first migrated, as a saved state is where
    /// it is loaded; the journal receives every ledger entry. Returns every command applied, in order, with its
    /// result, refused ones included.
    /// </summary>
    public List<BotAction> PlaySession(GameStateDto state, BotTraits traits, BotSession session,
        DateTime nextSessionStart, IEconomyJournal? journal)
    {
        ArgumentNullException.ThrowIfNull(state);
        ArgumentNullException.ThrowIfNull(traits);
        SaveMigration.Upgrade(state, Engine.Catalog);
        return new BotSessionRun(this, state, traits, session, journal).Play(BotTime.AsUtc(nextSessionStart));
    }

    /// <summary>
    /// How many of the unit the balances pay for, keeping 150 of the soft currency back; never below 0,
    /// and 5 for a unit whose cost has no positive line.
    /// </summary>
    internal static int AffordableCount(StateEngine engine, GameStateDto state, UnitInfo unit)
    {
        long? fewest = null;
        foreach (var line in unit.Cost ?? [])
        {
            if (line is null || line.Amount <= 0)
                continue;
            long balance = StateEngine.Balance(state, line.Currency);
            if (string.Equals(line.Currency, engine.Catalog.Economy?.SoftCurrency, StringComparison.Ordinal))
                balance -= BotSessionRun.SoftReserve;
            var count = balance / line.Amount;
            fewest = fewest is null ? count : Math.Min(fewest.Value, count);
        }

        return fewest is null ? FreeUnitCount : (int)Math.Clamp(fewest.Value, 0, int.MaxValue);
    }

    /// <summary>
    /// The longest harvest mode that ends within the span; mode 0 when none does. A mode replaces the one
    /// chosen so far, mode 0 at first, only when it lasts at least as long.
    /// </summary>
    internal static int HarvestModeFor(HarvestRules? rules, TimeSpan span)
    {
        var mode = 0;
        if (rules is null || rules.Count == 0)
            return mode;
        var chosen = rules.Duration(0);
        for (var i = 0; i < rules.Count; i++)
        {
            var duration = rules.Duration(i);
            if (duration <= span && duration >= chosen)
            {
                mode = i;
                chosen = duration;
            }
        }

        return mode;
    }
}
