/*
 * Serves sign-in, the full state and command batches over HTTP. Sign-in yields a token, and the
 * other two endpoints turn that token back into an account through Authorize. A batch names the
 * version it was built on, runs against the account's live state under its Gate, and is saved once
 * at the end. Replies are turned into text while the Gate is still held, so StateOf and the reply
 * code must stay inside the lock.
 */
using System.Text;
using System.Text.Json;
using Kelvaris.Rules;
using Kelvaris.Server.Accounts;

namespace Kelvaris.Server.Api;

/// <summary>
/// The endpoints: device sign-in, the state and the command batches. Every command runs through the one
/// state engine at the server's time; the account's lock makes each batch see and leave one whole version.
/// </summary>
internal sealed class GameApi
{
    /// <summary>Commands accepted in one batch; a longer batch is refused whole.</summary>
    public const int MaxBatch = 50;

    /// <summary>
    /// The two limits act differently: a longer device id is refused, a longer platform text is cut
    /// to fit.
    /// </summary>
    public const int MaxDeviceIdLength = 128;
    public const int MaxPlatformLength = 32;

    private const string JsonType = "application/json; charset=utf-8";
    /// <summary>
    /// The trailing space is part of the match, so a header with the token joined straight to the
    /// scheme is not accepted.
    /// </summary>
    private const string BearerScheme = "Bearer ";

    private readonly PlayerStore _players;
    private readonly StateEngine _engine;
    private readonly TimeProvider _time;

    public GameApi(PlayerStore players, StateEngine engine, TimeProvider time)
    {
        _players = players;
        _engine = engine;
        _time = time;
    }

    public void Map(IEndpointRouteBuilder routes)
    {
        routes.MapPost("/v1/auth/device", async context => await (await AuthDevice(context)).ExecuteAsync(context));
        routes.MapGet("/v1/state", context => GetState(context).ExecuteAsync(context));
        routes.MapPost("/v1/commands", async context => await (await PostCommands(context)).ExecuteAsync(context));
    }

    /// <summary>
    /// Each read gives a new instant, so a method that needs one consistent time keeps it in a
    /// local.
    /// </summary>
    private DateTime Now => _time.GetUtcNow().UtcDateTime;

    private async Task<IResult> AuthDevice(HttpContext context)
    {
        var (request, refusal) = await ReadAsync<AuthRequest>(context);
        if (request is null)
            return refusal;
        if (!IsDeviceId(request.deviceId))
            return Error(StatusCodes.Status400BadRequest, ErrorCodes.BadDeviceId);

        var now = Now;
        var platform = request.platform ?? "";
        if (platform.Length > MaxPlatformLength)
            platform = platform[..MaxPlatformLength];
        // The new game is passed as a function, so building one is left to SignIn for when it
        // needs it.
        var (account, token, created) = _players.SignIn(request.deviceId!, platform, now, () => _engine.NewGame(now, null));
        // Name, tag and avatar are read under the lock so they come from one version of the
        // account.
        lock (account.Gate)
        {
            return Json(new AuthReply
            {
                token = token,
                playerId = account.PlayerId,
                created = created,
                serverUtc = now,
                name = account.Name,
                tag = account.Tag,
                avatarId = account.AvatarId,
                nameChangedUtc = account.NameChangedUtc,
            });
        }
    }

    private IResult GetState(HttpContext context)
    {
        var account = Authorize(context);
        if (account is null)
            return Unauthorized(context);
        // The lock spans the serializing too; otherwise a batch could change the state halfway
        // through the reply.
        lock (account.Gate)
            return Json(StateOf(account));
    }

