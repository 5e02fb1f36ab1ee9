namespace Kelvaris.Rules;

/// <summary>Receives every non-zero change of a balance or of experience, in the order it happens.</summary>
public interface IEconomyJournal
{
    void Record(LedgerEntry entry);
}
