using System.Collections;
using System.Globalization;
using System.Text.Json;
using Kelvaris.Audio;
using Kelvaris.Core;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Input;
using Kelvaris.Engine.Runtime;
using Kelvaris.Engine.Tasks;
using Kelvaris.Engine.UI;
using Kelvaris.Localization;
using Kelvaris.Net;
using Kelvaris.Rules;
using Kelvaris.UI.Navigation;

namespace Kelvaris.UI;

/// <summary>
/// The login screen, the one screen of the start scene: signs the device in, welcomes a player the server knows by
/// name and takes them home, lets a new player choose a name first, and handles a server that is out of reach or asks
/// for a newer client. Add it after the document and the kit.
/// </summary>
public sealed partial class LoginController : Component
{
    public const string DefaultHomeScene = "Home";

    /// <summary>Where the update button leads when the server's refusal names no page.</summary>
    public const string DefaultUpdatePage = "https://kelvaris.example/download";

    public const float ToastSeconds = 2.6f;
    public const float WelcomeBackSeconds = 0.7f;
    public const float WelcomeSeconds = 0.8f;
    public const float AmbientFadeSeconds = 1f;

    /// <summary>The share of the screen an on-screen keyboard covers when the platform does not say.</summary>
    public const float DefaultKeyboardShare = 0.45f;

    /// <summary>Panel units kept free between the panel's bottom and the keyboard.</summary>
    public const float KeyboardGap = 16f;

    /// <summary>Panel units the lifted panel keeps from the top of the screen.</summary>
    public const float TopMargin = 8f;

    /// <summary>The busy bar's left edge swings between 0 % and this share of its track.</summary>
    public const float BusySwingPercent = 70f;

    public const string AuthOkFormat = "[Kelvaris] Login auth ok (player {0}, new={1}, name={2})";
    public const string AuthFailedPrefix = "[Kelvaris] Login auth failed: ";

    /// <summary>Added to the document's root when set and not there yet.</summary>
    public StyleSheet? styleSheet;

    public Sprite? background;

    public Sprite? wordmark;

    public string homeSceneName = DefaultHomeScene;

    /// <summary>The page the update button opens when the server names none.</summary>
    public string defaultUpdatePage = DefaultUpdatePage;

    /// <summary>Set when the game cannot start as it should: shown in place of the sign-in, which is not tried.</summary>
    public StartProblem? startProblem;

    /// <summary>Where the start problem is asked for, at the first frame, when not set: it waits for the built-in server to have started (or failed).</summary>
    public Func<StartProblem?>? findStartProblem;

    private ServerClient? _client;
    private UiElement? _root;
    private UiElement? _panel;
    private UiElement? _viewChoice;
    private UiElement? _viewName;
    private UiElement? _viewBusy;
    private UiElement? _busyFill;
    private TextField? _field;
    private Label? _toast;
    private Label? _busyLabel;
    private Button? _guest;
    private Button? _google;
    private Button? _continue;
    private Button? _back;
    private Button? _retry;
    private Button? _update;
    private string _updateUrl = "";
    private float _toastUntil;
    private bool _authed;
    private bool _busy;
    private Action<KeyDownEvent>? _enterHandler;
    private Func<bool>? _backHandler;

    /// <summary>Whether the device sign-in succeeded (cleared when the server no longer takes the token).</summary>
    public bool IsSignedIn => _authed;

    /// <summary>Whether a request runs.</summary>
    public bool IsBusy => _busy;

    /// <summary>The page the update button opens; empty until a server asked for a newer client.</summary>
    public string UpdateUrl => _updateUrl;

    /// <summary>The view shown now: "view-choice", "view-name", "view-busy", or null before the document is there.</summary>
    public string? ShownView =>
        new[] { _viewChoice, _viewName, _viewBusy }.FirstOrDefault(v => v is not null && v.Style.Display != Display.None)?.Name;

    /// <summary>The lift that keeps the panel above the on-screen keyboard; 0 when the keyboard is hidden.</summary>
    public static float KeyboardLift(bool keyboardVisible, float screenHeight, float rootHeight, float keyboardPixels, float panelTop, float panelHeight)
    {
        if (!keyboardVisible)
            return 0f;
        var scale = rootHeight > 0 ? screenHeight / rootHeight : 1f;
        var keyboard = keyboardPixels > 0 ? keyboardPixels : screenHeight * DefaultKeyboardShare;
        var overlap = panelTop + panelHeight + KeyboardGap - ((screenHeight - keyboard) / scale);
        return overlap > 0 ? MathF.Min(overlap, MathF.Max(0f, panelTop - TopMargin)) : 0f;
    }