    private async Task<IResult> PostCommands(HttpContext context)
    {
        var account = Authorize(context);
        if (account is null)
            return Unauthorized(context);
        var (request, refusal) = await ReadAsync<CommandsRequest>(context);
        if (request is null)
            return refusal;
        if (request.commands is null)
            return Error(StatusCodes.Status400BadRequest, ErrorCodes.BadRequest);
        // The size is checked before anything runs: 50 commands pass, 51 are refused with none
        // applied.
        if (request.commands.Count > MaxBatch)
            return Error(StatusCodes.Status400BadRequest, ErrorCodes.TooManyCommands);

        lock (account.Gate)
        {
            // Compared under the lock, so of two batches built on version 7 the first moves the
            // account to 8 and the second gets 409. That answer carries the current state, from
            // which the client can rebuild its batch.
            if (request.baseVersion != account.Version)
                return Json(StateOf(account), StatusCodes.Status409Conflict);

            // One time serves the whole batch, so its commands all happen at the same instant.
            var now = Now;
            var results = new List<CommandResult>(request.commands.Count);
            // A failed command does not stop the ones after it. Results stay in the order sent,
            // one for each command, so the client can pair them up.
            foreach (var command in request.commands)
                results.Add(Apply(account, command, now));
            // The version rises once per batch, not per command, and also when all of its commands
            // failed. An empty batch changes and saves nothing.
            if (results.Count > 0)
            {
                // Raised before the save, so the stored account carries the version the client is
                // told.
                account.Version++;
                _players.Save(account);
            }

            return Json(new CommandsReply { ServerUtc = now, Version = account.Version, Results = results, State = account.State });
        }
    }

    private CommandResult Apply(PlayerAccount account, GameCommand? command, DateTime now)
    {
        // A null entry or a malformed command fails alone with its own result and never reaches
        // the engine.
        if (command is null || !command.IsWellFormed())
            return CommandResult.Fail(RuleError.Malformed);
        return _engine.Apply(account.State, command, now, null);
    }

    /// <summary>
    /// The caller must hold the account's Gate, since this passes on the live state and not a copy.
    /// </summary>
    private StateReply StateOf(PlayerAccount account) => new() { ServerUtc = Now, Version = account.Version, State = account.State };

    private PlayerAccount? Authorize(HttpContext context)
    {
        // A missing header reads as empty text and fails the scheme test, so it ends as null like
        // a wrong scheme. The scheme's case is ignored: "bearer abc" gives the token abc.
        var header = context.Request.Headers.Authorization.ToString();
        if (!header.StartsWith(BearerScheme, StringComparison.OrdinalIgnoreCase))
            return null;
        var token = header[BearerScheme.Length..].Trim();
        return token.Length == 0 ? null : _players.ByToken(token);
    }

    private static IResult Unauthorized(HttpContext context)
    {
        // HTTP expects a 401 to name the scheme to use, so the header is set along with the error.
        context.Response.Headers.WWWAuthenticate = "Bearer";
        return Error(StatusCodes.Status401Unauthorized, ErrorCodes.Unauthorized);
    }

    /// <summary>Printable ASCII without spaces: what the clients generate, and safe in a file or a log.</summary>
    private static bool IsDeviceId(string? id) =>
        !string.IsNullOrEmpty(id) && id.Length <= MaxDeviceIdLength && id.All(c => c is > ' ' and <= '~');

    /// <summary>The request body as the record, or the refusal: 400 for a body that is not one, 413 for one too large.</summary>
    private static async Task<(T? Body, IResult Refusal)> ReadAsync<T>(HttpContext context)
        where T : class
    {
        // Built before parsing because a body of just null parses without an exception yet gives
        // no record. It is returned beside a good body as well, so callers must test the body and
        // not the refusal.
        var refusal = Error(StatusCodes.Status400BadRequest, ErrorCodes.BadRequest);
        try
        {
            return (await JsonSerializer.DeserializeAsync<T>(context.Request.Body, RulesJson.Options, context.RequestAborted), refusal);
        }
        catch (JsonException)
        {
            return (null, refusal);
        }
        catch (BadHttpRequestException ex)
        {
            // The server's own status is kept, which is how an oversized body becomes 413 instead
            // of 400.
            return (null, Error(ex.StatusCode, ErrorCodes.BadRequest));
        }
    }

    private static IResult Error(int status, string code) => Json(new ErrorReply { error = code }, status);

    // Serialized here, under the caller's lock, so the reply shows the state exactly as this request left it.
    private static IResult Json<T>(T value, int status = StatusCodes.Status200OK) =>
        Results.Text(JsonSerializer.Serialize(value, RulesJson.Options), JsonType, Encoding.UTF8, status);
}
