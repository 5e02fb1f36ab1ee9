/*
 * Checks that replies over loopback HTTP turn into clock samples, and that a listener can use them
 * or fail on them without harming the call. The constructor subscribes OnSample through
 * ProcessState before any request runs, and the first test compares what it recorded with the
 * order of the reply callback. The HTTP tests build their own LoopbackGame, sign in for a token
 * and queue a fault on the server when they need odd headers or a lost reply. The last test calls
 * the header reader directly, with no server at all.
 */
using Kelvaris.Core;
using Kelvaris.Net;
using Kelvaris.Server.Faults;
using static Kelvaris.Net.ServerClient;

namespace Kelvaris.Client.Services.Tests.Net;

/// <summary>The timing headers of a reply, over real HTTP, as clock samples.</summary>
[Collection(NetworkCollection.Name)]
public sealed class ClockSampleTests : IDisposable
{
    /// <summary>
    /// The Utc kind matters: FixedTime converts this value to a DateTimeOffset, which would take
    /// the machine's local offset if the kind were unspecified. The header strings in the last test
    /// spell the same instant.
    /// </summary>
    private static readonly DateTime ServerNow = new(2030, 1, 2, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Shared by OnSample and the reply callback, so the order of the entries shows which of the
    /// two ran first.
    /// </summary>
    private readonly List<string> _events = [];
    private readonly List<(DateTime Sent, DateTime Received, DateTime ServerSent, DateTime ClientReceived)> _samples = [];
    private readonly ProcessState _process;
    /// <summary>
    /// Stays null in the test that only parses header text, hence the null check in Dispose.
    /// </summary>
    private LoopbackGame? _game;

    public ClockSampleTests()
    {
        _process = ProcessState.Fresh().HearClockSamples(OnSample);
    }

    public void Dispose()
    {
        _process.Dispose();
        _game?.Dispose();
    }

    [Theory]
    [InlineData("both headers", 1)]
    [InlineData("both headers on a 401", 1)]
    [InlineData("both headers on a 503", 1)]
    [InlineData("headers without a zone", 1)]
    [InlineData("no headers", 0)]
    [InlineData("only X-Server-Received", 0)]
    [InlineData("dropped connection", 0)]
    [InlineData("refused connection", 0)]
    public void Exactly_one_sample_comes_from_a_reply_with_both_timing_headers_before_its_callback(string situation, int samples)
    {
        // With the server's clock frozen, both timing headers must carry exactly ServerNow, while
        // the client keeps its real clock.
        _game = new LoopbackGame(new FixedTime(ServerNow));
        var (token, _) = _game.SignIn();
        // Signing in is a call of its own and leaves a sample behind; without clearing both lists
        // the counts below would be one too high.
        _samples.Clear();
        _events.Clear();
        var client = _game.Client(token);
        var faults = _game.Server.Faults;
        // "both headers" matches no case on purpose: the client and the server stay as they are.
        switch (situation)
        {
            case "both headers on a 401":
                client.Token = "unknown";
                break;
            case "both headers on a 503":
                faults.Next("/v1/state", Fault.StatusCode(503, "maintenance"));
                break;
            case "headers without a zone":
                faults.Next("/v1/state", new Fault { Timing = TimingHeaders.WithoutZone });
                break;
            case "no headers":
                faults.Next("/v1/state", new Fault { Timing = TimingHeaders.None });
                break;
            case "only X-Server-Received":
                faults.Next("/v1/state", new Fault { Timing = TimingHeaders.ReceivedOnly });
                break;
            case "dropped connection":
                faults.Next("/v1/state", new Fault { Drop = true });
                break;
            case "refused connection":
                // The new client keeps the game's runtime, since the frames of that host deliver
                // the failed reply to Call.
                client = new ServerClient($"http://127.0.0.1:{LoopbackGame.ClosedPort()}", _game.Host.Runtime);
                break;
        }

        var before = DateTime.UtcNow;
        // Call returns after the reply and two further frames, so a late second sample would still
        // be counted below.
        _game.Call<StateResponse>(done => client.GetState(reply =>
        {
            _events.Add("reply");
            done(reply);
        }));

        Assert.Equal(samples, _samples.Count);
        Assert.Equal(samples == 1 ? ["sample", "reply"] : ["reply"], _events);
        if (samples == 0)
            return;
        var (sent, received, serverSent, clientReceived) = _samples[0];
        // ServerNow differs from the device's time, so a match proves the values came from the
        // headers. Kinds are compared separately because DateTime equality ignores them.
        Assert.Equal((ServerNow, ServerNow, DateTimeKind.Utc, DateTimeKind.Utc), (received, serverSent, received.Kind, serverSent.Kind));
        Assert.InRange(sent, before, clientReceived);
    }

    [Fact]
    public void A_skewed_server_clock_becomes_the_clock_offset()
    {
        _game = new LoopbackGame();
        var (token, _) = _game.SignIn();
        var clock = new ServerClock();
        // Subscribed after the sign-in, so the clock hears only the three skewed replies queued
        // next.
        using (ProcessState.Fresh().HearClockSamples(clock.Sample))
        {
            _game.Server.Faults.Next("/v1/state", new Fault { ClockSkew = TimeSpan.FromSeconds(45) }, calls: 3);
            for (var i = 0; i < 3; i++)
                Assert.True(_game.Call<StateResponse>(_game.Client(token).GetState).Ok);
        }

        Assert.True(clock.Synced);
        // One second either way leaves room for the transit time that blurs the 45-second skew.
        Assert.InRange(clock.Offset.TotalSeconds, 44, 46);
        Assert.InRange((clock.Now - DateTime.UtcNow).TotalSeconds, 44, 46);
    }

    [Fact]
    public void A_clock_listener_that_throws_is_logged_and_the_reply_still_reaches_its_caller()
    {
        _game = new LoopbackGame();
        var (token, _) = _game.SignIn();
        // The event is shared by the process: only this test's own exchanges meet the broken listener.
        var runtime = _game.Host.Runtime;
        Action<DateTime, DateTime, DateTime, DateTime> broken = (_, _, _, _) =>
        {
            // Throws only while this test's runtime is the current one, so an exchange of another
            // runtime passes through unharmed.
            if (Kelvaris.Engine.Runtime.EngineRuntime.Current == runtime)
                throw new ArgumentOutOfRangeException("sent", "a broken clock");
        };
        using (ProcessState.Fresh().HearClockSamples(broken))
            Assert.True(_game.Call<StateResponse>(_game.Client(token).GetState).Ok);

        // Searches for a fragment, as ArgumentOutOfRangeException appends the parameter name to
        // its message.
        Assert.Contains(_game.Host.Log.Lines(Kelvaris.Engine.Logging.LogLevel.Error), l => l.Contains("a broken clock", StringComparison.Ordinal));
    }

    /// <summary>
    /// Offsets are applied, not dropped: 14:00:00+02:00 and 07:00:01-05:00 become 12:00:00 and
    /// 12:00:01 UTC. One missing, empty or unreadable header is enough to refuse the pair.
    /// </summary>
    [Theory]
    [InlineData("2030-01-02T12:00:00.0000000Z", "2030-01-02T12:00:01.0000000Z", true)]
    [InlineData("2030-01-02T14:00:00+02:00", "2030-01-02T07:00:01-05:00", true)]
    [InlineData("2030-01-02T12:00:00", "2030-01-02T12:00:01.0000000", true)]
    [InlineData("2030-01-02T12:00:00Z", null, false)]
    [InlineData("2030-01-02T12:00:00Z", "", false)]
    [InlineData("yesterday", "2030-01-02T12:00:01Z", false)]
    [InlineData(null, "2030-01-02T12:00:01Z", false)]
    public void Timing_headers_read_as_utc_instants_and_text_without_a_zone_is_utc(string? received, string? sent, bool sampled)
    {
        Assert.Equal(sampled, TryReadTiming(received, sent, out var serverReceived, out var serverSent));
        if (!sampled)
            return;
        Assert.Equal((ServerNow, ServerNow.AddSeconds(1)), (serverReceived, serverSent));
        Assert.Equal((DateTimeKind.Utc, DateTimeKind.Utc), (serverReceived.Kind, serverSent.Kind));
    }

    private void OnSample(DateTime sent, DateTime received, DateTime serverSent, DateTime clientReceived)
    {
        _events.Add("sample");
        _samples.Add((sent, received, serverSent, clientReceived));
    }

    /// <summary>
    /// Overrides only the wall clock; timestamps and timers keep the behaviour of the TimeProvider
    /// base class, so elapsed time still passes.
    /// </summary>
    private sealed class FixedTime(DateTime now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => new(now);
    }
}
