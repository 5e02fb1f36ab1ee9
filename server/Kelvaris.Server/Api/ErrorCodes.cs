namespace Kelvaris.Server.Api;

/// <summary>The server's own error codes, sent in the "error" member of a refusal.</summary>
public static class ErrorCodes
{
    public const string Unauthorized = "unauthorized";
    public const string BadRequest = "bad_request";
    public const string BadDeviceId = "bad_device_id";
    public const string TooManyCommands = "too_many_commands";
    public const string AccountDamaged = "account_damaged";
    public const string StorageFailed = "storage_failed";
    public const string BadHost = "bad_host";
    public const string UnsupportedMediaType = "unsupported_media_type";
    public const string BadIdempotencyKey = "bad_idempotency_key";
}
