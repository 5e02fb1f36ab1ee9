/*
 * Runs the login scene on a headless host and checks how much start-up work is done at given
 * moments. The first test wires the host by hand, because it must pass LoginScene.Register a
 * problem source that counts its calls. The second takes LoginRig and its in-process server,
 * because it needs a sign-in that is really answered. Both load the scene and then step frames
 * themselves, so the point at which each assertion stands is part of what it proves.
 */
using System.Numerics;
using Kelvaris.Engine.Headless;
using Kelvaris.Engine.Input;
using Kelvaris.Engine.UI;
using Kelvaris.Localization;
using Kelvaris.UI;

namespace Kelvaris.Client.Screens.Tests.Login;

/// <summary>
/// What the login does ahead of need: it is built without waiting for the start problem (asked for once, at its first
/// frame), and it builds the loading screen within the welcome back, before the change home begins.
/// </summary>
[Collection(LoginCollection.Name)]
public sealed class LoginStartTests
{
    [Fact]
    public void The_scene_is_built_before_the_problem_is_asked_for_and_then_shows_it_without_signing_in()
    {
        using var host = new HeadlessHost(resourceRoot: Path.Combine(AppContext.BaseDirectory, "content"));
        InputSystem.Install(host.Runtime, new ScriptedInputSource(1280, 720));
        UiSystem.Install(host.Runtime, new FixedAdvanceTextMeasurer(), new PanelSettings { ReferenceResolution = new Vector2(1280, 720), Match = 0 });
        var asked = 0;
        var problem = new StartProblem(StartProblem.DamagedDataKey, "/data/server/kelvaris.db");
        LoginScene.Register(host.Runtime.Scenes, () =>
        {
            asked++;
            return problem;
        });

        host.Runtime.Scenes.Load(LoginScene.Name);
        var login = host.Runtime.Scenes.FindFirst<LoginController>()!;
        // Load has already created the controller, but no frame has run yet, so a count of 0 shows
        // that building does not ask.
        Assert.Equal(0, asked);

        // Several frames, not one: a source polled per frame would give a count of 5.
        host.RunFrames(5);

        Assert.Equal(1, asked);
        Assert.Same(problem, login.startProblem);
        Assert.False(login.IsSignedIn);
        var busy = login.SceneObject.GetComponent<UiDocument>()!.Root!.Find<Label>("busy-label")!;
        Assert.Equal(Loc.Format(problem.TextKey, problem.Path), busy.Text);
    }

    [Fact]
    public void A_returning_player_has_the_loading_screen_built_during_the_welcome_before_the_change_home()
    {
        using var rig = new LoginRig();
        rig.KnownDevice("Ada Vance");

        rig.Runtime.Scenes.Load(LoginScene.Name);
        Assert.True(rig.Host.RunUntilReal(() => rig.Login.IsSignedIn, LoginRig.Patience));
        rig.Host.RunFrames(2);

        Assert.Equal(Loc.Format("login.welcome_back", "Ada Vance"), rig.BusyText);
        Assert.NotNull(SceneLoader.Current?.Root);
        // With the root present and IsLoading still false, the loading screen exists before any
        // scene change has started.
        Assert.False(SceneLoader.IsLoading);
        Assert.True(rig.Host.RunUntil(() => rig.HomeLoads > 0, 600));
    }
}
