/*
 * Lets a player set a name and an avatar and read battle statistics. Both setters check the
 * request against the current record under the account's Gate, change a copy and commit it, so a
 * refusal leaves the record as it was. Refusals from those checks also carry the current values,
 * so the client can restore what it shows.
 */
using System.Security.Cryptography;
using Kelvaris.Rules;
using Kelvaris.Server.Accounts;

namespace Kelvaris.Server.Api;

/// <summary>The player's name with its tag, the avatar and the battle statistics.</summary>
internal static class ProfileApi
{
    /// <summary>
    /// Sent as the error member of the name and avatar replies, so clients see these exact texts.
    /// </summary>
    public const string InvalidName = "invalid_name";
    public const string RenameCooldown = "rename_cooldown";
    public const string InvalidAvatar = "invalid_avatar";
    public const string AvatarLocked = "avatar_locked";

    /// <summary>
    /// Four characters from the 32 in the alphabet give 1,048,576 possible tags.
    /// </summary>
    public const int TagLength = 4;

    /// <summary>A name may change once in this time; the first name is free.</summary>
    public static readonly TimeSpan RenameCooldownTime = TimeSpan.FromHours(24);

    // No 0/O or 1/I: a tag is read aloud and typed from a screenshot.
    private const string TagAlphabet = "ABCDEFGHJKLMNPQRSTUVWXYZ23456789";

    public static void MapProfileApi(this IEndpointRouteBuilder routes, ApiContext api)
    {
        routes.MapPost("/v1/profile/name", async context => await (await SetName(api, context)).ExecuteAsync(context));
        routes.MapPost("/v1/profile/avatar", async context => await (await SetAvatar(api, context)).ExecuteAsync(context));
        routes.MapGet("/v1/profile/stats", context => Stats(api, context).ExecuteAsync(context));
    }

    private static async Task<IResult> SetName(ApiContext api, HttpContext context)
    {
        var account = api.Authorize(context);
        if (account is null)
            return ApiContext.Unauthorized(context);
        var (request, refusal) = await ApiContext.ReadAsync<NameRequest>(context);
        if (request is null)
            return refusal;

        // A null result means the name broke the rule. It is answered further down, under the
        // lock, because that reply also shows the current name.
        var name = PlayerName.Normalize(request.name);
        lock (account.Gate)
        {
            var record = account.Record;
            if (name is null)
                return ApiContext.Json(Reply(record, InvalidName, PlayerName.Rule), StatusCodes.Status400BadRequest);
            // Sending the current name again succeeds without a write. Being ahead of the cooldown
            // check, it neither fails during the wait nor starts a new one.
            if (name == record.Name)
                return ApiContext.Json(Reply(record));

            var now = api.Now;
            // An empty stored name means this is the first one. That leaves NameChangedUtc unset,
            // so the first rename after it need not wait either; the one after that must wait 24
            // hours.
            var renaming = record.Name.Length > 0;
            if (renaming && record.NameChangedUtc is { } changed && now < changed + RenameCooldownTime)
            {
                var wait = Reply(record, RenameCooldown);
                // Rounded up so a client that waits this long is not early: 0.2 seconds left
                // becomes 1.
                wait.retryAfterSeconds = (int)Math.Ceiling((changed + RenameCooldownTime - now).TotalSeconds);
                return ApiContext.Json(wait, StatusCodes.Status429TooManyRequests);
            }

            var next = record.Copy();
            next.Name = name;
            // The tag is drawn once, with the first name, and stays the same through later
            // renames.
            if (next.Tag.Length == 0)
                next.Tag = RandomNumberGenerator.GetString(TagAlphabet, TagLength);
            if (renaming)
                next.NameChangedUtc = now;
            // The reply is built from the copy after the commit, so the client is shown a new name
            // only once it is committed.
            api.Players.Commit(account, next);
            return ApiContext.Json(Reply(next));
        }
    }

    private static async Task<IResult> SetAvatar(ApiContext api, HttpContext context)
    {
        var account = api.Authorize(context);
        if (account is null)
            return ApiContext.Unauthorized(context);
        var (request, refusal) = await ApiContext.ReadAsync<AvatarRequest>(context);
        if (request is null)
            return refusal;

        lock (account.Gate)
        {
            var record = account.Record;
            // A missing or invalid id is turned away first, so the unlock checks below see only
            // valid ids.
            if (request.avatarId is not { } id || !Avatars.IsValid(id))
                return ApiContext.Json(new AvatarReply { avatarId = record.AvatarId, error = InvalidAvatar }, StatusCodes.Status400BadRequest);
            // The level is the one in the stored state. The refusal names the level needed, so the
            // client can show it.
            if (!Avatars.IsUnlocked(id, record.State.Level))
            {
                return ApiContext.Json(
                    new AvatarReply { avatarId = record.AvatarId, error = AvatarLocked, requiredLevel = Avatars.UnlockLevelOf(id) },
                    StatusCodes.Status403Forbidden);
            }

            // Choosing the avatar already worn skips the commit and still succeeds.
            if (id != record.AvatarId)
            {
                var next = record.Copy();
                next.AvatarId = id;
                api.Players.Commit(account, next);
            }

            return ApiContext.Json(new AvatarReply { avatarId = id, requiredLevel = Avatars.UnlockLevelOf(id) });
        }
    }

    private static IResult Stats(ApiContext api, HttpContext context)
    {
        var account = api.Authorize(context);
        if (account is null)
            return ApiContext.Unauthorized(context);
        // No lock is taken: the statistics object is fetched once, so the four figures come from
        // the same one even if the record is replaced meanwhile.
        var stats = account.Record.Stats;
        return ApiContext.Json(new ProfileStatsReply
        {
            attacksWon = stats.AttacksWon,
            attacksLost = stats.AttacksLost,
            defencesWon = stats.DefencesWon,
            defencesLost = stats.DefencesLost,
        });
    }

    /// <summary>
    /// Success and refusal share this shape: the name and tag are those of the record passed in,
    /// and a null error means success.
    /// </summary>
    private static NameReply Reply(PlayerRecord record, string? error = null, string? rule = null) =>
        new() { name = record.Name, tag = record.Tag, nameChangedUtc = record.NameChangedUtc, error = error, rule = rule };
}
