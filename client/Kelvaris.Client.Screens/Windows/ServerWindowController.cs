using Kelvaris.Core;
using Kelvaris.Net;

namespace Kelvaris.UI;

/// <summary>A window that talks to the game server through its own client, made once and signed with the device's token on every show.</summary>
public abstract class ServerWindowController : WindowController
{
    /// <summary>The game server's address; the configured one when unset.</summary>
    public string? serverUrl;

    private ServerClient? _client;

    /// <summary>The window's client with the device's current token; a 401 renews the sign-in shared by every client.</summary>
    protected ServerClient SignedClient()
    {
        _client ??= GameServices.Instance.Sync.PlayerClient(serverUrl ?? ServerConfig.BaseUrl);
        _client.Token = DeviceIdentity.Token;
        return _client;
    }

    /// <summary>The text for a failed call: no connection when the network failed, else the window's own.</summary>
    protected static string FailureKey<T>(ServerClient.Reply<T>? reply, string otherwise) =>
        reply is { IsNetworkError: true } ? "common.no_connection" : otherwise;
}
