/*
 * Serves the world map and the scouting view of one neighbouring base. Both handlers authorize
 * first and take a single server time. They bring bots up to that time before building the reply
 * from player records, so every part of an answer is worked out for the same moment.
 */
namespace Kelvaris.Server.Api;

/// <summary>The player's planet with its neighbours, and a neighbour's base to scout.</summary>
internal static class WorldApi
{
    public const string NotFound = "not_found";

    public static void MapWorldApi(this IEndpointRouteBuilder routes, ApiContext api)
    {
        routes.MapGet("/v1/world", context => GetWorld(api, context).ExecuteAsync(context));
        routes.MapGet("/v1/world/{id}/base", context => GetBase(api, context, (string)context.Request.RouteValues["id"]!).ExecuteAsync(context));
    }

    private static IResult GetWorld(ApiContext api, HttpContext context)
    {
        var account = api.Authorize(context);
        if (account is null)
            return ApiContext.Unauthorized(context);
        var now = api.Now;
        api.Bots.CatchUp(now);
        api.Bots.Reinforce(account.PlayerId, account.Record.State.Level, api.Neighbours.PowerOf(account.Record), () => api.Neighbours.MissingTargets(account.Record, now), now);

        // Read only after the bot work and held in one variable, so the whole reply describes a
        // single version of the player even if a commit replaces the record meanwhile.
        var me = account.Record;
        var neighbours = api.Neighbours.Of(me, now);
        // Slot -1 marks the player's own node, while neighbours are numbered from 0 in list order.
        // A return time equal to now or past is sent as null.
        return ApiContext.Json(new WorldReply
        {
            serverUtc = now,
            planetId = World.Neighbourhood.PlanetOf(me),
            me = api.Neighbours.Node(me, me, -1, now),
            neighbors = [.. neighbours.Select((n, slot) => api.Neighbours.Node(me, n, slot, now))],
            armyReturnUtc = me.ArmyReturnUtc > now ? me.ArmyReturnUtc : null,
            warPoints = me.WarPoints,
            unseenReports = account.Reports.Count(r => !r.seen),
        });
    }

    private static IResult GetBase(ApiContext api, HttpContext context, string id)
    {
        var account = api.Authorize(context);
        if (account is null)
            return ApiContext.Unauthorized(context);
        var now = api.Now;
        var target = api.Players.ById(id);
        // An unknown id and a player who is not a neighbour get the same 404, and the target is
        // caught up only after passing both checks.
        if (target is null || !api.Neighbours.IsNeighbour(account.Record, id, now))
            return ApiContext.Error(StatusCodes.Status404NotFound, NotFound);
        api.Bots.CatchUp(target, now);
        return ApiContext.Json(api.Neighbours.Base(account.Record, target.Record, now));
    }
}
