namespace Kelvaris.Server.Accounts;

/// <summary>
/// The locks of two accounts, always taken in the order of their player ids, so that two requests that each
/// need both (an attack and a counter-attack) can never wait on each other.
/// </summary>
internal readonly struct AccountLocks : IDisposable
{
    private readonly object _first;
    private readonly object? _second;

    private AccountLocks(object first, object? second)
    {
        _first = first;
        _second = second;
    }

    public static AccountLocks Hold(PlayerAccount a, PlayerAccount b)
    {
        if (ReferenceEquals(a, b))
        {
            Monitor.Enter(a.Gate);
            return new AccountLocks(a.Gate, null);
        }

        var (first, second) = string.CompareOrdinal(a.PlayerId, b.PlayerId) < 0 ? (a, b) : (b, a);
        Monitor.Enter(first.Gate);
        try
        {
            Monitor.Enter(second.Gate);
        }
        catch
        {
            Monitor.Exit(first.Gate);
            throw;
        }

        return new AccountLocks(first.Gate, second.Gate);
    }

    public void Dispose()
    {
        if (_second is not null)
            Monitor.Exit(_second);
        Monitor.Exit(_first);
    }
}