    /// <summary>The busy bar's left edge in percent of its track at an unscaled time: a 2 s swing from 0 % to 70 % and back.</summary>
    public static float BusyBarLeft(float unscaledTime)
    {
        var phase = (unscaledTime * BusySwingPercent) % (2f * BusySwingPercent);
        return BusySwingPercent - MathF.Abs(phase - BusySwingPercent);
    }

    /// <summary>
    /// The back key: on the name view (and no request running) it returns to the choice and is handled; anywhere
    /// else it is left to others.
    /// </summary>
    public bool HandleBack()
    {
        if (_busy || _viewName is null || _viewName.Style.Display == Display.None)
            return false;
        Show(_viewChoice);
        return true;
    }

    protected override void OnEnable()
    {
        var document = SceneObject.GetComponent<UiDocument>();
        _root = document?.Root;
        if (_root is null)
            return;
        if (styleSheet is not null && !_root.StyleSheets.Contains(styleSheet))
            _root.StyleSheets.Add(styleSheet);
        SetPicture("backdrop", background);
        SetPicture("wordmark", wordmark);
        FindElements();
        BindButtons();
        _backHandler ??= HandleBack;
        UiNavigator.For(document)?.AddBackHandler(_backHandler);
        if (_root.Find<Label>("version") is { } version)
            version.Text = "v" + Runtime.App.Version;
        if (_field is not null)
        {
            _field.HidePlatformInputLine = true;
            _enterHandler ??= OnFieldKey;
            _field.AddHandler(_enterHandler);
        }
        Show(_viewBusy);
    }

    protected override void OnDisable()
    {
        if (_field is not null && _enterHandler is not null)
            _field.RemoveHandler(_enterHandler);
    }

    protected override void OnStart() => StartTask(Begin());

    protected override void OnUpdate()
    {
        if (_toast is not null && _toastUntil > 0 && Clock.UnscaledTime >= _toastUntil)
        {
            _toastUntil = 0;
            _toast.Style.Display = Display.None;
            _toast.RemoveClass("visible");
        }

        KeepAboveKeyboard();
        if (_busyFill?.Parent is { } track)
        {
            track.Style.Visibility = _busy ? Visibility.Visible : Visibility.Hidden;
            if (_busy)
                _busyFill.Style.Left = Length.Percent(BusyBarLeft(Clock.UnscaledTime));
        }
    }

    private IEnumerator Begin()
    {
        yield return null;
        // Asked for before the services object is made: once the built-in server is up its address is set, which the
        // sync service reads as it starts.
        startProblem ??= findStartProblem?.Invoke();
        // The first touch of the audio service is what creates the services object.
        AudioService.Instance.SetAmbient(AmbientId.None, AmbientFadeSeconds);
        _client = GameServices.Instance.Sync.PlayerClient(ServerConfig.BaseUrl);
        MusicDirector.Instance.SetScene(MusicScene.Login);
        if (startProblem is not null)
        {
            // Nothing to retry from here: the game must be started again once the file or folder is mended.
            SetShown(_retry, false);
            SetBusyLabel(Loc.Format(startProblem.TextKey, startProblem.Path));
            yield break;
        }

        yield return SignIn();
    }

    private void StartSignIn() => StartTask(SignIn());

    private IEnumerator SignIn()
    {
        if (_busy || _client is null)
            yield break;
        _busy = true;
        SetShown(_retry, false);
        SetBusyLabel(Loc.Get("login.connecting"));
        Show(_viewBusy);

        var deviceChanged = DeviceIdentity.Changed;
        if (deviceChanged)
            _client.Token = "";
        var deviceId = DeviceIdentity.Commit();
        ServerClient.Reply<ServerClient.AuthResponse>? reply = null;
        yield return _client.AuthDevice(deviceId, Runtime.App.PlatformName, r => reply = r);
        _busy = false;

        if (reply is { Status: 426 })
        {
            ShowUpdateRequired(reply.Raw);
            yield break;
        }

        if (reply is { Ok: true, Body: { } auth })
        {
            yield return SignedIn(auth, deviceChanged);
            yield break;
        }

        SetBusyLabel(reply is null || reply.IsNetworkError
            ? Loc.Get("login.no_connection")
            : Loc.Format("login.server_error", reply.Status));
        SetShown(_retry, true);
        Runtime.Logger.Warning(AuthFailedPrefix + reply?.Error);
    }

