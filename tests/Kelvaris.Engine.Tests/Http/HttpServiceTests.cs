/*
 * Runs HttpService against real sockets on the loopback address and checks what its operations
 * report. A typical test starts a LoopbackServer with a handler, sends a request through the
 * host's runtime, and then has to run frames with RunUntilReal, because replies are handed over on
 * the main thread during frames. SendAndWait wraps that path for tests that need only the reply.
 * Handlers run on pool threads, so events such as release and answered fix the order between
 * server and test.
 */
using System.Collections;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Kelvaris.Engine.Headless;
using Kelvaris.Engine.Http;
using Kelvaris.Engine.Runtime;

namespace Kelvaris.Engine.Tests.Http;

public sealed class HttpServiceTests : IDisposable
{
    /// <summary>
    /// Upper limit in real time for a wait, so a lost reply fails the test instead of hanging it.
    /// It is longer than the request time-outs set here, 15 s and 1 s.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private HttpService Http => _host.Runtime.Http;

    [Fact]
    public void A_reply_arrives_whole_on_the_main_thread_in_the_task_stage()
    {
        // The handler fills these on a pool thread; the test reads them only after answered is
        // set.
        string? seenBody = null, seenType = null, seenVersion = null, seenMethod = null;
        var answered = new ManualResetEventSlim();
        using var server = new LoopbackServer(async context =>
        {
            seenMethod = context.Request.HttpMethod;
            seenType = context.Request.ContentType;
            seenVersion = context.Request.Headers["X-Client-Version"];
            using (var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8))
                seenBody = await reader.ReadToEndAsync();
            context.Response.StatusCode = 200;
            context.Response.ContentType = "application/json; charset=utf-8";
            context.Response.Headers["X-Server-Received"] = "2026-01-01T00:00:00.0000000Z";
            // The non-ASCII letters take two bytes each in UTF-8, so a wrong decoding would show
            // in Text.
            var bytes = Encoding.UTF8.GetBytes("{\"name\":\"Ələsgər\"}");
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
            answered.Set();
        });

        var mainThread = Environment.CurrentManagedThreadId;
        int? callbackThread = null;
        FrameStage? callbackStage = null;
        var request = new HttpRequest("POST", server.Url("/v1/profile/name"))
        {
            Body = Encoding.UTF8.GetBytes("{\"name\":\"x\"}"),
            ContentType = "application/json",
            TimeoutSeconds = 15,
        }.SetHeader("X-Client-Version", "1.2.3");

        var operation = Http.Send(request, _ =>
        {
            callbackThread = Environment.CurrentManagedThreadId;
            callbackStage = _host.Runtime.Stage;
        });
        // The server has finished, yet no frame has run; the pause leaves time for the reply to
        // reach the client, and IsDone must still be false because completion waits for a frame.
        Assert.True(answered.Wait(Patience));
        Thread.Sleep(50);
        Assert.False(operation.IsDone);

        Assert.True(_host.RunUntilReal(() => operation.IsDone, Patience));

