using System.Collections;
using System.Globalization;
using Kelvaris.Core;

namespace Kelvaris.Net;

// The device's sign-in: the token every client of the player shares, its one renewal, and a sign-in taken as the device's.
public sealed partial class SyncService
{
    /// <summary>The token of the device's current sign-in.</summary>
    public string Token => DeviceIdentity.Token;

    /// <summary>
    /// A server client of the player for the address, as each flow and window keeps its own: it carries the device's
    /// token, and a 401 on any call leads to the one renewal of the sign-in that every such client shares.
    /// </summary>
    public ServerClient PlayerClient(string baseUrl) => new(baseUrl, Runtime) { Token = DeviceIdentity.Token, Renewal = this };

    /// <summary>Signs in again once for every client that met the stale token; a renewal already running is waited for.</summary>
    public IEnumerator Renew(string staleToken)
    {
        // A sign-in that runs, the start-up's or another client's renewal, is the one renewal: it is waited for.
        while (_signingIn)
            yield return null;
        // The sign-in was renewed since this token was handed out: nothing more to do.
        if (DeviceIdentity.Token.Length == 0 || DeviceIdentity.Token == staleToken)
        {
            if (_renewal is not { IsRunning: true })
                _renewal = StartTask(RenewSteps());
            while (_renewal is { IsRunning: true })
                yield return null;
        }

        ReadToken();
    }

    private IEnumerator RenewSteps()
    {
        Runtime.Logger.Info("Sign-in no longer taken by the server: signing in again");
        DropToken();
        yield return SignIn();
    }

    private IEnumerator SignIn()
    {
        _signingIn = true;
        try
        {
            yield return SignInSteps();
        }
        finally
        {
            _signingIn = false;
        }
    }

    private IEnumerator SignInSteps()
    {
        var deviceChanged = DeviceIdentity.Changed;
        if (deviceChanged)
            _client.Token = string.Empty;
        var deviceId = DeviceIdentity.Commit();
        ServerClient.Reply<ServerClient.AuthResponse>? reply = null;
        yield return _client.AuthDevice(deviceId, Runtime.App.PlatformName, r => reply = r);

        if (reply is { Ok: true, Body: { } auth })
        {
            AdoptSignIn(auth, deviceChanged);
            Runtime.Logger.Info(string.Create(CultureInfo.InvariantCulture, $"Server auth ok (player {auth.playerId}, new={auth.created})"));
        }
        else
        {
            _online = false;
            Status("auth failed: " + reply?.Error);
            Runtime.Logger.Warning("Server auth failed: " + reply?.Error);
            if (reply?.Status == 426)
                StopForUpdate("the server asks for a newer client to sign in");
            else if (ServerClient.ErrorOf(reply) == AccountDamagedError)
                RefuseDamagedAccount();
        }
    }

    /// <summary>
    /// Takes a successful device sign-in, its own or the login screen's, as the device's: the token, the player last
    /// played here (another player's base kept aside, the old account's queue and version dropped; a new account
    /// starts at version 0) and the name.
    /// </summary>
    public void AdoptSignIn(ServerClient.AuthResponse auth, bool deviceChanged)
    {
        ArgumentNullException.ThrowIfNull(auth);
        _client.Token = auth.token ?? string.Empty;
        DeviceIdentity.Token = _client.Token;
        _failures = 0;
        _online = true;
        if (!string.IsNullOrEmpty(auth.name))
            GameServices.Instance.PlayerName = auth.name;
        // The same account signing in again keeps its queue and version; only another device or account starts over.
        var previous = DeviceIdentity.PlayerId;
        var otherPlayer = previous.Length > 0 && previous != auth.playerId;
        if (otherPlayer)
            KeepBaseOf(previous, auth.playerId ?? string.Empty);
        if (deviceChanged || otherPlayer)
            StartOverForNewAccount();
        else if (auth.created)
            SetVersion(0);
        DeviceIdentity.PlayerId = auth.playerId;
        if (_hold == SyncHold.AccountDamaged)
            SetHold(SyncHold.None);
        Status(auth.created ? "registered" : "signed in");
    }

    /// <summary>Keeps the base of the player last played here aside before another player's state replaces it, and says so.</summary>
    private void KeepBaseOf(string previous, string current)
    {
        var kept = _store?.State is { } state ? Kelvaris.Persistence.StateCache.KeepCopy(state, "player-" + previous) : null;
        Runtime.Logger.Warning($"Signed in as player {current}, not {previous} who was last played here: "
            + (kept is null ? "no base of theirs was kept" : "their base is kept in " + kept));
        Status("signed in as another player");
        Raise(nameof(PlayerChanged), PlayerChanged, handler => ((Action<string, string, string?>)handler)(previous, current, kept));
    }

    /// <summary>The server cannot read this device's account: nothing is sent, and the local base and queue stay as they are.</summary>
    private void RefuseDamagedAccount()
    {
        Runtime.Logger.Warning($"The server cannot read this device's account and refuses it: nothing is sent; the base and {_queue.Count} queued command(s) are kept");
        SetHold(SyncHold.AccountDamaged, AccountDamagedStatus);
    }

    private void StartOverForNewAccount()
    {
        // The old account's queue goes first: on version 0 it would be replayed on the new account's state.
        DiscardQueue(AccountChangedError, count => $"Signed in to another account: {count} queued command(s) of the old one discarded");
        SetVersion(0);
    }

    // The token is read as each exchange starts: the login screen may have signed in since this service woke.
    private void ReadToken() => _client.Token = DeviceIdentity.Token;

    private void DropToken()
    {
        _client.Token = string.Empty;
        DeviceIdentity.ForgetToken();
    }
}
