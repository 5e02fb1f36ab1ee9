/*
 * Starts the game on a data folder spoiled beforehand and checks that it stops at the login screen
 * with a message. Each test damages _data in its own way and then calls Show, which launches the
 * game there, waits for the message, checks the scene and takes a screenshot. The damage has to
 * come before Show, since the start problem is read as soon as the rig is built.
 */
using System.Runtime.Versioning;
using Kelvaris.Engine.Runtime;
using Kelvaris.Engine.UI;
using Kelvaris.Localization;
using Kelvaris.Platform.Desktop.Tests;
using Kelvaris.Server.Tests.Storage;
using Kelvaris.UI;

namespace Kelvaris.Desktop.Tests;

/// <summary>
/// The game started on a damaged server database or on a data folder it cannot write: the window opens on the login
/// screen, which names the file or folder and says what to do instead of signing in; the file stays as it was.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class StartProblemWindowTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly string _data = Path.Combine(Path.GetTempPath(), "kelvaris-start-problem-" + Guid.NewGuid().ToString("N"));

    [DisplayFact]
    public void A_damaged_server_database_is_named_on_the_login_screen_and_left_as_it_was()
    {
        var database = Path.Combine(_data, LaunchedGame.ServerFolderName, "kelvaris.db");
        // Starting and stopping the server once leaves a real database file, with the server shut
        // down before its bytes are read and changed.
        LaunchedGame.StartBuiltInServer(_data).DisposeAsync().AsTask().GetAwaiter().GetResult();
        var bytes = File.ReadAllBytes(database);
        Array.Clear(bytes, 0, 100);
        File.WriteAllBytes(database, bytes);

        var shots = Show("start-damaged-database.png", new StartProblem(StartProblem.DamagedDataKey, database));

        // The array holds the already damaged content, so a database that was repaired or
        // recreated would fail here too.
        Assert.Equal(bytes, File.ReadAllBytes(database));
        Assert.All(shots, path => Assert.True(File.Exists(path), path));
    }

    [DisplayFact]
    [UnsupportedOSPlatform("windows")]
    public void A_data_folder_that_cannot_be_written_is_named_on_the_login_screen()
    {
        // Disposed when the method returns, which is before xUnit calls Dispose to delete the
        // folder.
        using var readOnly = new ReadOnlyFolder(_data);

        var shots = Show("start-read-only-folder.png", new StartProblem(StartProblem.FolderNotWritableKey, _data));

        Assert.All(shots, path => Assert.True(File.Exists(path), path));
    }

    public void Dispose()
    {
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    private List<string> Show(string shot, StartProblem expected)
    {
        var shots = new List<string>();
        using var rig = new GameRunRig(_data, "--scene", "Home");
        // Home was asked for on the command line, yet the problem is known and no server exists
        // before a frame is awaited.
        Assert.Equal(expected, rig.Game.StartProblem);
        Assert.Null(rig.Game.BuiltInServer);
        rig.Until("the login's word", () => BusyText(rig) == Loc.Format(expected.TextKey, expected.Path))
            .Frames(10).Shoot(shot, shots)
            .Do(() =>
            {
                Assert.Equal(LoginScene.Name, rig.Runtime.Scenes.ActiveSceneName);
                Assert.False(rig.Runtime.Scenes.FindFirst<LoginController>()!.IsSignedIn);
                Assert.DoesNotContain(GameRunRig.Shown(rig.Runtime.Scenes.FindFirst<UiDocument>()!.Root!), e => e is Button);
            })
            .Run(Patience);
        return shots;
    }

    /// <summary>
    /// Gives null while the controller, its document or the label is missing, so the wait in Show
    /// simply goes on.
    /// </summary>
    private static string? BusyText(GameRunRig rig) =>
        rig.Runtime.Scenes.FindFirst<LoginController>()?.SceneObject.GetComponent<UiDocument>()?.Root is { } root
            ? GameRunRig.Shown(root).OfType<Label>().FirstOrDefault(l => l.Name == "busy-label")?.Text
            : null;
}
