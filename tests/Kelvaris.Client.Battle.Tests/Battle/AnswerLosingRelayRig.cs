using System.Net;

namespace Kelvaris.Client.Battle.Tests.Battle;

/// <summary>
/// A relay on its own 127.0.0.1 port in front of the game server. Asked to, it passes a battle post on to the server
/// and then tears the answer half way: the server did the work, the client never hears of it.
/// </summary>
internal sealed class AnswerLosingRelayRig : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(20) };
    private readonly string _target;
    private readonly Dictionary<string, (int Status, string? Type, byte[] Bytes)> _byKey = new(StringComparer.Ordinal);
    private readonly List<string?> _keys = [];
    private int _toLose;
    private string _losing = "";

    public AnswerLosingRelayRig(string target)
    {
        _target = target;
        Port = FreePort.Next();
        _listener.Prefixes.Add(BaseUrl + "/");
        _listener.Start();
        _ = Task.Run(ServeAsync);
    }

    public int Port { get; }

    public string BaseUrl => $"http://127.0.0.1:{Port}";

    /// <summary>
    /// When set, a post whose path ends with this text and whose "Idempotency-Key" the relay has passed on before is
    /// answered with the answer the server gave then, and not passed on: a server that honours the key.
    /// </summary>
    public string? RepeatsByKey { get; set; }

    /// <summary>The "Idempotency-Key" of every post of the <see cref="RepeatsByKey"/> path that reached the relay, in order (null for none).</summary>
    public List<string?> KeysSeen
    {
        get
        {
            lock (_keys)
                return [.. _keys];
        }
    }

    /// <summary>The next <paramref name="count"/> posts whose path ends with <paramref name="pathEnd"/> lose their answer.</summary>
    public void LoseNextAnswers(string pathEnd, int count = 1)
    {
        _losing = pathEnd;
        Interlocked.Exchange(ref _toLose, count);
    }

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
            try
            {
                var context = await _listener.GetContextAsync();
                _ = Task.Run(() => RelayAsync(context));
            }
            catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
        }
    }

    private async Task RelayAsync(HttpListenerContext context)
    {
        var request = context.Request;
        using var body = new MemoryStream();
        await request.InputStream.CopyToAsync(body);
        var key = request.Headers["Idempotency-Key"];
        var keyed = request.HttpMethod == "POST" && RepeatsByKey is { Length: > 0 } repeats && key is not null
            && request.Url!.AbsolutePath.EndsWith(repeats, StringComparison.Ordinal);
        if (keyed || (request.HttpMethod == "POST" && RepeatsByKey is { Length: > 0 } path && request.Url!.AbsolutePath.EndsWith(path, StringComparison.Ordinal)))
        {
            lock (_keys)
                _keys.Add(key);
        }

        (int Status, string? Type, byte[] Bytes) stored = (0, null, []);
        bool known;
        lock (_byKey)
            known = keyed && _byKey.TryGetValue(key!, out stored);
        if (known)
        {
            context.Response.StatusCode = stored.Status;
            context.Response.ContentType = stored.Type;
            context.Response.ContentLength64 = stored.Bytes.Length;
            await context.Response.OutputStream.WriteAsync(stored.Bytes);
            context.Response.Close();
            return;
        }

        using var forward = new HttpRequestMessage(new HttpMethod(request.HttpMethod), _target + request.RawUrl);
        foreach (var name in request.Headers.AllKeys)
        {
            if (name is "Authorization" or "Idempotency-Key" || name?.StartsWith("X-", StringComparison.Ordinal) == true)
                forward.Headers.TryAddWithoutValidation(name, request.Headers[name]);
        }

        if (body.Length > 0)
        {
            forward.Content = new ByteArrayContent(body.ToArray());
            forward.Content.Headers.TryAddWithoutValidation("Content-Type", request.ContentType);
        }

        try
        {
            using var answer = await _http.SendAsync(forward);
            var bytes = await answer.Content.ReadAsByteArrayAsync();
            if (keyed)
            {
                lock (_byKey)
                    _byKey[key!] = ((int)answer.StatusCode, answer.Content.Headers.ContentType?.ToString(), bytes);
            }

            var lose = request.HttpMethod == "POST" && request.Url!.AbsolutePath.EndsWith(_losing, StringComparison.Ordinal) && _losing.Length > 0
                && Interlocked.Decrement(ref _toLose) >= 0;
            context.Response.StatusCode = (int)answer.StatusCode;
            context.Response.ContentType = answer.Content.Headers.ContentType?.ToString();
            foreach (var header in answer.Headers.Where(h => h.Key.StartsWith("X-", StringComparison.Ordinal)))
                context.Response.Headers[header.Key] = string.Join(",", header.Value);
            context.Response.ContentLength64 = bytes.Length;
            if (lose)
            {
                // Torn half way: an answer lost once it has begun is not asked for again by the HTTP stack itself.
                await context.Response.OutputStream.WriteAsync(bytes.AsMemory(0, bytes.Length / 2));
                await context.Response.OutputStream.FlushAsync();
                context.Response.Abort();
                return;
            }

            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        }
        catch (HttpRequestException)
        {
            context.Response.Abort();
        }
    }
}
