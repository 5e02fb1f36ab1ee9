namespace Kelvaris.Engine.Http;

/// <summary>The outcome of an exchange: the status, the response text and headers, or the kind of failure.</summary>
public sealed class HttpReply
{
    private static readonly IReadOnlyDictionary<string, string> NoHeaders =
        new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);

    internal HttpReply(long status, string? text, IReadOnlyDictionary<string, string>? headers, HttpFailure failure, string? error)
    {
        Status = status;
        Text = text;
        Headers = headers ?? NoHeaders;
        Failure = failure;
        Error = error;
    }

    /// <summary>The HTTP status code; 0 when no status arrived.</summary>
    public long Status { get; }

    /// <summary>The response body as text (empty for an empty body); null when none was received.</summary>
    public string? Text { get; }

    /// <summary>Response headers by name, without case; repeated headers joined with ", ".</summary>
    public IReadOnlyDictionary<string, string> Headers { get; }

    public HttpFailure Failure { get; }

    /// <summary>The transport's error text for a failure; null otherwise.</summary>
    public string? Error { get; }

    public bool IsFailure => Failure != HttpFailure.None;

    /// <summary>Whether a reply arrived whole with a status from 200 to 299.</summary>
    public bool IsSuccessStatus => Failure == HttpFailure.None && Status is >= 200 and <= 299;

    public string? Header(string name) => Headers.TryGetValue(name, out var value) ? value : null;

    internal static HttpReply Failed(HttpFailure failure, string error, long status = 0) => new(status, null, null, failure, error);
}
