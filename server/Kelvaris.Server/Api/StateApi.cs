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
            return ApiContext.Json(StateOf(api, account));
    }

    private static async Task<IResult> PostCommands(ApiContext api, HttpContext context)
    {
        var account = api.Authorize(context);
        if (account is null)
            return ApiContext.Unauthorized(context);
        var (request, refusal) = await ApiContext.ReadAsync<CommandsRequest>(context);
        if (request is null)
            return refusal;
        if (request.commands is null)
            return ApiContext.Error(StatusCodes.Status400BadRequest, ErrorCodes.BadRequest);
        if (request.commands.Count > MaxBatch)
            return ApiContext.Error(StatusCodes.Status400BadRequest, ErrorCodes.TooManyCommands);

        lock (account.Gate)
        {
            if (request.baseVersion != account.Version)
                return ApiContext.Json(StateOf(api, account), StatusCodes.Status409Conflict);

            var now = api.Now;
            var results = new List<CommandResult>(request.commands.Count);
            foreach (var command in request.commands)
                results.Add(Apply(api, account, command, now));
            if (results.Count > 0)
            {
                account.Version++;
                api.Players.Save(account);
            }

            return ApiContext.Json(new CommandsReply { ServerUtc = now, Version = account.Version, Results = results, State = account.State });
        }
    }

    private static CommandResult Apply(ApiContext api, PlayerAccount account, GameCommand? command, DateTime now)
    {
        if (command is null || !command.IsWellFormed())
            return CommandResult.Fail(RuleError.Malformed);
        return api.Engine.Apply(account.State, command, now, null);
    }

    private static StateReply StateOf(ApiContext api, PlayerAccount account) =>
        new() { ServerUtc = api.Now, Version = account.Version, State = account.State };
}
