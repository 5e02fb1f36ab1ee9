using System.Diagnostics.CodeAnalysis;
using Kelvaris.Engine.Prefs;
using Kelvaris.Engine.Runtime;

namespace Kelvaris.Net;

/// <summary>
/// The device id that the server knows this player by, the bearer token issued for it and the stored profile
/// keys. The desktop has no device id of its own, so a generated one is kept under "server.device".
/// </summary>
public static class DeviceIdentity
{
    public const string TokenKey = "server.token";
    public const string DeviceKey = "server.device";
    public const string VersionKey = "server.version";
    public const string NameKey = "server.name";
    public const string TagKey = "server.tag";
    public const string AvatarKey = "server.avatar";
    public const string NameChangedKey = "server.nameChanged";

    /// <summary>The id of the player last played on this device, whose base the state cache holds.</summary>
    public const string PlayerIdKey = "server.player";

    /// <summary>What a platform reports when it cannot tell its device id.</summary>
    public const string UnknownDeviceId = "n/a";

    /// <summary>Ids shorter than this are padded with "-" and zeros to one character more.</summary>
    public const int MinLength = 16;

    /// <summary>The device id computed now: the platform's, else the stored one, else a new random one.</summary>
    public static string Current => Compute(EngineRuntime.RequireCurrent().App.DeviceId, Stored);

    public static string Stored => Prefs.GetString(DeviceKey);

    public static bool Changed => !string.Equals(Stored, Current, StringComparison.Ordinal);

    /// <summary>The bearer token, empty when signed out; set saves at once, null as empty.</summary>
    [AllowNull]
    public static string Token
    {
        get => Prefs.GetString(TokenKey);
        set => Store(TokenKey, value);
    }

    /// <summary>The player's name; set saves at once, null as empty.</summary>
    [AllowNull]
    public static string Name
    {
        get => Prefs.GetString(NameKey);
        set => Store(NameKey, value);
    }

    /// <summary>The id of the player last played here; empty before the first sign-in. Set saves at once.</summary>
    [AllowNull]
    public static string PlayerId
    {
        get => Prefs.GetString(PlayerIdKey);
        set => Store(PlayerIdKey, value);
    }

    private static Preferences Prefs => EngineRuntime.RequireCurrent().Preferences;

    /// <summary>Deletes the token, as a sign-in the server no longer takes; saves at once.</summary>
    public static void ForgetToken()
    {
        Prefs.DeleteKey(TokenKey);
        Prefs.Save();
    }

    /// <summary>
    /// Stores the current device id; when it differs from the stored one the token is dropped with it, since a
    /// token is only ever kept together with the device id it was issued for. Returns the id.
    /// </summary>
    public static string Commit()
    {
        var current = Current;
        if (!string.Equals(current, Stored, StringComparison.Ordinal))
        {
            Prefs.DeleteKey(TokenKey);
            Prefs.SetString(DeviceKey, current);
            Prefs.Save();
        }

        return current;
    }

    internal static string Compute(string? platformId, string stored)
    {
        var id = platformId;
        if (string.IsNullOrEmpty(id) || id == UnknownDeviceId)
            id = string.IsNullOrEmpty(stored) ? Guid.NewGuid().ToString("N") : stored;
        return id.Length < MinLength ? id + "-" + new string('0', MinLength - id.Length) : id;
    }

    private static void Store(string key, string? value)
    {
        Prefs.SetString(key, value ?? "");
        Prefs.Save();
    }
}
