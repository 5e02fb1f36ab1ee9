/*
 * Drives the login scene through LoginRig against a server whose answers a test can bend with
 * Faults.Next. Loading the scene starts the sign-in on the busy view; from there a named player
 * goes home after a welcome, while a nameless one passes through the choice and the name view. A
 * fault hits the next request to its path, so it must be set before the step that sends that
 * request. Waits for the server use RunUntilReal or WaitIdle, while timed steps such as toasts and
 * welcomes use RunSeconds or RunUntil.
 */
using Kelvaris.Core;
using Kelvaris.Engine.Input;
using Kelvaris.Localization;
using Kelvaris.Net;
using Kelvaris.Rules;
using Kelvaris.Server.Faults;
using Kelvaris.UI;

namespace Kelvaris.Client.Screens.Tests.Login;

[Collection(LoginCollection.Name)]
public sealed class LoginFlowTests
{
    private const string Choice = "view-choice";
    private const string NameView = "view-name";
    private const string Busy = "view-busy";

    [Fact]
    public void A_returning_named_player_never_sees_the_choice_and_goes_home_after_the_welcome()
    {
        using var rig = new LoginRig();
        var device = rig.KnownDevice("Ada Vance");
        var views = new HashSet<string?>();

        rig.Runtime.Scenes.Load(LoginScene.Name);
        // The condition doubles as a probe: each poll records the view on show. A choice view that
        // flashed up briefly would be missed by a single look at the end.
        Assert.True(rig.Host.RunUntilReal(() => { views.Add(rig.Login.ShownView); return rig.Login.IsSignedIn; }, LoginRig.Patience));
        var signedInAt = rig.Host.Clock.UnscaledTime;
        rig.Host.RunFrame();
        Assert.Equal(Loc.Format("login.welcome_back", "Ada Vance"), rig.BusyText);
        Assert.True(rig.Host.RunUntil(() => { views.Add(rig.ShownView); return rig.HomeLoads > 0; }, 600));

        Assert.DoesNotContain(Choice, views);
        // Measured from the moment the sign-in was noticed, so the greeting stays readable for its
        // full time before home loads.
        Assert.True(rig.Host.Clock.UnscaledTime - signedInAt >= LoginController.WelcomeBackSeconds);
        Assert.Equal("Ada Vance", GameServices.Instance.PlayerName);
        Assert.Equal(device, DeviceIdentity.Stored);
        Assert.NotEmpty(DeviceIdentity.PlayerId);
        Assert.NotEmpty(DeviceIdentity.Token);
    }

    [Fact]
    public void A_new_account_resets_the_stored_server_version_and_the_player_id_is_remembered()
    {
        using var rig = new LoginRig();
        // A device id stored before, that this server has never seen: the sign-in creates an account for it.
        rig.SetPreference(DeviceIdentity.DeviceKey, "device-the-server-forgot-0001");
        // Stands for progress counted under another account. A new account must not inherit it, so
        // both the stored value and the running Sync have to be back at 0.
        rig.SetPreference(DeviceIdentity.VersionKey, "7");

        rig.Open();

        Assert.True(rig.Login.IsSignedIn);
        Assert.Equal("0", rig.Runtime.Preferences.GetString(DeviceIdentity.VersionKey));
        Assert.Equal(0, GameServices.Instance.Sync.Version);
        Assert.Equal(Choice, rig.Login.ShownView);
        // The id is 32 lowercase hexadecimal digits.
        Assert.Matches("^[0-9a-f]{32}$", DeviceIdentity.PlayerId);
    }

