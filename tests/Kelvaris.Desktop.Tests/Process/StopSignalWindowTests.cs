using Kelvaris.Persistence;
using Kelvaris.Platform.Desktop.Tests;

namespace Kelvaris.Desktop.Tests.Process;

/// <summary>
/// The launcher in its own process with its window, at home with its built-in server, stopped by SIGTERM and by
/// SIGINT sent to its process id: it closes as the window's close does, within a few seconds.
/// </summary>
public sealed class StopSignalWindowTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly string _data = Path.Combine(Path.GetTempPath(), "kelvaris-signal-" + Guid.NewGuid().ToString("N"));

    [DisplayFact]
    public void Sigterm_and_sigint_save_the_game_stop_its_server_and_end_the_process()
    {
        Directory.CreateDirectory(_data);
        var state = Path.Combine(_data, StateCache.FileName);
        foreach (var signal in new[] { GameProcessRig.SigTerm, GameProcessRig.SigInt })
        {
            using var game = GameProcessRig.Launcher(_data, Environment.GetEnvironmentVariable("DISPLAY")!, "--scene", "Home");
            Assert.True(game.WaitForLine("[Kelvaris] Built-in game server on", Patience) is not null, string.Join("\n", game.Lines));
            // Home signs in (the first time) and pulls the base meanwhile.
            Thread.Sleep(3000);
            var signalled = DateTime.UtcNow;

            game.Signal(signal);

            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(10)), $"signal {signal}: the game still runs");
            Assert.Equal(0, game.ExitCode);
            Assert.Contains(game.Lines, l => l.Contains("received: closing the game", StringComparison.Ordinal));
            // Saved on the way out, as the window's close saves it; the server's log is written back and removed.
            Assert.True(File.Exists(state) && File.GetLastWriteTimeUtc(state) >= signalled.AddSeconds(-0.5), "the state was not saved on the way out");
            Assert.False(File.Exists(Path.Combine(_data, LaunchedGame.ServerFolderName, "kelvaris.db-wal")), "the server did not close its database");
        }
    }

    public void Dispose()
    {
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }
}
