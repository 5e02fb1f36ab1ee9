namespace Kelvaris.Server.Accounts;

/// <summary>A reply as it was sent, kept under the idempotency key of its request.</summary>
internal sealed class StoredReply
{
    public string Key = "";

    /// <summary>The request's method and path: a key answers only a repeat of the same request.</summary>
    public string Route = "";

    public int Status;
    public string Body = "";
    public DateTime AtUtc;
}
