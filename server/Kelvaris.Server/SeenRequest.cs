namespace Kelvaris.Server;

/// <summary>
/// A request as it reached the server, for tests that check what a client sends: the request target exactly
/// as it came on the wire (path and query, still escaped), the headers and the body text.
/// </summary>
public sealed record SeenRequest(string Method, string Target, IReadOnlyDictionary<string, string> Headers, string Body)
{
    public string? Header(string name) => Headers.TryGetValue(name, out var value) ? value : null;
}
