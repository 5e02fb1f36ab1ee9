namespace Kelvaris.Server.Api;

/// <summary>Device sign-in: a device id gets its account (made on first sight) and a new bearer token.</summary>
internal static class AuthApi
{
    public const int MaxDeviceIdLength = 128;
    public const int MaxPlatformLength = 32;

    public static void MapAuthApi(this IEndpointRouteBuilder routes, ApiContext api) =>
        routes.MapPost("/v1/auth/device", async context => await (await AuthDevice(api, context)).ExecuteAsync(context));

    private static async Task<IResult> AuthDevice(ApiContext api, HttpContext context)
    {
        var (request, refusal) = await ApiContext.ReadAsync<AuthRequest>(context);
        if (request is null)
            return refusal;
        if (!IsDeviceId(request.deviceId))
            return ApiContext.Error(StatusCodes.Status400BadRequest, ErrorCodes.BadDeviceId);

        var now = api.Now;
        var platform = request.platform ?? "";
        if (platform.Length > MaxPlatformLength)
            platform = platform[..MaxPlatformLength];
        // A device whose player could not be read is refused, never given a new account in its place.
        if (api.Players.SignIn(request.deviceId!, platform, now, () => api.Engine.NewGame(now, null)) is not { } signIn)
            return ApiContext.Error(StatusCodes.Status503ServiceUnavailable, ErrorCodes.AccountDamaged);
        lock (signIn.Account.Gate)
        {
            var record = signIn.Account.Record;
            return ApiContext.Json(new AuthReply
            {
                token = signIn.Token,
                playerId = record.PlayerId,
                created = signIn.Created,
                serverUtc = now,
                name = record.Name,
                tag = record.Tag,
                avatarId = record.AvatarId,
                nameChangedUtc = record.NameChangedUtc,
            });
        }
    }

    /// <summary>Printable ASCII without spaces: what the clients generate, and safe in a file or a log.</summary>
    private static bool IsDeviceId(string? id) =>
        !string.IsNullOrEmpty(id) && id.Length <= MaxDeviceIdLength && id.All(c => c is > ' ' and <= '~');
}
