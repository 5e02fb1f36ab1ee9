using System.Collections;
using System.Globalization;
using System.Text.Json;
using Kelvaris.Content;
using Kelvaris.Engine.Http;
using Kelvaris.Engine.Runtime;
using Kelvaris.Rules;

namespace Kelvaris.Net;

/// <summary>
/// Talks to the game server: one call per endpoint, each a per-frame task that sends when it first runs and
/// hands its <see cref="Reply{T}"/> once to the completion callback on the main thread. Failures are values in
/// the reply, never exceptions. A reply with both timing headers feeds the server clock through
/// <see cref="ClockSampled"/> before its callback runs. A client with a <see cref="Renewal"/> takes its current token
/// at each call and, when the server refuses the token with a 401, has the sign-in renewed and sends the call once more.
/// </summary>
public sealed partial class ServerClient
{
    public const float DefaultTimeoutSeconds = 15f;

    public const string ReceivedHeader = "X-Server-Received";
    public const string SentHeader = "X-Server-Sent";

    /// <summary>The request header that makes a post of commands recognisable when it is sent again.</summary>
    public const string IdempotencyKeyHeader = "Idempotency-Key";

    public const string BadJsonPrefix = "bad json: ";
    public const string HttpErrorFormat = "HTTP {0}";

    /// <summary>The failure of a call whose id (from an earlier reply) is empty or would change the path.</summary>
    public const string BadIdError = "bad id";

    /// <summary>The failure of a call that would carry the token over plain HTTP to another machine.</summary>
    public const string InsecureTokenError = "refused: the token is only sent over https or to this machine";

    private const string JsonContentType = "application/json";

    private readonly string _baseUrl;
    private readonly EngineRuntime _runtime;
    private readonly Func<string> _contentHash;

    /// <summary>
    /// A client for the address (every trailing "/" removed) on the given runtime, else the current one. The content
    /// hash is the catalog's, read at each request, unless another source is given.
    /// </summary>
    public ServerClient(string baseUrl, EngineRuntime? runtime = null, Func<string>? contentHash = null)
    {
        ArgumentNullException.ThrowIfNull(baseUrl);
        _baseUrl = baseUrl.TrimEnd('/');
        _runtime = runtime ?? EngineRuntime.RequireCurrent();
        _contentHash = contentHash ?? (() => RuntimeCatalog.ContentHash);
    }

    /// <summary>Raised with (client sent, server received, server sent, client received), all UTC.</summary>
    public static event Action<DateTime, DateTime, DateTime, DateTime>? ClockSampled;

    /// <summary>
    /// The hash sent as "X-Content-Hash" when not empty: the catalog's (empty when it cannot load), so the first
    /// request of the run is what loads the catalog.
    /// </summary>
    public string ContentHash => _contentHash() ?? "";

    /// <summary>
    /// The wire's JSON rules, the same as the rules records they carry: fields by their exact names, nulls
    /// written, instants as UTC (text without a zone read as UTC), filled members replaced, unknown ones ignored.
    /// </summary>
    public static JsonSerializerOptions JsonSettings => RulesJson.Options;

    public string BaseUrl => _baseUrl;

    /// <summary>The bearer token; null until the owner sets it.</summary>
    public string? Token { get; set; }

    /// <summary>The shared renewal of the sign-in; null leaves a 401 to the caller.</summary>
    public ISignInRenewal? Renewal { get; set; }

    public float TimeoutSeconds { get; set; } = DefaultTimeoutSeconds;

