using System.Collections.Concurrent;
using System.Net;
using Kelvaris.Client.Services.Tests.Net;
using Kelvaris.Net;
using Kelvaris.Server;

namespace Kelvaris.Client.Services.Tests.Sync;

/// <summary>
/// A relay on its own 127.0.0.1 port in front of the loopback server, over real HTTP both ways. It can lose the
/// answer to a post of commands after the server has applied it (the connection closes half way through the reply),
/// as a server killed while answering or a network that drops the reply would. With <see cref="RemembersKeys"/> it
/// answers a post again of an idempotency key with the answer the server gave the first time, as a server that keeps
/// its keys does, so the client's half can be tested on its own.
/// </summary>
internal sealed class RelayRig : IDisposable
{
    private static readonly string[] AnswerHeaders = [ServerClient.ReceivedHeader, ServerClient.SentHeader];

    private readonly HttpListener _listener = new();
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(20) };
    private readonly ConcurrentQueue<SeenRequest> _posts = new();
    private readonly ConcurrentDictionary<string, Answer> _answers = new(StringComparer.Ordinal);
    private readonly Func<string> _target;
    private int _toLose;
    private int _answered;

    public RelayRig(Func<string> target, bool remembersKeys)
    {
        _target = target;
        RemembersKeys = remembersKeys;
        Port = LoopbackGame.ClosedPort();
        _listener.Prefixes.Add(BaseUrl + "/");
        _listener.Start();
        _ = Task.Run(ServeAsync);
    }

    public int Port { get; }

    public string BaseUrl => $"http://127.0.0.1:{Port}";

    public bool RemembersKeys { get; }

    /// <summary>The posts of commands that reached the relay, in order, with their headers.</summary>
    public IReadOnlyList<SeenRequest> Posts => _posts.ToArray();

    /// <summary>How many posts of commands the relay has answered or lost the answer of.</summary>
    public int Answered => Volatile.Read(ref _answered);

    /// <summary>The next <paramref name="count"/> posts of commands reach the server, but their answers never come back.</summary>
    public void LoseNextAnswers(int count = 1) => Interlocked.Exchange(ref _toLose, count);

    public void Dispose()
    {
        _listener.Stop();
        _listener.Close();
        _http.Dispose();
    }

    private async Task ServeAsync()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            _ = Task.Run(() => RelayAsync(context));
        }
    }

    private async Task RelayAsync(HttpListenerContext context)
    {
        var request = context.Request;
        using var body = new MemoryStream();
        await request.InputStream.CopyToAsync(body);
        var isPost = request.HttpMethod == "POST" && request.Url!.AbsolutePath == LoopbackServer.CommandsPath;
        var key = request.Headers[ServerClient.IdempotencyKeyHeader];
        if (isPost)
        {
            var headers = request.Headers.AllKeys.ToDictionary(k => k!, k => request.Headers[k]!, StringComparer.OrdinalIgnoreCase);
            _posts.Enqueue(new SeenRequest(request.HttpMethod, request.Url!.AbsolutePath, headers, System.Text.Encoding.UTF8.GetString(body.ToArray())));
        }

        try
        {
            var answer = isPost && RemembersKeys && key is not null && _answers.TryGetValue(key, out var stored)
                ? stored
                : await ForwardAsync(request, body.ToArray());
            if (isPost && RemembersKeys && key is not null && answer.Status is >= 200 and <= 299)
                _answers.TryAdd(key, answer);
            await WriteAsync(context.Response, answer, torn: isPost && Interlocked.Decrement(ref _toLose) >= 0);
        }
        catch (HttpRequestException)
        {
            context.Response.Abort();
        }
        finally
        {
            if (isPost)
                Interlocked.Increment(ref _answered);
        }
    }

    private async Task<Answer> ForwardAsync(HttpListenerRequest request, byte[] body)
    {
        using var forward = new HttpRequestMessage(new HttpMethod(request.HttpMethod), _target() + request.RawUrl);
        foreach (var name in request.Headers.AllKeys)
        {
            if (name is null || name.Equals("Host", StringComparison.OrdinalIgnoreCase) || name.StartsWith("Content-", StringComparison.OrdinalIgnoreCase)
                || name.Equals("Connection", StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }

            forward.Headers.TryAddWithoutValidation(name, request.Headers[name]);
        }

        if (body.Length > 0)
        {
            forward.Content = new ByteArrayContent(body);
            forward.Content.Headers.TryAddWithoutValidation("Content-Type", request.ContentType);
        }

        using var response = await _http.SendAsync(forward);
        var headers = AnswerHeaders
            .Where(h => response.Headers.Contains(h))
            .ToDictionary(h => h, h => string.Join(",", response.Headers.GetValues(h)), StringComparer.OrdinalIgnoreCase);
        return new Answer((int)response.StatusCode, response.Content.Headers.ContentType?.ToString(), headers, await response.Content.ReadAsByteArrayAsync());
    }

    /// <summary>
    /// The answer, or when torn only its first half before the connection closes: a reply lost once it has begun is
    /// never sent again by the client's HTTP stack on its own, unlike one lost before its first byte.
    /// </summary>
    private static async Task WriteAsync(HttpListenerResponse response, Answer answer, bool torn)
    {
        response.StatusCode = answer.Status;
        foreach (var (name, value) in answer.Headers)
            response.Headers[name] = value;
        if (answer.ContentType is not null)
            response.ContentType = answer.ContentType;
        response.ContentLength64 = answer.Body.Length;
        if (torn)
        {
            await response.OutputStream.WriteAsync(answer.Body.AsMemory(0, answer.Body.Length / 2));
            await response.OutputStream.FlushAsync();
            response.Abort();
            return;
        }

        await response.OutputStream.WriteAsync(answer.Body);
        response.Close();
    }

    private sealed record Answer(int Status, string? ContentType, IReadOnlyDictionary<string, string> Headers, byte[] Body);
}
