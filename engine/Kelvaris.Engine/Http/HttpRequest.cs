namespace Kelvaris.Engine.Http;

/// <summary>One HTTP request: method, absolute http or https address, an optional raw body with its content type, headers and a time-out.</summary>
public sealed class HttpRequest
{
    private readonly List<KeyValuePair<string, string>> _headers = new();

    public HttpRequest(string method, string url)
    {
        ArgumentException.ThrowIfNullOrEmpty(method);
        Method = method;
        Url = url ?? throw new ArgumentNullException(nameof(url));
    }

    public string Method { get; }

    public string Url { get; }

    public byte[]? Body { get; set; }

    public string? ContentType { get; set; }

    /// <summary>Whole seconds before the exchange is given up as a connection failure; 0 or less waits without limit.</summary>
    public int TimeoutSeconds { get; set; }

    public IReadOnlyList<KeyValuePair<string, string>> Headers => _headers;

    /// <summary>Sets a header, replacing an earlier value of the same name (names compare without case).</summary>
    public HttpRequest SetHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(value);
        _headers.RemoveAll(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase));
        _headers.Add(new KeyValuePair<string, string>(name, value));
        return this;
    }
}