    /// <summary>
    /// The account's avatar is 0, so a stored 0 needs no change and raises no event, while a stored
    /// 5 is corrected to 0 with exactly one.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(5, 1)]
    public void The_avatar_is_set_only_when_it_differs_from_the_stored_one(int stored, int changes)
    {
        using var rig = new LoginRig();
        rig.Runtime.Preferences.SetInt(DeviceIdentity.AvatarKey, stored);
        var seen = 0;
        rig.Runtime.Scenes.Load(LoginScene.Name);
        rig.Host.RunFrames(3);
        // Subscribed before waiting for the sign-in, so the change made by its answer is counted.
        GameServices.Instance.ProfileChanged += () => seen++;

        Assert.True(rig.Host.RunUntilReal(() => rig.Login.IsSignedIn, LoginRig.Patience));

        Assert.Equal(changes, seen);
        Assert.Equal(0, GameServices.Instance.AvatarId);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.KeypadEnter)]
    public void Return_and_keypad_enter_submit_the_cleaned_name_and_the_player_goes_home(Key key)
    {
        using var rig = new LoginRig().Open();
        // Cleaning removes the spaces at both ends and shrinks the three in the middle to one,
        // which gives "Nova Reyes".
        rig.TypeName("  Nova   Reyes ");

        rig.Press(key);
        rig.WaitIdle();

        Assert.Equal("Nova Reyes", GameServices.Instance.PlayerName);
        // A tag has four characters from A to Z and 2 to 9, so the digits 0 and 1 do not occur.
        Assert.Matches("^[A-Z2-9]{4}$", GameServices.Instance.PlayerTag);
        Assert.Equal(Busy, rig.Login.ShownView);
        Assert.Equal(Loc.Format("login.welcome", "Nova Reyes"), rig.BusyText);
        // Stops a tenth of a second short of the welcome time to show that home is not loaded
        // early. The wait after it then proves that it does load.
        rig.RunSeconds(LoginController.WelcomeSeconds - 0.1);
        Assert.Equal(0, rig.HomeLoads);
        Assert.True(rig.Host.RunUntil(() => rig.HomeLoads > 0, 600));
    }

    [Fact]
    public void Continue_does_nothing_before_the_sign_in_succeeded()
    {
        using var rig = new LoginRig();
        rig.Server.Faults.Next("/v1/auth/device", Fault.StatusCode(500, "boom"));
        rig.Open();
        Assert.False(rig.Login.IsSignedIn);
        Assert.Equal(Loc.Format("login.server_error", 500), rig.BusyText);
        Assert.Equal(Kelvaris.Engine.UI.Display.Flex, rig.Root.Find("retry-button")!.Style.Display);

        // Fills and focuses the field directly, so the missing request is due to the failed
        // sign-in and not to an empty name or a key press that went elsewhere.
        rig.Field.Value = "Early Bird";
        rig.Field.Focus();
        rig.Press(Key.Enter);
        rig.RunSeconds(0.5);

        Assert.Equal(0, rig.NameRequests);

        // The fault was good for one request, so this second sign-in gets the server's normal
        // answer.
        rig.Click("retry-button");
        rig.WaitIdle();
        Assert.True(rig.Login.IsSignedIn);
        Assert.Equal(Choice, rig.Login.ShownView);
    }

    [Fact]
    public void Continue_does_nothing_while_the_name_request_runs()
    {
        using var rig = new LoginRig().Open();
        // The delay keeps the first request open long enough for the Enter key and the second
        // click to arrive while it runs.
        rig.Server.Faults.Next("/v1/profile/name", new Fault { Delay = TimeSpan.FromSeconds(1) });
        rig.TypeName("Patient One");

        rig.Click("continue-button");
        Assert.True(rig.Login.IsBusy);
        rig.Press(Key.Enter);
        rig.Click("continue-button");
        rig.WaitIdle();
        // Gives a submit that was queued rather than ignored time to reach the server before the
        // requests are counted.
        rig.RunSeconds(0.3);

        Assert.Equal(1, rig.NameRequests);
        Assert.Equal("Patient One", GameServices.Instance.PlayerName);
    }

    [Fact]
    public void An_invalid_name_is_refused_on_the_device_with_the_rule_and_sends_nothing()
    {
        using var rig = new LoginRig().Open();
        rig.TypeName("a.b");

        rig.Click("continue-button");

        // No waiting is needed after the click: the name is checked on the device, so the toast is
        // already up and no request has been sent.
        Assert.Equal(0, rig.NameRequests);
        Assert.True(rig.ToastShown);
        Assert.Equal(PlayerName.Rule, rig.Toast.Text);
        Assert.Equal(NameView, rig.Login.ShownView);
    }

    /// <summary>
    /// Only the invalid name gets the text about the rule. The cooldown and the server error share
    /// the general one, and the 60 seconds to wait are not mentioned in the toast.
    /// </summary>
    [Theory]
    [InlineData(400, "{\"error\":\"invalid_name\",\"rule\":\"3-16 characters\"}", "login.name_rule")]
    [InlineData(429, "{\"error\":\"rename_cooldown\",\"retryAfterSeconds\":60}", "login.name_failed")]
    [InlineData(500, "{\"error\":\"boom\"}", "login.name_failed")]
    public void A_refused_name_toasts_why_and_stays_on_the_name_view(int status, string body, string key)
    {
        using var rig = new LoginRig().Open();
        rig.Server.Faults.Next("/v1/profile/name", new Fault { Status = status, Body = body });
        rig.TypeName("Refused Name");

        rig.Press(Key.Enter);
        rig.WaitIdle();
        rig.Host.RunFrames(2);

        Assert.Equal(Loc.Get(key), rig.Toast.Text);
        Assert.Equal(NameView, rig.Login.ShownView);
        Assert.True(rig.Login.IsSignedIn);
        Assert.Equal(0, rig.HomeLoads);
    }

    [Fact]
    public void An_expired_sign_in_on_the_name_request_signs_in_again_and_the_name_is_taken()
    {
        using var rig = new LoginRig().Open();
        var token = DeviceIdentity.Token;
        rig.Server.Faults.Next("/v1/profile/name", Fault.StatusCode(401, "unauthorized"));
        rig.TypeName("Second Try");

        rig.Press(Key.Enter);
        // Both conditions are needed: the count reaches two when the repeated request arrives,
        // which is before its answer has been handled.
        Assert.True(rig.Host.RunUntilReal(() => rig.NameRequests == 2 && !rig.Login.IsBusy, LoginRig.Patience));
        rig.Host.RunFrames(2);

        // The one shared renewal of the sign-in, then the same name again with the new token.
        Assert.Equal(2, rig.Requests.Count(p => p == "/v1/auth/device"));
        Assert.NotEqual(token, DeviceIdentity.Token);
        Assert.True(rig.Login.IsSignedIn);
        Assert.Equal(Loc.Format("login.welcome", "Second Try"), rig.BusyText);
    }

    [Fact]
    public void Back_on_the_name_view_returns_to_the_choice_and_elsewhere_is_not_handled()
    {
        using var rig = new LoginRig();
        // Holds the sign-in open so that the busy view can be looked at before it gives way to the
        // choice.
        rig.Server.Faults.Next("/v1/auth/device", new Fault { Delay = TimeSpan.FromSeconds(1) });
        rig.Runtime.Scenes.Load(LoginScene.Name);
        rig.Host.RunFrames(3);
        Assert.Equal(Busy, rig.Login.ShownView);
        // False tells the caller that the press was not used here, which holds for the busy view
        // and for the choice.
        Assert.False(rig.Login.HandleBack());

        rig.WaitIdle();
        rig.Host.RunFrames(2);
        Assert.Equal(Choice, rig.Login.ShownView);
        Assert.False(rig.Login.HandleBack());

        rig.Click("guest-button");
        Assert.Equal(NameView, rig.Login.ShownView);
        Assert.True(rig.Login.HandleBack());
        Assert.Equal(Choice, rig.Login.ShownView);

        rig.Click("guest-button");
        // The first round called HandleBack directly; this one sends the press through the input
        // source, which proves that the two are connected.
        rig.Input.PressBack();
        rig.Host.RunFrames(2);
        Assert.Equal(Choice, rig.Login.ShownView);
    }

    /// <summary>
    /// The rows cover a page named by the server, a body without one, and a body that is not JSON.
    /// The last two fall back to the default page without failing.
    /// </summary>
    [Theory]
    [InlineData("{\"error\":\"client_too_old\",\"minVersion\":\"9.0\",\"updateUrl\":\"https://example.org/get\"}", "https://example.org/get")]
    [InlineData("{\"error\":\"client_too_old\",\"minVersion\":\"9.0\"}", LoginController.DefaultUpdatePage)]
    [InlineData("<html>old</html>", LoginController.DefaultUpdatePage)]
    public void A_426_asks_for_the_update_and_the_button_opens_the_page_the_server_names_or_the_default(string body, string page)
    {
        using var rig = new LoginRig();
        rig.Server.Faults.Next("/v1/auth/device", new Fault { Status = 426, Body = body });

        rig.Open();

        Assert.Equal(Loc.Get("login.update_required"), rig.BusyText);
        Assert.Equal(page, rig.Login.UpdateUrl);
        Assert.Equal(Busy, rig.Login.ShownView);
        Assert.Equal(Kelvaris.Engine.UI.Display.Flex, rig.Root.Find("update-button")!.Style.Display);
        // Retry stays hidden here, unlike after a server error or a lost connection.
        Assert.Equal(Kelvaris.Engine.UI.Display.None, rig.Root.Find("retry-button")!.Style.Display);
        Assert.False(rig.Login.IsSignedIn);
    }

    [Fact]
    public void No_server_shows_no_connection_with_the_retry_button()
    {
        using var rig = new LoginRig();
        // The connection ends without an answer, so there is no status to report and the text
        // differs from the one for a server error.
        rig.Server.Faults.Next("/v1/auth/device", new Fault { Drop = true });

        rig.Open();

        Assert.Equal(Loc.Get("login.no_connection"), rig.BusyText);
        Assert.Equal(Kelvaris.Engine.UI.Display.Flex, rig.Root.Find("retry-button")!.Style.Display);
    }

    [Fact]
    public void A_second_toast_shows_its_text_for_its_full_time()
    {
        using var rig = new LoginRig().Open();
        rig.Click("google-button");
        Assert.Equal(Loc.Get("login.google_soon_long"), rig.Toast.Text);
        rig.RunSeconds(1.5);

        rig.Click("guest-button");
        // Submitting the untouched name field is refused on the device, which brings up the second
        // toast without involving the server.
        rig.Click("continue-button");
        var second = rig.Host.Clock.UnscaledTime;
        // The first toast started at least 1.5 s earlier, so its own end has already passed at
        // this point. If it still counted, the label would be hidden now.
        rig.RunSeconds(LoginController.ToastSeconds - 0.2);

        Assert.True(rig.ToastShown);
        Assert.Equal(PlayerName.Rule, rig.Toast.Text);
        // Goes 0.1 s past the full time, so the toast must have ended by then.
        rig.RunSeconds(0.3);
        Assert.False(rig.ToastShown);
        Assert.True(rig.Host.Clock.UnscaledTime - second >= LoginController.ToastSeconds);
    }
}
