/*
 * Carries HTTP exchanges from a request to a reply on the main thread. Send starts RunAsync
 * without waiting for it; that runs ExchangeAsync, which builds the message, sends it and turns
 * the response or a failure into an HttpReply. RunAsync then posts the operation's completion to
 * the main-thread queue, so callbacks run only when that queue is drained. Aborting an operation
 * or disposing the service cancels the exchange, and a cancelled exchange posts nothing.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Kelvaris.Engine.Runtime;

namespace Kelvaris.Engine.Http;

/// <summary>
/// Sends requests with <see cref="HttpClient"/> off the main thread and delivers every completion on the main thread
/// through the runtime's main-thread queue, which the frame loop drains in the task stage.
/// </summary>
public sealed class HttpService : IDisposable
{
    private readonly HttpClient _client;
    private readonly MainThreadQueue _mainThread;
    /// <summary>
    /// Linked into each exchange, so one cancel ends all that are in flight.
    /// </summary>
    private readonly CancellationTokenSource _shutdown = new();

    internal HttpService(MainThreadQueue mainThread)
    {
        _mainThread = mainThread;
        _client = new HttpClient(new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            UseCookies = false,
            AutomaticDecompression = DecompressionMethods.All,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        })
        {
            // The client's own limit would cap every request alike; ExchangeAsync applies each
            // request's TimeoutSeconds instead.
            Timeout = Timeout.InfiniteTimeSpan,
        };
    }

    /// <summary>
    /// Starts the exchange. The reply (or failure) arrives on the main thread in a later frame, never inside this call.
    /// With an <paramref name="owner"/>, a reply that arrives after the owner was destroyed runs no callback (the
    /// operation reads as aborted).
    /// </summary>
    public HttpOperation Send(HttpRequest request, Action<HttpReply>? onComplete = null, Component? owner = null)
    {
        ArgumentNullException.ThrowIfNull(request);
        var operation = new HttpOperation(request, onComplete, owner);
        // The task can be discarded because RunAsync turns exceptions from the exchange into a
        // reply or drops them. It runs on the caller's thread up to its first real wait, so the
        // message is built before Send returns; even an address refused at once is answered
        // through the queue.
        _ = RunAsync(operation);
        return operation;
    }

    public void Dispose()
    {
        // Cancelling comes first so that exchanges broken by disposing the client count as shut
        // down and are not reported as connection failures.
        _shutdown.Cancel();
        _client.Dispose();
        _shutdown.Dispose();
    }

    private async Task RunAsync(HttpOperation operation)
    {
        HttpReply reply;
        try
        {
            reply = await ExchangeAsync(operation.Request, operation.AbortToken).ConfigureAwait(false);
        }
        catch (Exception) when (_shutdown.IsCancellationRequested || operation.AbortToken.IsCancellationRequested)
        {
            // An aborted operation already holds its reply, and after shutdown none is delivered.
            return;
        }
        catch (Exception ex)
        {
            // Catches what ExchangeAsync lets through, such as a malformed method name, so the
            // caller still gets a reply.
            reply = HttpReply.Failed(HttpFailure.Connection, ex.Message);
        }

        // Checked again because a cancel can come after the exchange has finished. An abort
        // between posting and draining is caught by Complete, which ignores an operation already
        // done.
        if (!_shutdown.IsCancellationRequested && !operation.AbortToken.IsCancellationRequested)
            _mainThread.Post(() => operation.Complete(reply));
    }

    private async Task<HttpReply> ExchangeAsync(HttpRequest request, CancellationToken abort)
    {
        if (!Uri.TryCreate(request.Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return HttpReply.Failed(HttpFailure.Connection, $"Unsupported address '{request.Url}': only absolute http and https addresses are sent.");

        // Without a limit the source simply never fires. It stays separate from the linked one so
        // the catch filters can tell a time-out from an abort or shutdown, which pass through to
        // RunAsync.
        using var timeout = request.TimeoutSeconds > 0
            ? new CancellationTokenSource(TimeSpan.FromSeconds(request.TimeoutSeconds))
            : new CancellationTokenSource();
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(timeout.Token, _shutdown.Token, abort);
        using var message = BuildMessage(request, uri);

        HttpResponseMessage response;
        try
        {
            // Returns once the headers are in, so a failure while reading the body can still
            // report the status.
            response = await _client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, linked.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested)
        {
            return HttpReply.Failed(HttpFailure.Connection, "Request timeout");
        }
        catch (HttpRequestException ex)
        {
            return HttpReply.Failed(HttpFailure.Connection, ex.Message);
        }

        using (response)
        {
            var status = (long)response.StatusCode;
            var headers = ReadHeaders(response);
            try
            {
                var bytes = await response.Content.ReadAsByteArrayAsync(linked.Token).ConfigureAwait(false);
                return new HttpReply(status, Decode(bytes, response.Content.Headers.ContentType), headers, HttpFailure.None, null);
            }
            catch (OperationCanceledException) when (timeout.IsCancellationRequested)
            {
                // The status is kept: a 200 whose body stalls past the limit gives a Connection
                // failure with Status 200.
                return HttpReply.Failed(HttpFailure.Connection, "Request timeout", status);
            }
            catch (Exception ex) when (ex is HttpRequestException or IOException)
            {
                return HttpReply.Failed(HttpFailure.Data, ex.Message, status);
            }
        }
    }

    private static HttpRequestMessage BuildMessage(HttpRequest request, Uri uri)
    {
        var message = new HttpRequestMessage(new HttpMethod(request.Method), uri);
        if (request.Body is not null)
        {
            message.Content = new ByteArrayContent(request.Body);
            if (!string.IsNullOrEmpty(request.ContentType))
                message.Content.Headers.TryAddWithoutValidation("Content-Type", request.ContentType);
        }

        foreach (var (name, value) in request.Headers)
        {
            if (!message.Headers.TryAddWithoutValidation(name, value) && message.Content is not null)
            {
                // Content headers such as Content-Type are refused by the message and belong to
                // the body. Removing first lets an explicit header replace the one set from
                // ContentType; without a body they are dropped.
                message.Content.Headers.Remove(name);
                message.Content.Headers.TryAddWithoutValidation(name, value);
            }
        }

        return message;
    }

    private static Dictionary<string, string> ReadHeaders(HttpResponseMessage response)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, values) in response.Headers.Concat(response.Content.Headers))
            headers[name] = string.Join(", ", values);
        return headers;
    }

    private static string Decode(byte[] bytes, MediaTypeHeaderValue? contentType)
    {
        var encoding = Encoding.UTF8;
        if (contentType?.CharSet is { Length: > 0 } charset)
        {
            try
            {
                // The charset may arrive quoted. An unknown name throws ArgumentException, which
                // leaves UTF-8 in place.
                encoding = Encoding.GetEncoding(charset.Trim('"'));
            }
            catch (ArgumentException)
            {
            }
        }

        var preamble = encoding.Preamble;
        // Skips a byte-order mark, which GetString would keep as a character: a 10-byte UTF-8 body
        // with its 3-byte mark decodes 7 bytes from index 3. An empty preamble matches and skips
        // 0.
        var start = bytes.AsSpan().StartsWith(preamble) ? preamble.Length : 0;
        return encoding.GetString(bytes, start, bytes.Length - start);
    }
}
