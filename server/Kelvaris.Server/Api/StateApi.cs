using Kelvaris.Rules;
using Kelvaris.Server.Accounts;

namespace Kelvaris.Server.Api;

/// <summary>
/// The state and the command batches. Every command runs through the one state engine at the server's time;
/// the account's lock makes each batch see and leave one whole version.
/// </summary>
internal static class StateApi
{
    /// <summary>Commands accepted in one batch; a longer batch is refused whole.</summary>
    public const int MaxBatch = 50;

    public static void MapStateApi(this IEndpointRouteBuilder routes, ApiContext api)
    {
        routes.MapGet("/v1/state", context => GetState(api, context).ExecuteAsync(context));
        routes.MapPost("/v1/commands", async context => await (await PostCommands(api, context)).ExecuteAsync(context));
    }

    private static IResult GetState(ApiContext api, HttpContext context)
    {
        var account = api.Authorize(context);
        if (account is null)
            return ApiContext.Unauthorized(context);
        lock (account.Gate)
            return ApiContext.Json(StateOf(api, account.Record));
    }

    private static async Task<IResult> PostCommands(ApiContext api, HttpContext context)
    {
        var account = api.Authorize(context);
        if (account is null)
            return ApiContext.Unauthorized(context);
        var (key, badKey) = ApiContext.KeyOf(context);
        if (badKey is not null)
            return badKey;
        var (request, refusal) = await ApiContext.ReadAsync<CommandsRequest>(context);
        if (request is null)
            return refusal;
        if (request.commands is null)
            return ApiContext.Error(StatusCodes.Status400BadRequest, ErrorCodes.BadRequest);
        if (request.commands.Count > MaxBatch)
            return ApiContext.Error(StatusCodes.Status400BadRequest, ErrorCodes.TooManyCommands);

        lock (account.Gate)
        {
            // A repeat of a batch whose reply was lost gets that reply, not a conflict with its own result.
            if (ApiContext.Repeat(account.Record, key, context) is { } repeat)
                return repeat;
            if (request.baseVersion != account.Record.Version)
                return ApiContext.Json(StateOf(api, account.Record), StatusCodes.Status409Conflict);

            var now = api.Now;
            if (request.commands.Count == 0)
                return ApiContext.Json(new CommandsReply { ServerUtc = now, Version = account.Record.Version, State = account.Record.State });

            // The batch runs on a copy that becomes the account's only once it is stored.
            var next = account.Record.Copy();
            var results = new List<CommandResult>(request.commands.Count);
            foreach (var command in request.commands)
                results.Add(Apply(api, next, command, now));
            next.Version++;
            next.LastActiveUtc = now;
            var body = ApiContext.JsonText(new CommandsReply { ServerUtc = now, Version = next.Version, Results = results, State = next.State });
            ApiContext.Remember(next, key, context, StatusCodes.Status200OK, body, now);
            api.Players.Commit(account, next);
            return ApiContext.Text(body);
        }
    }

    private static CommandResult Apply(ApiContext api, PlayerRecord record, GameCommand? command, DateTime now)
    {
        if (command is null || !command.IsWellFormed())
            return CommandResult.Fail(RuleError.Malformed);
        return api.Engine.Apply(record.State, command, now, null);
    }

    private static StateReply StateOf(ApiContext api, PlayerRecord record) =>
        new() { ServerUtc = api.Now, Version = record.Version, State = record.State };
}
