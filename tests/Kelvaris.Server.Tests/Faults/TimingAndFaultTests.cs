/*
 * Runs a real server over HTTP and checks its timing headers and the faults a test can queue for a
 * path. xUnit builds a new instance per test case and awaits InitializeAsync first, so each case
 * has its own server and token, and no queued fault reaches another case. A test queues a Fault,
 * sends requests, then checks the answers in order. Header texts can be compared exactly because
 * the server runs on a TestTime that stands still; only the delay test measures real time, on a
 * rig of its own.
 */
using System.Diagnostics;
using System.Globalization;
using Kelvaris.Server.Faults;

namespace Kelvaris.Server.Tests.Faults;

public sealed class TimingAndFaultTests : IAsyncLifetime
{
    private RunningServer _run = null!;
    private string _token = "";

    public async Task InitializeAsync()
    {
        _run = await RunningServer.StartAsync();
        (_token, _, _) = await _run.SignInAsync("fault-device-0000");
    }

    public async Task DisposeAsync() => await _run.DisposeAsync();

    /// <summary>
    /// The rows cover a success and three refusals, since the headers must also be there when a
    /// request is turned away.
    /// </summary>
    [Theory]
    [InlineData("GET", "/v1/state", true, 200)]
    [InlineData("GET", "/v1/state", false, 401)]
    [InlineData("POST", "/v1/commands", true, 400)]
    [InlineData("GET", "/v1/nothing-here", true, 404)]
    public async Task Every_reply_carries_both_timing_headers_as_utc_text(string method, string path, bool signedIn, int status)
    {
        var answer = await _run.SendAsync(new HttpMethod(method), path, method == "POST" ? "{}" : null, signedIn ? _token : null);

        Assert.Equal(status, answer.Status);
        // Received and sent are the same instant, TestTime.T0, because nothing moves the clock
        // between them.
        Assert.Equal("2030-01-02T12:00:00.0000000Z", answer.Header(GameServer.ReceivedHeader));
        Assert.Equal("2030-01-02T12:00:00.0000000Z", answer.Header(GameServer.SentHeader));
    }

    [Theory]
    [InlineData(TimingHeaders.None, null, null)]
    [InlineData(TimingHeaders.ReceivedOnly, "2030-01-02T12:00:00.0000000Z", null)]
    [InlineData(TimingHeaders.WithoutZone, "2030-01-02T12:00:00.0000000", "2030-01-02T12:00:00.0000000")]
    public async Task The_timing_headers_can_be_left_out_or_written_without_a_zone(TimingHeaders timing, string? received, string? sent)
    {
        _run.Server.Faults.Next("/v1/state", new Fault { Timing = timing });

        var answer = await _run.GetStateAsync(_token);

        Assert.Equal(200, answer.Status);
        // Answer.Header gives null for a header that is not there, so one comparison covers both a
        // missing header and its exact text.
        Assert.Equal((received, sent), (answer.Header(GameServer.ReceivedHeader), answer.Header(GameServer.SentHeader)));
    }

    [Fact]
    public async Task A_skew_moves_both_timing_headers_and_nothing_else()
    {
        // 12:00:00 less 90 seconds is 11:58:30 in both headers, while ServerUtc in the body stays
        // at 12:00:00.
        _run.Server.Faults.Next("/v1/state", new Fault { ClockSkew = TimeSpan.FromSeconds(-90) });

        var answer = await _run.GetStateAsync(_token);

        Assert.Equal("2030-01-02T11:58:30.0000000Z", answer.Header(GameServer.ReceivedHeader));
        Assert.Equal("2030-01-02T11:58:30.0000000Z", answer.Header(GameServer.SentHeader));
        Assert.Equal("2030-01-02T12:00:00.0000000Z", (string?)answer.Json["ServerUtc"]);
    }

    [Fact]
    public async Task A_status_fault_holds_for_the_next_calls_of_its_endpoint_only()
    {
        _run.Server.Faults.Next("/v1/state", Fault.StatusCode(503, "maintenance"), calls: 2);

        // Sent while the fault is still pending: its 200 shows the fault is tied to its path, and
        // the 503, 503, 200 below shows that this call used up neither of the two.
        var other = await _run.PostCommandsAsync(_token, 0);
        var answers = new List<Answer>();
        for (var i = 0; i < 3; i++)
            answers.Add(await _run.GetStateAsync(_token));

        Assert.Equal(200, other.Status);
        Assert.Equal([503, 503, 200], answers.Select(a => a.Status));
        Assert.Equal("{\"error\":\"maintenance\"}", answers[0].Body);
        Assert.NotNull(answers[0].Header(GameServer.SentHeader));
    }

    [Fact]
    public async Task A_body_fault_sends_its_text_with_its_type_and_an_empty_status_fault_sends_nothing()
    {
        // Three faults queued on one path are used in the order they were added, one per call. The
        // last sets no status, so its text goes out with 200.
        _run.Server.Faults.Next("/v1/state", new Fault { Status = 502, Body = "<html><body>Bad gateway</body></html>", ContentType = "text/html" });
        _run.Server.Faults.Next("/v1/state", new Fault { Status = 204 });
        _run.Server.Faults.Next("/v1/state", new Fault { Body = "not json" });

        var html = await _run.GetStateAsync(_token);
        var empty = await _run.GetStateAsync(_token);
        var text = await _run.GetStateAsync(_token);

        Assert.Equal((502, "<html><body>Bad gateway</body></html>", "text/html"), (html.Status, html.Body, html.Header("Content-Type")));
        Assert.Equal((204, ""), (empty.Status, empty.Body));
        Assert.Equal((200, "not json"), (text.Status, text.Body));
    }

    [Fact]
    public async Task A_dropped_connection_gives_no_reply()
    {
        _run.Server.Faults.Next("/v1/state", new Fault { Drop = true });

        await Assert.ThrowsAsync<HttpRequestException>(() => _run.GetStateAsync(_token));
        // The fault is spent by the dropped call, so the same request now succeeds.
        Assert.Equal(200, (await _run.GetStateAsync(_token)).Status);
    }

    [Fact]
    public async Task A_delay_holds_the_request_before_the_server_takes_it_in()
    {
        // This rig is started without a TestTime: on a standing clock the received header could
        // not show the delay.
        await using var rig = await ServerRig.StartAsync();
        var server = rig.Server;
        using var http = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
        server.Faults.Next("/v1/state", new Fault { Delay = TimeSpan.FromMilliseconds(600) });

        var asked = DateTime.UtcNow;
        var watch = Stopwatch.StartNew();
        using var response = await http.GetAsync("/v1/state");

        // 550 ms instead of the full 600 leaves 50 ms of slack for timer and clock precision.
        Assert.True(watch.Elapsed >= TimeSpan.FromMilliseconds(550), $"answered after {watch.Elapsed}");
        Assert.Equal(401, (int)response.StatusCode);
        // AdjustToUniversal keeps the parsed time in UTC; without it the value would become local
        // time, and comparing it with asked ignores the kind.
        var received = DateTime.Parse(response.Headers.GetValues(GameServer.ReceivedHeader).Single(), CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal);
        // Had the server stamped the request before the delay, received would lie close to asked
        // and fail here.
        Assert.True(received >= asked.AddMilliseconds(550), $"received {received:o}, asked {asked:o}");
    }
}