    private IEnumerator SignedIn(ServerClient.AuthResponse auth, bool deviceChanged)
    {
        _authed = true;
        _client!.Token = auth.token ?? "";
        var services = GameServices.Instance;
        // The sync service takes the token, the player id and, for a new account, the reset version as its own.
        services.Sync.AdoptSignIn(auth, deviceChanged);
        services.PlayerTag = auth.tag ?? "";
        services.NameChangedUtc = auth.nameChangedUtc;
        if (services.AvatarId != auth.avatarId)
            services.AvatarId = auth.avatarId;
        Runtime.Logger.Info(string.Format(CultureInfo.InvariantCulture, AuthOkFormat,
            auth.playerId, auth.created, string.IsNullOrEmpty(auth.name) ? "-" : auth.name));

        if (string.IsNullOrEmpty(auth.name))
        {
            _field?.SetValueWithoutNotify(services.PlayerName ?? "");
            Show(_viewChoice);
            yield break;
        }

        services.PlayerName = auth.name;
        SetBusyLabel(Loc.Format("login.welcome_back", auth.name));
        float welcomedAt = Clock.UnscaledTime;
        // The loading screen is built within the welcome, once its words are on screen, so the change home starts at once.
        yield return null;
        SceneLoader.Prepare();
        yield return Wait.Until(() => Clock.UnscaledTime - welcomedAt >= WelcomeBackSeconds);
        SceneLoader.Load(homeSceneName);
    }

    private void ShowUpdateRequired(string? raw)
    {
        var url = ReadUpdateRequired(raw)?.updateUrl;
        _updateUrl = string.IsNullOrEmpty(url) ? defaultUpdatePage : url;
        SetBusyLabel(Loc.Get("login.update_required"));
        SetShown(_retry, false);
        SetShown(_update, true);
    }

    private static ServerClient.UpdateRequired? ReadUpdateRequired(string? raw)
    {
        if (string.IsNullOrEmpty(raw))
            return null;
        try
        {
            return JsonSerializer.Deserialize<ServerClient.UpdateRequired>(raw, ServerClient.JsonSettings);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private void OnGuest()
    {
        AudioService.Instance.Play(SfxId.UiTap);
        Show(_viewName);
        _field?.Focus();
    }

    private void OnGoogle()
    {
        AudioService.Instance.Play(SfxId.UiDenied);
        Toast(Loc.Get("login.google_soon_long"));
    }

    private void OpenUpdatePage()
    {
        if (!string.IsNullOrEmpty(_updateUrl))
            Runtime.Browser.Open(_updateUrl);
    }

    private void OnFieldKey(KeyDownEvent key)
    {
        if (key.Key is Key.Enter or Key.KeypadEnter)
            Submit();
    }

    /// <summary>The name submission of the continue button and the Enter keys.</summary>
    private void Submit()
    {
        if (_busy || !_authed)
            return;
        var name = PlayerName.Normalize(_field?.Value ?? "");
        if (name is null)
        {
            AudioService.Instance.Play(SfxId.UiError);
            Toast(PlayerName.Rule);
            return;
        }

        StartTask(TakeName(name));
    }

    private IEnumerator TakeName(string name)
    {
        _busy = true;
        _continue?.SetEnabled(false);
        _back?.SetEnabled(false);
        ServerClient.Reply<ServerClient.NameResponse>? reply = null;
        yield return _client!.SetName(name, r => reply = r);
        _busy = false;
        _continue?.SetEnabled(true);
        _back?.SetEnabled(true);

        if (reply is { Ok: true, Body: { name: { Length: > 0 } taken } body })
        {
            var services = GameServices.Instance;
            services.PlayerName = taken;
            if (!string.IsNullOrEmpty(body.tag))
                services.PlayerTag = body.tag;
            services.NameChangedUtc = body.nameChangedUtc;
            AudioService.Instance.Play(SfxId.SigninSuccess);
            SetBusyLabel(Loc.Format("login.welcome", taken));
            SetShown(_retry, false);
            Show(_viewBusy);
            yield return Wait.RealSeconds(WelcomeSeconds);
            SceneLoader.Load(homeSceneName);
            yield break;
        }

        AudioService.Instance.Play(SfxId.UiError);
        if (reply?.Status == 401)
        {
            _authed = false;
            Toast(Loc.Get("login.session_expired"));
            yield return SignIn();
        }
        else if (reply is null || reply.IsNetworkError)
        {
            Toast(Loc.Get("login.retry_conn"));
        }
        else
        {
            Toast(Loc.Get(string.IsNullOrEmpty(reply.Body?.rule) ? "login.name_failed" : "login.name_rule"));
        }
    }
}
