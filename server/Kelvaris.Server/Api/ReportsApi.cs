/*
 * Serves a player's battle reports over GET and marks them seen as a side effect of that read.
 * Under the account's lock, GetReports shapes the first reports with Shown, turns the reply into
 * text and only then calls MarkSeen, so the reply still carries the old seen flags. MarkSeen
 * stores the changed copies made by Seen before it swaps the account's list.
 */
using Kelvaris.Rules;
using Kelvaris.Server.Accounts;
using Kelvaris.Server.Battles;

namespace Kelvaris.Server.Api;

/// <summary>The player's battle reports, newest first; reading them marks them seen.</summary>
internal static class ReportsApi
{
    public const int MaxReports = 50;

    public static void MapReportsApi(this IEndpointRouteBuilder routes, ApiContext api) =>
        routes.MapGet("/v1/reports", context => GetReports(api, context).ExecuteAsync(context));

    private static IResult GetReports(ApiContext api, HttpContext context)
    {
        var account = api.Authorize(context);
        if (account is null)
            return ApiContext.Unauthorized(context);
        var now = api.Now;
        // Building the reply and marking share one lock, so of two simultaneous requests the
        // second already finds the first one's reports seen.
        lock (account.Gate)
        {
            var me = account.Record;
            // Taken from the front of the list as it stands, without sorting; unseen in the reply
            // counts only within these.
            var shown = account.Reports.Take(MaxReports).ToList();
            var reply = new ReportsReply
            {
                serverUtc = now,
                unseen = shown.Count(r => !r.seen),
                items = [.. shown.Select(r => Shown(api, me, r, now))],
                shieldUntilUtc = me.ShieldUntilUtc > now ? me.ShieldUntilUtc : null,
                armyReturnUtc = me.ArmyReturnUtc > now ? me.ArmyReturnUtc : null,
                warPoints = me.WarPoints,
            };
            var body = ApiContext.JsonText(reply);
            MarkSeen(api, account);
            return ApiContext.Text(body);
        }
    }

    /// <summary>The report as shown now: revenge is open while its window runs and the player has not struck back.</summary>
    private static ReportItem Shown(ApiContext api, PlayerRecord me, ReportItem report, DateTime now)
    {
        // The other player's details come from the live record, so a new name shows in old reports
        // too. The values saved in the report serve when no such player is found, and revenge is
        // then closed.
        var other = api.Players.ById(report.otherId)?.Record;
        return new ReportItem
        {
            battleId = report.battleId,
            atUtc = report.atUtc,
            incoming = report.incoming,
            otherId = report.otherId,
            otherName = other?.Name ?? report.otherName,
            otherTag = other?.Tag ?? report.otherTag,
            otherAvatarId = other?.AvatarId ?? report.otherAvatarId,
            otherLevel = other?.State.Level ?? report.otherLevel,
            stars = report.stars,
            destruction = report.destruction,
            lootOre = report.lootOre,
            pointsDelta = report.pointsDelta,
            unitsLost = report.unitsLost,
            canRevenge = report.incoming && other is not null && now - report.atUtc < WarRules.RevengeWindow
                && AttackChecks.IsRevenge(me, other, now),
            seen = report.seen,
        };
    }

    private static void MarkSeen(ApiContext api, PlayerAccount account)
    {
        var unseen = account.Reports.Where(r => !r.seen).ToList();
        if (unseen.Count == 0)
            return;
        var seen = unseen.Select(r => Seen(r)).ToList();
        api.Players.Database.Write(writer =>
        {
            foreach (var report in seen)
                PlayerStore.Write(writer, account.PlayerId, report);
        });
        // Comes after the write, so a write that throws leaves the reports unseen in memory. Each
        // unseen report has its copy in seen, so First finds a match, and the list keeps its
        // order.
        account.Reports = [.. account.Reports.Select(r => r.seen ? r : seen.First(s => s.battleId == r.battleId))];
    }

    private static ReportItem Seen(ReportItem report)
    {
        // The JSON round trip gives a separate object, so the live report keeps its flag until the
        // copy is stored.
        var copy = System.Text.Json.JsonSerializer.Deserialize<ReportItem>(ApiContext.JsonText(report), RulesJson.Options)!;
        copy.seen = true;
        return copy;
    }
}
