using System.Diagnostics.CodeAnalysis;
using Kelvaris.Rules;

namespace Kelvaris.Persistence;

/// <summary>
/// Brings a stored or received state of an older schema, or with missing parts, to the current
/// schema in place, and replaces content ids given under an alias. A second run changes nothing.
/// </summary>
public static class SaveMigration
{
    /// <summary>
    /// True for a state written by a newer schema than this library knows. Such a state is left
    /// untouched by <see cref="Upgrade"/>; callers refuse to cache or adopt it.
    /// </summary>
    public static bool IsFromNewerSchema(GameStateDto? state) =>
        state is not null && state.SchemaVersion > GameStateDto.CurrentSchemaVersion;

    /// <summary>
    /// True for a state of the current schema that has every part the migration would add (no list or map missing,
    /// no legacy wallet, a level and a next uid), read from its fields alone: no list is walked, nothing allocated.
    /// The tick's fast path; a loaded or received state still goes through <see cref="Upgrade"/>, which also mends
    /// the entries of its lists.
    /// </summary>
    public static bool IsCurrent(GameStateDto state)
    {
        ArgumentNullException.ThrowIfNull(state);
        return state.SchemaVersion == GameStateDto.CurrentSchemaVersion
            && state is { Buildings: not null, Army: not null, UnlockedZones: not null, Balances: not null }
            && state is { PendingLevelUps: not null, BuildXpAwards: not null, Wallet: null, Level: >= 1, NextUid: >= 1 };
    }

    /// <summary>
    /// Migrates the state in place and returns it. A null state or catalog, or a state of a newer
    /// schema (see <see cref="IsFromNewerSchema"/>), is returned unchanged.
    /// </summary>
    [return: NotNullIfNotNull(nameof(state))]
    public static GameStateDto? Upgrade(GameStateDto? state, GameCatalog? catalog)
    {
        if (state is null || catalog is null || IsFromNewerSchema(state))
            return state;

        DropNullEntries(state);
        ShiftCellsOffTheCore(state, catalog);
        state.UnlockedZones ??= new List<string>();
        ResetProgressOfOldSchemas(state);
        if (state.Level < 1)
            state.Level = 1;
        state.Army ??= new List<UnitCountDto>();
        AssignUids(state);
        MoveLegacyWallet(state, catalog);
        state.PendingLevelUps ??= new List<int>();
        state.BuildXpAwards ??= new Dictionary<string, int>();
        RepairBuildings(state);
        ResolveAliases(state, catalog);
        state.SchemaVersion = GameStateDto.CurrentSchemaVersion;
        return state;
    }

    // Every later step and every engine loop walks these lists; a null entry in any of them would throw.
    private static void DropNullEntries(GameStateDto state)
    {
        state.Buildings ??= new List<BuildingDto>();
        state.Buildings.RemoveAll(building => building is null);
        state.Army?.RemoveAll(entry => entry is null);
        foreach (var building in state.Buildings)
            building.Training?.RemoveAll(batch => batch is null);
    }

    // Up to schema 2 cells were counted from the core's corner and zones were laid out differently.
    private static void ShiftCellsOffTheCore(GameStateDto state, GameCatalog catalog)
    {
        if (state.SchemaVersion > 2)
            return;
        // A catalog without a territory uses the default layout, as a document without one would.
        var territory = catalog.Territory ?? new TerritoryInfo();
        foreach (var building in state.Buildings)
        {
            building.X += territory.CoreX;
            building.Y += territory.CoreY;
        }
        state.UnlockedZones = new List<string>();
        state.SchemaVersion = 3;
    }

    // Up to schema 4 experience and harvests followed other rules and cannot be carried over.
    private static void ResetProgressOfOldSchemas(GameStateDto state)
    {
        if (state.SchemaVersion > 4)
            return;
        state.Xp = 0;
        state.Level = 1;
        foreach (var building in state.Buildings)
        {
            building.HarvestMode = -1;
            building.HarvestStartedUtc = null;
        }
    }

    // Unset uids and later holders of a uid already taken get fresh ones, so every building is
    // addressable and no two share cells through one identity.
    private static void AssignUids(GameStateDto state)
    {
        var highest = 0;
        foreach (var building in state.Buildings)
            highest = Math.Max(highest, building.Uid);
        if (state.NextUid <= highest)
            state.NextUid = highest + 1;
        if (state.NextUid < 1)
            state.NextUid = 1;

        var taken = new HashSet<int>();
        foreach (var building in state.Buildings)
        {
            if (building.Uid > 0 && taken.Add(building.Uid))
                continue;
            building.Uid = state.NextUid++;
            taken.Add(building.Uid);
        }
    }

    // Old saves kept balances as an array: two soft-currency slots and one premium slot.
    private static void MoveLegacyWallet(GameStateDto state, GameCatalog catalog)
    {
        state.Balances ??= new Dictionary<string, int>();
        var wallet = state.Wallet;
        state.Wallet = null;
        if (wallet is null || wallet.Length == 0)
            return;

        var economy = catalog.Economy ?? new EconomyRules();
        var soft = (long)WalletSlot(wallet, 0) + WalletSlot(wallet, 1);
        Credit(state.Balances, economy.SoftCurrency, soft);
        Credit(state.Balances, economy.PremiumCurrency, WalletSlot(wallet, 2));
    }

    private static int WalletSlot(int[] wallet, int index) =>
        index < wallet.Length ? Math.Max(0, wallet[index]) : 0;

    private static void Credit(Dictionary<string, int> balances, string? currency, long amount)
    {
        if (string.IsNullOrEmpty(currency))
            return;
        var sum = balances.GetValueOrDefault(currency) + amount;
        balances[currency] = (int)Math.Min(sum, int.MaxValue);
    }

    private static void RepairBuildings(GameStateDto state)
    {
        foreach (var building in state.Buildings)
        {
            if (building.Level < 1)
                building.Level = 1;
            building.Training ??= new List<TrainingBatchDto>();
            if (building.HarvestLeft < 0)
                building.HarvestLeft = 0;
            // Timers refuse negative durations; a running timer of 0 seconds is simply done.
            if (building.BuildSeconds < 0)
                building.BuildSeconds = 0;
            if (building.JobSeconds < 0)
                building.JobSeconds = 0;
        }
    }

    private static void ResolveAliases(GameStateDto state, GameCatalog catalog)
    {
        foreach (var building in state.Buildings)
        {
            building.DefinitionId = catalog.Resolve(building.DefinitionId);
            foreach (var batch in building.Training)
                batch.UnitId = catalog.Resolve(batch.UnitId);
        }
        state.Army = MergedArmy(state.Army, catalog);
    }

    // Entries whose ids resolve to the same unit merge where the first of them stood.
    private static List<UnitCountDto> MergedArmy(List<UnitCountDto> army, GameCatalog catalog)
    {
        var merged = new List<UnitCountDto>(army.Count);
        foreach (var entry in army)
        {
            var unitId = catalog.Resolve(entry.UnitId);
            var existing = merged.Find(kept => string.Equals(kept.UnitId, unitId, StringComparison.Ordinal));
            if (existing is not null)
                existing.Count += entry.Count;
            else
                merged.Add(new UnitCountDto { UnitId = unitId, Count = entry.Count });
        }
        return merged;
    }
}
