namespace Kelvaris.Server.Api;

/// <summary>The server's own error codes, sent in the "error" member of a refusal.</summary>
public static class ErrorCodes
{
    public const string Unauthorized = "unauthorized";
    public const string BadRequest = "bad_request";
    public const string BadDeviceId = "bad_device_id";
    public const string TooManyCommands = "too_many_commands";
}
