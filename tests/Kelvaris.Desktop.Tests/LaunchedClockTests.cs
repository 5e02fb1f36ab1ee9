/*
 * Starts the launched game with different debug clock rates and compares the clocks that result:
 * the runtime's wall clock, its frame clock and the time the built-in server stamps on replies.
 * ServerTime brackets one request between two client readings, and tests sleep 200 ms of real time
 * so that a sped-up clock pulls visibly ahead. Each test instance has its own data folder and log
 * sink, passed in through Options, and the folder is deleted after the test.
 */
using System.Globalization;
using Kelvaris.Core;
using Kelvaris.Engine.Logging;
using Kelvaris.Engine.Runtime;
using Kelvaris.Engine.Time;
using Kelvaris.Net;
using Kelvaris.Platform.Desktop.Tests;

namespace Kelvaris.Desktop.Tests;

/// <summary>
/// The launcher's debug clock rate. A launched game makes its runtime current, as the window runs do, so these run
/// alone with them, and synchronously: the window tests after them must stay on the thread they started on.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class LaunchedClockTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "kelvaris-clock-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink _log = new();

    [Fact]
    public void The_debug_clock_rate_runs_the_client_and_the_built_in_server_on_one_fast_clock()
    {
        // Read before the start, so it is a lower bound for every later reading of the game's
        // clock.
        var realStart = DateTime.UtcNow;
        using var game = LaunchedGame.Start(["--debug-clock-rate", "60"], Options());
        using var http = new HttpClient();

        var (before, server, after) = ServerTime(game, http);
        Thread.Sleep(200);
        var (_, later, latest) = ServerTime(game, http);
        var gameTime = GameServices.Instance.ServerNow;

        // One clock: the server's reading falls between the client's around the same request.
        Assert.InRange(server, before, after);
        Assert.InRange(later, after, latest);
        // The right-hand bound is read last, when the assertion runs, so the order latest,
        // gameTime, UtcNow holds if the services use the runtime's clock.
        Assert.InRange(gameTime, latest, game.Runtime.UtcNow);
        // The fast clock has to set out from real time. At rate 60 an hour of game time is one
        // real minute, which is the room left for the start and first request.
        Assert.InRange(before, realStart, realStart.AddHours(1));
        // 200 ms at rate 60 is about 12 seconds, while an unscaled clock would need a 5 second
        // stall to pass.
        Assert.True((latest - before).TotalSeconds > 5, $"the game clock moved {latest - before} in 200 ms");
        Assert.True((later - server).TotalSeconds > 5, $"the server clock moved {later - server} in 200 ms");
        Assert.Equal(60, Assert.IsType<ScaledTimeProvider>(game.Runtime.WallClock).Rate);
        Assert.True(_log.Contains(LogLevel.Info, "Debug clock"));
    }

    [Fact]
    public void The_debug_clock_rate_leaves_the_frame_time_and_so_every_fade_and_confirm_window_on_real_time()
    {
        using var game = LaunchedGame.Start(["--debug-clock-rate", "20"], Options());
        var clock = game.Runtime.Clock;
        // The first frame gives a baseline, so the differences below cover just the sleep and the
        // second frame.
        game.Runtime.RunFrame();
        var (unscaled, scaled, wall) = (clock.UnscaledTime, clock.Time, game.Runtime.UtcNow);

        Thread.Sleep(200);
        game.Runtime.RunFrame();

        var real = clock.UnscaledTime - unscaled;
        var game20 = (game.Runtime.UtcNow - wall).TotalSeconds;
        // 200 ms at rate 20 is about 4 seconds. The frame clock should move about 0.2, well under
        // the 0.8 that a fifth of it allows.
        Assert.True(game20 > 3, $"the game clock moved {game20} s in 200 ms");
        Assert.True(real < game20 / 5, $"the frame clock moved {real} s while the game clock moved {game20} s");
        Assert.Equal(1f, clock.TimeScale);
        // At time scale 1 the scaled and unscaled frame times must advance alike, here to three
        // decimals.
        Assert.Equal(real, clock.Time - scaled, 3);
    }

    [Fact]
    public void With_a_remote_server_the_debug_clock_rate_speeds_only_the_client_and_says_so()
    {
        using var game = LaunchedGame.Start(["--debug-clock-rate=60", "--server", "http://127.0.0.1:9"], Options());

        Assert.Null(game.BuiltInServer);
        Assert.Equal(60, Assert.IsType<ScaledTimeProvider>(game.Runtime.WallClock).Rate);
        Assert.Contains(_log.Lines(LogLevel.Warning), l => l.Contains("remote server's clock is not sped up", StringComparison.Ordinal));
    }

    [Fact]
    public void A_faulty_clock_rate_stops_the_start_before_anything_is_made()
    {
        var address = Environment.GetEnvironmentVariable(ServerConfig.EnvironmentVariable);

        // Assert.Throws wants exactly ArgumentException; a derived type would fail the test.
        Assert.Throws<ArgumentException>(() => LaunchedGame.Start(["--debug-clock-rate", "0"], Options()));

        Assert.Null(EngineRuntime.Current);
        // The folder name holds a new Guid, so if it exists, this start made it.
        Assert.False(Directory.Exists(_data));
        Assert.Equal(address, Environment.GetEnvironmentVariable(ServerConfig.EnvironmentVariable));
    }

    public void Dispose()
    {
        // The test of the faulty rate expects no folder, and Delete would throw on a missing one.
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    private EngineOptions Options() => new() { DataFolder = _data, LogToFile = false, LogToConsole = false, LogSinks = [_log] };

    /// <summary>The client's wall clock just before and just after a request, and the time the server stamped on its reply.</summary>
    private static (DateTime Before, DateTime Server, DateTime After) ServerTime(LaunchedGame game, HttpClient http)
    {
        var before = game.Runtime.UtcNow;
        using var reply = http.Send(new HttpRequestMessage(HttpMethod.Get, game.ServerUrl + "/v1/state"));
        var after = game.Runtime.UtcNow;
        var stamp = reply.Headers.GetValues(ServerClient.SentHeader).Single();
        // DateTime comparison ignores the kind, so the stamp must be in UTC to be held against
        // UtcNow. A stamp without an offset is read as UTC, one with an offset is converted.
        var server = DateTime.Parse(stamp, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
        return (before, server, after);
    }
}
