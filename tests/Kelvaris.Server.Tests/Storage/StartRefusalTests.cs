using System.Runtime.Versioning;
using System.Security.Cryptography;
using Kelvaris.Server.Storage;

namespace Kelvaris.Server.Tests.Storage;

/// <summary>
/// A data folder the server cannot use stops its start with a plain word of which file or folder and what to do,
/// never a stack trace, and a damaged database file is left exactly as it was.
/// </summary>
public sealed class StartRefusalTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public enum Damage
    {
        TruncatedToHalf,
        HeaderZeroed,
    }

    public void Dispose() => _folder.Dispose();

    private string Database => Path.Combine(_folder.Path, GameDatabase.FileName);

    [Theory]
    [InlineData(Damage.TruncatedToHalf)]
    [InlineData(Damage.HeaderZeroed)]
    public async Task A_damaged_database_is_named_left_untouched_and_the_server_run_alone_exits_non_zero(Damage damage)
    {
        await using (var run = await RunningServer.StartAsync(_folder.Path))
        {
            for (var i = 0; i < 40; i++)
                await run.SignInAsync($"damaged-db-device-{i:000}");
        }

        Spoil(damage);
        var before = Fingerprint();

        var refused = await Assert.ThrowsAsync<ServerDataException>(() => GameServer.StartAsync(Options()));
        var (code, output) = await ServerProcessRig.RunToEndAsync(_folder.Path);

        Assert.Equal((ServerDataProblem.DamagedDatabase, Database), (refused.Problem, refused.Path));
        Assert.Equal(3, code);
        Assert.Contains($"The game server's data file {Database} is damaged", output);
        Assert.DoesNotContain("Unhandled exception", output);
        Assert.DoesNotContain("   at ", output);
        Assert.Equal(before, Fingerprint());
    }

    [Fact]
    [UnsupportedOSPlatform("windows")]
    public async Task A_data_folder_that_cannot_be_written_is_named_and_the_server_run_alone_exits_non_zero()
    {
        using var readOnly = new ReadOnlyFolder(_folder.Path);

        var refused = await Assert.ThrowsAsync<ServerDataException>(() => GameServer.StartAsync(Options()));
        var below = await Assert.ThrowsAsync<ServerDataException>(() => GameServer.StartAsync(Options() with { DataFolder = Path.Combine(_folder.Path, "server") }));
        var (code, output) = await ServerProcessRig.RunToEndAsync(_folder.Path);

        Assert.Equal((ServerDataProblem.FolderNotWritable, _folder.Path), (refused.Problem, refused.Path));
        // A folder that could not be made is named by the one that stops it.
        Assert.Equal((ServerDataProblem.FolderNotWritable, _folder.Path), (below.Problem, below.Path));
        Assert.Equal(3, code);
        Assert.Contains($"The game server cannot write to its data folder {_folder.Path}", output);
        Assert.DoesNotContain("   at ", output);
    }

    private GameServerOptions Options() => new() { Port = 0, DataFolder = _folder.Path };

    private void Spoil(Damage damage)
    {
        var bytes = File.ReadAllBytes(Database);
        if (damage == Damage.TruncatedToHalf)
            bytes = bytes[..(bytes.Length / 2)];
        else
            Array.Clear(bytes, 0, 100);
        File.WriteAllBytes(Database, bytes);
    }

    // Every file of the folder with its content: nothing is repaired, replaced, added or deleted.
    private List<string> Fingerprint() =>
        Directory.EnumerateFiles(_folder.Path).Order(StringComparer.Ordinal)
            .Select(f => Path.GetFileName(f) + " " + Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f))))
            .ToList();
}