    /// <summary>
    /// The server's own error code in a failed reply's text: its "error" member, or null when there is no
    /// text, it is not such an object, or the member is missing.
    /// </summary>
    public static string? ErrorOf<T>(Reply<T>? reply)
    {
        if (reply is null || string.IsNullOrEmpty(reply.Raw))
            return null;
        try
        {
            return JsonSerializer.Deserialize<ErrorBody>(reply.Raw, JsonSettings)?.error;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private IEnumerator Send<T>(string method, string path, object? body, bool bearer, Action<Reply<T>>? done, (string Name, string Value)? header = null)
    {
        var renewal = bearer ? Renewal : null;
        if (renewal is null)
        {
            yield return SendOnce(method, path, body, bearer, done, header);
            yield break;
        }

        // A renewal by another client since this one's token was set is taken before sending.
        if (renewal.Token.Length > 0)
            Token = renewal.Token;
        var stale = Token ?? string.Empty;
        Reply<T>? reply = null;
        yield return SendOnce<T>(method, path, body, bearer, r => reply = r, header);
        if (reply is { Status: 401 })
        {
            yield return renewal.Renew(stale);
            if (renewal.Token.Length > 0 && renewal.Token != stale)
            {
                Token = renewal.Token;
                yield return SendOnce<T>(method, path, body, bearer, r => reply = r, header);
            }
        }

        done?.Invoke(reply!);
    }

    private IEnumerator SendOnce<T>(string method, string path, object? body, bool bearer, Action<Reply<T>>? done, (string Name, string Value)? header)
    {
        var request = new HttpRequest(method, _baseUrl + path)
        {
            TimeoutSeconds = (int)Math.Ceiling(TimeoutSeconds),
        };
        if (body is not null)
        {
            request.Body = JsonSerializer.SerializeToUtf8Bytes(body, body.GetType(), JsonSettings);
            request.ContentType = JsonContentType;
        }

        request.SetHeader("Accept", JsonContentType);
        request.SetHeader("X-Client-Version", _runtime.App.Version);
        var contentHash = ContentHash;
        if (contentHash.Length > 0)
            request.SetHeader("X-Content-Hash", contentHash);
        if (header is { } extra)
            request.SetHeader(extra.Name, extra.Value);
        if (bearer && !string.IsNullOrEmpty(Token))
        {
            if (Uri.TryCreate(request.Url, UriKind.Absolute, out var address) && !ServerConfig.MayCarryToken(address))
            {
                done?.Invoke(new Reply<T> { IsNetworkError = true, Error = InsecureTokenError });
                yield break;
            }

            request.SetHeader("Authorization", "Bearer " + Token);
        }

        // The arrival is timed by the wall clock's monotonic timestamp: the device's clock may be set meanwhile.
        var wallClock = _runtime.WallClock;
        var sentUtc = wallClock.GetUtcNow().UtcDateTime;
        var sentStamp = wallClock.GetTimestamp();
        var operation = _runtime.Http.Send(request);
        yield return operation;

        var http = operation.Reply!;
        var receivedUtc = sentUtc + wallClock.GetElapsedTime(sentStamp);
        Sample(http, sentUtc, receivedUtc);
        done?.Invoke(ReplyOf<T>(http));
    }

    /// <summary>Delivers a refusal as the call's reply when its task runs; nothing is sent.</summary>
    private static IEnumerator Refuse<T>(string error, Action<Reply<T>>? done)
    {
        done?.Invoke(new Reply<T> { Error = error });
        yield break;
    }

    /// <summary>An id from an earlier reply as one escaped path segment; null when empty or a dot segment.</summary>
    internal static string? Segment(string? id) =>
        string.IsNullOrEmpty(id) || id is "." or ".." ? null : Uri.EscapeDataString(id);

    internal static Reply<T> ReplyOf<T>(HttpReply http)
    {
        var reply = new Reply<T> { Status = http.Status, Raw = http.Text };
        if (http.IsFailure)
        {
            reply.IsNetworkError = true;
            reply.Error = http.Error;
            return reply;
        }

        reply.Ok = http.Status is >= 200 and <= 299;
        if (!string.IsNullOrEmpty(reply.Raw))
        {
            try
            {
                reply.Body = JsonSerializer.Deserialize<T>(reply.Raw, JsonSettings);
            }
            catch (JsonException ex) when (reply.Ok)
            {
                reply.Ok = false;
                reply.Error = BadJsonPrefix + ex.Message;
            }
            catch (JsonException)
            {
                // A failure status keeps its "HTTP" text whatever its page holds; ErrorOf still reads the code.
            }
        }

        if (!reply.Ok && reply.Error is null)
            reply.Error = string.Format(CultureInfo.InvariantCulture, HttpErrorFormat, http.Status);
        return reply;
    }

    /// <summary>Both timing headers as UTC instants, or false; a header without a zone is UTC.</summary>
    internal static bool TryReadTiming(string? received, string? sent, out DateTime serverReceived, out DateTime serverSent)
    {
        serverSent = default;
        return UtcDateTimeConverter.TryParse(received, out serverReceived) && UtcDateTimeConverter.TryParse(sent, out serverSent);
    }

    private void Sample(HttpReply http, DateTime sentUtc, DateTime receivedUtc)
    {
        // A listener that throws is logged: a clock sample never keeps the reply from reaching its caller.
        if (TryReadTiming(http.Header(ReceivedHeader), http.Header(SentHeader), out var serverReceived, out var serverSent))
        {
            Kelvaris.Core.EventHandlers.RaiseEach(_runtime.Logger, nameof(ServerClient), nameof(ClockSampled), ClockSampled,
                handler => ((Action<DateTime, DateTime, DateTime, DateTime>)handler)(sentUtc, serverReceived, serverSent, receivedUtc));
        }
    }
}
