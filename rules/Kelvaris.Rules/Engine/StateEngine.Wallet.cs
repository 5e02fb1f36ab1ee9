using Kelvaris.Persistence;

namespace Kelvaris.Rules;

public partial class StateEngine
{
    public static int Balance(GameStateDto state, string? currency)
    {
        if (currency is null || state.Balances is null)
            return 0;
        return state.Balances.TryGetValue(currency, out var balance) ? balance : 0;
    }

    public int Soft(GameStateDto state) => Balance(state, E?.SoftCurrency);

    public int Premium(GameStateDto state) => Balance(state, E?.PremiumCurrency);

    /// <summary>Stores the value clamped to 0 … 2147483647; a null currency stores nothing.</summary>
    public static void SetBalance(GameStateDto state, string? currency, long value)
    {
        if (currency is null)
            return;
        state.Balances ??= new Dictionary<string, int>();
        state.Balances[currency] = (int)Math.Clamp(value, 0, int.MaxValue);
    }

    /// <summary>
    /// The base storage plus the storage bonus of every known building at its working level, so a
    /// building under its first construction adds nothing and one being upgraded its previous level's.
    /// </summary>
    public int StorageCapacity(GameStateDto state)
    {
        long total = Catalog.Rules?.BaseStorage ?? 0;
        foreach (var building in state.Buildings ?? [])
        {
            if (building is null)
                continue;
            var level = WorkingLevel(building);
            if (level > 0 && DefinitionOf(building) is { } definition)
                total += definition.StorageBonusAt(level);
        }

        return (int)Math.Min(total, int.MaxValue);
    }

    /// <summary>
    /// Whether the balances cover the cost taken <paramref name="times"/> times. Lines of one currency
    /// are summed first, so a price that names a currency twice is judged on its whole amount.
    /// </summary>
    public bool CanAfford(GameStateDto state, IReadOnlyList<CostItem?>? cost, int times)
    {
        if (cost is null || times <= 0)
            return false;
        foreach (var line in cost)
        {
            if (line is null || line.Amount < 0 || Catalog.Currency(line.Currency) is null)
                return false;
        }

        foreach (var line in Content.Add(cost, null))
        {
            if (Balance(state, line.Currency) < (long)times * line.Amount)
                return false;
        }

        return true;
    }

    /// <summary>
    /// Takes the cost <paramref name="times"/> times, one ledger entry per currency (lines of one currency
    /// merged). Affordability is the caller's test; a balance never goes below 0, and the entry records
    /// what was really taken.
    /// </summary>
    public void Spend(GameStateDto state, IReadOnlyList<CostItem?>? cost, int times, IEconomyJournal? journal, string reason,
        string refText)
    {
        foreach (var line in Content.Add(cost, null))
        {
            var amount = (long)times * line.Amount;
            if (amount != 0)
                Change(state, line.Currency, -amount, journal, reason, refText);
        }
    }

    /// <summary>
    /// Credits a known currency and returns what was really credited: a capped currency only up to the
    /// storage capacity when <paramref name="capped"/>, and never past 2147483647.
    /// </summary>
    public long Gain(GameStateDto state, string? currency, long amount, bool capped, IEconomyJournal? journal,
        string reason, string refText)
    {
        if (amount <= 0)
            return 0;
        amount = Math.Min(amount, RoomFor(state, currency, capped));
        return amount > 0 ? Change(state, currency, amount, journal, reason, refText) : 0;
    }

    public void GainAll(GameStateDto state, IReadOnlyList<CostItem?>? lines, bool capped, IEconomyJournal? journal,
        string reason, string refText)
    {
        foreach (var line in lines ?? [])
        {
            if (line is not null)
                Gain(state, line.Currency, line.Amount, capped, journal, reason, refText);
        }
    }

    /// <summary><see cref="Gain"/> for callers outside the engine, such as battle loot.</summary>
    public long Grant(GameStateDto state, string? currency, long amount, bool capped, IEconomyJournal? journal,
        string reason, string refText) =>
        Gain(state, currency, amount, capped, journal, reason, refText);

    /// <summary>Takes up to <paramref name="amount"/>, never more than the balance; returns what was taken.</summary>
    public long Take(GameStateDto state, string? currency, long amount, IEconomyJournal? journal, string reason,
        string refText)
    {
        if (amount <= 0)
            return 0;
        var taken = Math.Min(Balance(state, currency), amount);
        if (taken <= 0)
            return 0;
        return -Change(state, currency, -taken, journal, reason, refText);
    }

    // Applies a change through the clamp and records the change that really happened, so the journal
    // always adds up to the stored balances. Returns that change.
    private static long Change(GameStateDto state, string? currency, long delta, IEconomyJournal? journal,
        string reason, string refText)
    {
        if (currency is null)
            return 0;
        var before = Balance(state, currency);
        SetBalance(state, currency, before + delta);
        var after = Balance(state, currency);
        var real = (long)after - before;
        if (real != 0)
        {
            journal?.Record(new LedgerEntry
            {
                Currency = currency,
                Delta = real,
                Balance = after,
                Reason = reason,
                Ref = refText,
            });
        }

        return real;
    }
}
