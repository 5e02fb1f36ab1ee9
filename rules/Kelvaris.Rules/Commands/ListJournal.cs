namespace Kelvaris.Rules;

/// <summary>A journal that keeps its entries in a list.</summary>
public class ListJournal : IEconomyJournal
{
    public List<LedgerEntry> Entries = new();

    public void Record(LedgerEntry? entry)
    {
        if (entry is not null)
            Entries.Add(entry);
    }
}