        var reply = operation.Reply!;
        Assert.Equal(HttpFailure.None, reply.Failure);
        Assert.True(reply.IsSuccessStatus);
        Assert.Equal(200, reply.Status);
        Assert.Equal("{\"name\":\"Ələsgər\"}", reply.Text);
        // Lookup with another letter case must still find the header; an absent header gives null.
        Assert.Equal("2026-01-01T00:00:00.0000000Z", reply.Header("x-server-received"));
        Assert.Null(reply.Header("X-Server-Sent"));
        Assert.Equal(mainThread, callbackThread);
        Assert.Equal(FrameStage.Tasks, callbackStage);
        Assert.Equal(("POST", "application/json", "1.2.3", "{\"name\":\"x\"}"), (seenMethod, seenType, seenVersion, seenBody));
    }

    [Fact]
    public void An_error_status_is_a_reply_with_its_text_not_a_failure()
    {
        using var server = new LoopbackServer(async context =>
        {
            // The handler leaves the response open, since LoopbackServer closes it once the
            // handler returns.
            context.Response.StatusCode = 401;
            await context.Response.OutputStream.WriteAsync("{\"error\":\"bad_token\"}"u8.ToArray());
        });

        var reply = SendAndWait(new HttpRequest("GET", server.Url("/v1/state")));

        Assert.Equal(HttpFailure.None, reply.Failure);
        Assert.False(reply.IsSuccessStatus);
        Assert.Equal(401, reply.Status);
        Assert.Equal("{\"error\":\"bad_token\"}", reply.Text);
    }

    [Fact]
    public void An_empty_body_gives_empty_text()
    {
        using var server = new LoopbackServer(context =>
        {
            context.Response.StatusCode = 204;
            return Task.CompletedTask;
        });

        var reply = SendAndWait(new HttpRequest("GET", server.Url("/")));

        Assert.Equal(204, reply.Status);
        Assert.Equal("", reply.Text);
    }

    [Fact]
    public void A_refused_connection_is_a_connection_failure()
    {
        // FreePort has already released the port, so nothing is expected to listen and the
        // connection is refused.
        var reply = SendAndWait(new HttpRequest("GET", $"http://127.0.0.1:{LoopbackServer.FreePort()}/v1/state"));

        Assert.Equal(HttpFailure.Connection, reply.Failure);
        Assert.Equal(0, reply.Status);
        Assert.Null(reply.Text);
        Assert.False(string.IsNullOrEmpty(reply.Error));
    }

    [Fact]
    public void A_reply_slower_than_the_time_out_is_a_connection_failure()
    {
        using var release = new ManualResetEventSlim();
        // The handler blocks until release is set, so the client's one-second limit ends the
        // exchange first.
        using var server = new LoopbackServer(context => Task.Run(() => release.Wait(Patience)));

        var reply = SendAndWait(new HttpRequest("GET", server.Url("/slow")) { TimeoutSeconds = 1 });
        // Frees the blocked handler before the assertions, so a failing one doesn't leave it
        // waiting.
        release.Set();

        Assert.Equal(HttpFailure.Connection, reply.Failure);
        Assert.Equal("Request timeout", reply.Error);
    }

    [Fact]
    public void A_body_cut_short_after_the_status_is_a_data_failure()
    {
        // A raw socket is used because the reply must break its own framing: it promises 100 bytes
        // of body and ends after 11.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = Task.Run(async () =>
        {
            using var client = await listener.AcceptTcpClientAsync();
            var stream = client.GetStream();
            var buffer = new byte[4096];
            // Takes the request off the socket before replying; unread input at close can reset
            // the connection and lose the status.
            _ = await stream.ReadAsync(buffer);
            await stream.WriteAsync("HTTP/1.1 200 OK\r\nContent-Length: 100\r\nContent-Type: application/json\r\n\r\n{\"Version\":"u8.ToArray());
            await stream.FlushAsync();
            client.Client.Shutdown(SocketShutdown.Both);
        });

        var reply = SendAndWait(new HttpRequest("GET", $"http://127.0.0.1:{port}/v1/state"));
        listener.Stop();

        Assert.Equal(HttpFailure.Data, reply.Failure);
        // The status survives from the headers already received, while the partial body isn't
        // offered as text.
        Assert.Equal(200, reply.Status);
        Assert.Null(reply.Text);
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/")]
    [InlineData("file:///etc/passwd")]
    [InlineData("/v1/state")]
    public void An_address_that_is_not_http_is_never_sent_and_fails_on_the_main_thread(string url)
    {
        // The refusal is reported like other outcomes, during a later frame and not from Send
        // itself, so callers meet one completion path.
        var operation = Http.Send(new HttpRequest("GET", url));
        Assert.False(operation.IsDone);

        Assert.True(_host.RunUntilReal(() => operation.IsDone, Patience));
        Assert.Equal(HttpFailure.Connection, operation.Reply!.Failure);
        Assert.StartsWith("Unsupported address", operation.Reply.Error);
    }

    [Fact]
    public void A_task_can_yield_the_operation_and_read_the_reply_when_it_resumes()
    {
        using var server = new LoopbackServer(async context =>
            await context.Response.OutputStream.WriteAsync("ok"u8.ToArray()));
        string? text = null;
        var owner = new SceneObject("client").AddComponent<Caller>();
        var task = owner.StartTask(Call());

        // The iterator assigns text only after the yielded operation is done, so the task's end
        // means the reply was read.
        Assert.True(_host.RunUntilReal(() => !task.IsRunning, Patience));
        Assert.Equal("ok", text);

        IEnumerator Call()
        {
            var operation = Http.Send(new HttpRequest("GET", server.Url("/")));
            yield return operation;
            text = operation.Reply!.Text;
        }
    }

    [Fact]
    public void An_aborted_request_is_done_at_once_its_exchange_stops_and_no_callback_runs()
    {
        using var release = new ManualResetEventSlim();
        using var server = new LoopbackServer(async context =>
        {
            await Task.Run(() => release.Wait(Patience));
            try
            {
                await context.Response.OutputStream.WriteAsync("late"u8.ToArray());
                context.Response.Close();
            }
            catch (Exception ex) when (ex is HttpListenerException or IOException or ObjectDisposedException)
            {
                // The client hung up: what an abort should do.
            }
        });
        var calls = 0;
        var operation = Http.Send(new HttpRequest("GET", server.Url("/slow")), _ => calls++);
        _host.RunFrames(2);

        // Abort completes the operation by itself, with no frame in between, and fills in Reply.
        operation.Abort();
        Assert.True(operation.IsDone);
        Assert.True(operation.IsAborted);
        Assert.Equal((HttpFailure.Connection, "Request aborted"), (operation.Reply!.Failure, operation.Reply.Error));
        release.Set();
        // The condition never holds, so this simply runs frames for 300 ms, giving a late reply
        // the chance to surface; its false result is expected.
        _host.RunUntilReal(() => false, TimeSpan.FromMilliseconds(300));
        Assert.Equal(0, calls);
        // A late reply must not overwrite the one the abort left.
        Assert.Equal("Request aborted", operation.Reply.Error);
    }

    [Fact]
    public void A_reply_that_arrives_after_its_owner_was_destroyed_runs_no_callback()
    {
        // One Set releases both handlers, because a manual reset event stays set.
        using var release = new ManualResetEventSlim();
        using var server = new LoopbackServer(async context =>
        {
            await Task.Run(() => release.Wait(Patience));
            await context.Response.OutputStream.WriteAsync("ok"u8.ToArray());
            context.Response.Close();
        });
        var owner = new SceneObject("screen").AddComponent<Caller>();
        var survivor = new SceneObject("other").AddComponent<Caller>();
        var calls = new List<string>();
        // The third argument ties a request to a component whose life decides whether the callback
        // runs; kept has a living owner and shows that replies do arrive.
        var orphan = Http.Send(new HttpRequest("GET", server.Url("/a")), _ => calls.Add("orphan"), owner);
        var kept = Http.Send(new HttpRequest("GET", server.Url("/b")), _ => calls.Add("kept"), survivor);
        owner.SceneObject.Destroy();
        // This frame runs while both replies are held back, so the owner is gone before either
        // arrives.
        _host.RunFrame();
        release.Set();

        Assert.True(_host.RunUntilReal(() => orphan.IsDone && kept.IsDone, Patience));
        Assert.Equal(["kept"], calls);
        Assert.True(orphan.IsAborted);
        Assert.False(kept.IsAborted);
    }

    /// <summary>
    /// Runs frames until the operation is done, which is when Reply is set; a wait longer than
    /// Patience fails the calling test.
    /// </summary>
    private HttpReply SendAndWait(HttpRequest request)
    {
        var operation = Http.Send(request);
        Assert.True(_host.RunUntilReal(() => operation.IsDone, Patience));
        return operation.Reply!;
    }

    /// <summary>
    /// An empty component that serves as the owner of requests and the starter of tasks.
    /// </summary>
    private sealed class Caller : Component
    {
    }
}
