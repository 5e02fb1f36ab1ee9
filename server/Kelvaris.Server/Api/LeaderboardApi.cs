/*
 * Ranks the records of one planet by war points and returns the top rows with the caller's own
 * place. The ranking is worked out anew for each request from the records in memory, and nothing
 * is changed.
 */
using Kelvaris.Rules;
using Kelvaris.Server.Accounts;
using Kelvaris.Server.World;

namespace Kelvaris.Server.Api;

/// <summary>The players and bots of the caller's planet by war points, the caller always among the rows.</summary>
internal static class LeaderboardApi
{
    /// <summary>
    /// The reply can hold one row more, when the caller ranks below this.
    /// </summary>
    public const int MaxRows = 100;

    public static void MapLeaderboardApi(this IEndpointRouteBuilder routes, ApiContext api) =>
        routes.MapGet("/v1/leaderboard", context => GetLeaderboard(api, context).ExecuteAsync(context));

    private static IResult GetLeaderboard(ApiContext api, HttpContext context)
    {
        var account = api.Authorize(context);
        if (account is null)
            return ApiContext.Unauthorized(context);
        var me = account.Record;
        var planet = Neighbourhood.PlanetOf(me);
        // Unnamed players are left out, except the caller. Equal war points are ordered by id, so
        // ties keep their order between requests.
        var ranked = api.Players.All()
            .Select(a => a.Record)
            .Where(r => Neighbourhood.PlanetOf(r) == planet && (r.IsBot || r.Name.Length > 0 || r.PlayerId == me.PlayerId))
            .OrderByDescending(r => r.WarPoints)
            .ThenBy(r => r.PlayerId, StringComparer.Ordinal)
            .ToList();
        // FindIndex counts from zero, so index 0 becomes rank 1.
        var myRank = ranked.FindIndex(r => r.PlayerId == me.PlayerId) + 1;
        // Rows are built lazily, so power is worked out only for those taken.
        var rows = ranked.Select((r, i) => Row(api, r, i + 1, me)).Take(MaxRows).ToList();
        // A caller ranked 250 is added as row 101 with rank 250.
        if (myRank > MaxRows)
            rows.Add(Row(api, me, myRank, me));
        return ApiContext.Json(new LeaderboardReply
        {
            serverUtc = api.Now,
            planetId = planet,
            myRank = myRank,
            myWarPoints = me.WarPoints,
            promotionAt = planet * WarRules.PlanetPromotionPoints,
            rows = rows,
        });
    }

    private static LeaderboardRow Row(ApiContext api, PlayerRecord record, int rank, PlayerRecord me) =>
        new()
        {
            rank = rank,
            id = record.PlayerId,
            name = record.Name,
            tag = record.Tag,
            avatarId = record.AvatarId,
            level = record.State.Level,
            warPoints = record.WarPoints,
            power = api.Neighbours.PowerOf(record),
            me = record.PlayerId == me.PlayerId,
        };
}
