/*
 * Scripts two starts of the game through GameRunRig and checks what survives between them. Run
 * builds a rig, lets the caller queue steps and then drives them by drawn frames, so the lambdas
 * given to Do and Until don't execute while the script is being written. The first run leaves the
 * new building's Uid in a captured local, which the second looks for both in the client's store
 * and in the server's reply. Both runs share the _data folder, which Dispose removes after the
 * test.
 */
using System.Net.Http.Headers;
using System.Text.Json;
using Kelvaris.Core;
using Kelvaris.Engine.Headless;
using Kelvaris.Engine.Input;
using Kelvaris.Engine.Runtime;
using Kelvaris.Map;
using Kelvaris.Net;
using Kelvaris.Platform.Desktop;
using Kelvaris.Platform.Desktop.Tests;
using Kelvaris.Rules;
using Kelvaris.UI;

namespace Kelvaris.Desktop.Tests;

/// <summary>
/// The whole game in the real window as the launcher starts it, with its built-in server, twice on one data folder:
/// a new player signs in, takes a name, reaches home and places a building, and finds it after the restart.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class GameRunWindowTests : IDisposable
{
    private const string PlayerName = "Pioneer Vance";
    private const int BuildingX = 10;
    private const int BuildingY = 10;
    /// <summary>
    /// Each Run gets its own 60 seconds, spent on its whole script rather than on a single step.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <summary>
    /// The random part gives each test instance its own folder, so the first run starts with no
    /// saved player in it.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "kelvaris-game-run-" + Guid.NewGuid().ToString("N"));

    [DisplayFact]
    public void A_new_player_names_themself_builds_at_home_and_finds_the_building_after_a_restart()
    {
        var placedUid = 0;
        var shots = new List<string>();

        Run(rig => rig
            .Until("the choice", () => LoginView(rig) == "view-choice").Shoot("login-choice.png", shots)
            .Click("guest-button")
            .Do(() => rig.Input.TypeText(PlayerName)).Frames(10).Shoot("login-name.png", shots)
            .Do(() => rig.Screen.FakeKeyboard = true).Frames(6).Shoot("login-name-keyboard.png", shots)
            .Do(() => rig.Screen.FakeKeyboard = false)
            .Do(() => rig.Input.PressKey(Key.Enter))
            .Until("the welcome", () => LoginView(rig) == "view-busy").Frames(4).Shoot("login-welcome.png", shots)
            .Until("home", () => AtHome(rig))
            .Do(() => placedUid = Place(rig))
            .Until("the building sent", () => GameServices.Instance.Sync is { Pending: 0, Online: true }).Frames(30)
            .Shoot("home-first-run.png", shots));

        Assert.True(placedUid > 0);
        Run(rig => rig
            .Until("home again", () => AtHome(rig) && GameServices.Instance.Sync.Pulled).Frames(30)
            .Shoot("home-after-restart.png", shots)
            .Do(() =>
            {
                // A failed assertion in this step is caught by the rig, which closes the window
                // and rethrows it as the inner exception of its own failure.
                Assert.Equal(PlayerName, GameServices.Instance.PlayerName);
                Assert.Contains(GameServices.Instance.Store.State!.Buildings, b => b.Uid == placedUid && b.X == BuildingX && b.Y == BuildingY);
                Assert.Contains(ServerBuildings(rig), b => b == (placedUid, "drone_hub"));
            }));

        Assert.All(shots, path => Assert.True(File.Exists(path), path));
    }

    public void Dispose()
    {
        try
        {
            // A folder that was never made or a file still in use raises an IOException, which is
            // swallowed so that cleanup can't fail the test.
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Null while there is no LoginController, so a wait for a named view just goes on.
    /// </summary>
    private static string? LoginView(GameRunRig rig) => rig.Runtime.Scenes.FindFirst<LoginController>()?.ShownView;

    /// <summary>
    /// The scene name alone isn't enough: loading must be over and the map controller present
    /// before the script acts on the base.
    /// </summary>
    private static bool AtHome(GameRunRig rig) =>
        rig.Runtime.Scenes.ActiveSceneName == HomeScene.Name && !SceneLoader.IsLoading && rig.Runtime.Scenes.FindFirst<MapController>() is not null;

    private static int Place(GameRunRig rig)
    {
        var store = GameServices.Instance.Store;
        // The coordinates are text here and must agree with BuildingX and BuildingY, which the
        // later check compares against.
        var result = store.Execute(CommandType.PlaceBuilding, ("def", "drone_hub"), ("x", "10"), ("y", "10"));
        Assert.True(result.Ok, result.Error);
        // Single throws unless exactly one drone_hub has this X, so the Uid can't come from
        // another building.
        return store.State!.Buildings.Single(b => b.DefinitionId == "drone_hub" && b.X == BuildingX).Uid;
    }

    // The server's own copy of the base, read with the token the login stored.
    private static IEnumerable<(int Uid, string Id)> ServerBuildings(GameRunRig rig)
    {
        using var http = new HttpClient { BaseAddress = new Uri(rig.Game.ServerUrl) };
        using var request = new HttpRequestMessage(HttpMethod.Get, "/v1/state");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", DeviceIdentity.Token);
        // Blocks the frame step until the whole reply is read, so the assertion gets a finished
        // list.
        var text = http.Send(request).Content.ReadAsStringAsync().GetAwaiter().GetResult();
        var buildings = JsonDocument.Parse(text).RootElement.GetProperty("State").GetProperty("Buildings");
        return buildings.EnumerateArray().Select(b => (b.GetProperty("Uid").GetInt32(), b.GetProperty("DefinitionId").GetString()!)).ToList();
    }

    private void Run(Action<GameRunRig> script)
    {
        using var rig = new GameRunRig(_data);
        script(rig);
        rig.Run(Patience);
    }
}
