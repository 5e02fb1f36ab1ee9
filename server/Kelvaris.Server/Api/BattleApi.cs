/*
 * Runs a battle over three POST routes: one opens it, one collects command packets and one ends
 * it. Start locks both players, checks the attack and stores the battle beside both changed
 * records. Commands appends packets under the attacker's lock alone. Finish and SettleExpired both
 * end in Settle, which needs both locks, so a battle cannot be settled while a packet is being
 * added. Lookups made before a lock only find the accounts to lock; the battle is read again once
 * the lock is held. Changes are committed through PlayerStore first and put in the BattleBook
 * after, so memory does not run ahead of the database.
 */
using System.Globalization;
using Kelvaris.Battle;
using Kelvaris.Server.Accounts;
using Kelvaris.Server.Battles;

namespace Kelvaris.Server.Api;

/// <summary>
/// A battle from its start to its verdict. The server hands out the setup, keeps every command packet, and at
/// the finish replays the battle itself: nothing the client claims about the result is read. The outcome
/// reaches both players, their reports and the battle in one transaction, once.
/// </summary>
internal static class BattleApi
{
    public const string NoSuchBattle = "no such battle";
    public const string NotYourBattle = "not your battle";
    public const string BattleExpired = "battle expired";
    public const string BattleFinished = "battle finished";
    public const string TooManyCommands = "too many commands";

    /// <summary>Time past the battle's longest duration in which its finish is still taken.</summary>
    public static readonly TimeSpan FinishGrace = TimeSpan.FromMinutes(2);

    public static void MapBattleApi(this IEndpointRouteBuilder routes, ApiContext api)
    {
        // Each handler only builds its reply; it is sent here, after the handler has released its
        // locks, so a slow client holds up no other request on the account.
        routes.MapPost("/v1/battle/start", async context => await (await Start(api, context)).ExecuteAsync(context));
        routes.MapPost("/v1/battle/{id}/commands", async context => await (await Commands(api, context, IdOf(context))).ExecuteAsync(context));
        routes.MapPost("/v1/battle/{id}/finish", async context => await (await Finish(api, context, IdOf(context))).ExecuteAsync(context));
    }

    /// <summary>Settles a battle whose time ran out with the commands it received; true when it was settled now.</summary>
    public static bool SettleExpired(ApiContext api, string battleId)
    {
        // Read without a lock, only to learn which two accounts to lock; a battle or player that
        // is not found leaves nothing to settle.
        if (api.Battles.ById(battleId) is not { } known
            || api.Players.ById(known.AttackerId) is not { } attacker
            || api.Players.ById(known.DefenderId) is not { } defender)
        {
            return false;
        }

        var now = api.Now;
        using (AccountLocks.Hold(attacker, defender))
        {
            // Looked up again because another request may have settled the battle while this one
            // waited for the locks. At exactly ExpiresUtc the battle is still open, the same
            // boundary as in Finish and Refusal.
            if (api.Battles.ById(battleId) is not { Verdict: null } battle || now <= battle.ExpiresUtc)
                return false;
            // The empty list adds nothing to the stored commands, and the null context makes
            // Settle mark the battle as settled at expiry.
            Settle(api, battle, [], attacker, defender, now, null, null);
            return true;
        }
    }

    private static string IdOf(HttpContext context) => (string)context.Request.RouteValues["id"]!;

    private static async Task<IResult> Start(ApiContext api, HttpContext context)
    {
        var account = api.Authorize(context);
        if (account is null)
            return ApiContext.Unauthorized(context);
        var (key, badKey) = ApiContext.KeyOf(context);
        if (badKey is not null)
            return badKey;
        var (request, refusal) = await ApiContext.ReadAsync<StartBattleRequest>(context);
        if (request is null)
            return refusal;
        // An empty, unknown or own id gets the same answer as a player outside the neighbourhood.
        // Refusing the caller's own id also means two different accounts are locked below.
        if (string.IsNullOrEmpty(request.targetId) || request.targetId == account.PlayerId || api.Players.ById(request.targetId) is not { } target)
            return ApiContext.Error(StatusCodes.Status404NotFound, AttackChecks.NotNeighbour);

        var now = api.Now;
        api.Bots.CatchUp(target, now);
        // Battles that ran out but were never finished are settled first, so they do not block
        // this start. This must come before the locks below: SettleExpired locks the pair of its
        // own battle, which may include a third player, and taking that lock while holding these
        // two would break the id order that prevents deadlock. The ids are read without a lock,
        // which is harmless because SettleExpired checks the battle again.
        foreach (var stale in new[] { account.Record.OpenBattleId, target.Record.DefendingBattleId })
        {
            if (stale is not null)
                SettleExpired(api, stale);
        }

        using (AccountLocks.Hold(account, target))
        {
            // A start sent again, because its answer was lost, gets the battle it opened, not "battle in progress".
            if (ApiContext.Repeat(account.Record, key, context) is { } repeat)
                return repeat;
            // Read only now, under the locks, because settling a stale battle above may have
            // replaced either record.
            var (me, them) = (account.Record, target.Record);
            // The stored base is as of the player's last command: units whose training has ended since then count.
            var attacker = me.Copy();
            api.Engine.Tick(attacker.State, now, null);
            // A revenge may reach a player who is not a neighbour; any other attack may not.
            var revenge = AttackChecks.IsRevenge(me, them, now);
            if (!revenge && !api.Neighbours.IsNeighbour(me, them.PlayerId, now))
                return ApiContext.Error(StatusCodes.Status404NotFound, AttackChecks.NotNeighbour);
            var (force, forceRefusal) = AttackChecks.StrikeForce(request.strikeForce, attacker, api.Catalog);
            if (force is null)
                return ApiContext.Error(StatusCodes.Status400BadRequest, forceRefusal!);
            if (AttackChecks.Refusal(me, them, api.Neighbours.PowerOf(me), api.Neighbours.PowerOf(them), revenge, api.Battles, now) is { } reason)
                return ApiContext.Error(StatusCodes.Status409Conflict, reason);

            var battle = new BattleRecord
            {
                Id = Guid.NewGuid().ToString("N"),
                AttackerId = me.PlayerId,
                DefenderId = them.PlayerId,
                StartedUtc = now,
                IsRevenge = revenge,
            };
            battle.Setup = BattleSetups.From(them.State, force, api.Catalog, Seed(battle.Id));
            // The scale stretches the grace as well as the battle: with a longest duration of 180
            // seconds, scale 1 gives 300 seconds and scale 0.5 gives 150.
            battle.ExpiresUtc = now + (TimeSpan.FromSeconds(battle.Setup.Config!.MaxDurationSeconds) + FinishGrace) * api.BattleTimeScale;

            AttackChecks.Forget(attacker, now);
            attacker.Attacks.Add(new AttackEntry { BattleId = battle.Id, TargetId = them.PlayerId, AtUtc = now, Revenge = revenge });
            attacker.OpenBattleId = battle.Id;
            attacker.LastActiveUtc = now;
            // Serialized before the commit, so the stored reply is the very text sent and is saved
            // in the same transaction as the battle it describes.
            var body = ApiContext.JsonText(new StartBattleReply
            {
                battleId = battle.Id,
                serverUtc = now,
                expiresUtc = battle.ExpiresUtc,
                setup = battle.Setup,
                defenderName = them.Name,
                defenderTag = them.Tag,
                defenderAvatarId = them.AvatarId,
                defenderLevel = them.State.Level,
                isRevenge = revenge,
            });
            ApiContext.Remember(attacker, key, context, StatusCodes.Status200OK, body, now);
            var defender = them.Copy();
            defender.DefendingBattleId = battle.Id;
            api.Players.Commit([(account, attacker), (target, defender)], writer => BattleBook.Write(writer, battle));
            // Reached only when the commit succeeded; a failed write leaves no battle that can be
            // found by its id.
            api.Battles.Put(battle);
            return ApiContext.Text(body);
        }
    }

    private static async Task<IResult> Commands(ApiContext api, HttpContext context, string battleId)
    {
        var (account, key, request, refusal) = await ReadAsync(api, context);
        if (account is null)
            return refusal!;
        lock (account.Gate)
        {
            if (ApiContext.Repeat(account.Record, key, context) is { } repeat)
                return repeat;
            // Also covers a missing battle, so the lookup that follows cannot give null. No
            // verdict can arrive between the two, since settling needs the attacker's lock held
            // here.
            if (Refusal(api.Battles.ById(battleId), account, api.Now) is { } refused)
                return refused;
            var battle = api.Battles.ById(battleId)!;
            // A packet that would pass the limit is refused whole; none of its commands are kept,
            // and the battle stays open.
            if (battle.Commands.Count + request!.commands!.Count > BattleReplay.MaxCommands)
                return ApiContext.Error(StatusCodes.Status400BadRequest, TooManyCommands);

            // The live battle is left alone until the commit succeeds, as requests without this
            // lock may be reading it.
            var next = battle.Copy();
            next.Commands.AddRange(request.commands);
            // The count is the battle's total, not the packet's: 3 commands sent after 5 stored
            // ones are answered with 8.
            var body = ApiContext.JsonText(new BattleCommandsReply { battleId = battleId, received = next.Commands.Count });
            var record = account.Record.Copy();
            ApiContext.Remember(record, key, context, StatusCodes.Status200OK, body, api.Now);
            api.Players.Commit(account, record, writer => BattleBook.Write(writer, next));
            api.Battles.Put(next);
            return ApiContext.Text(body);
        }
    }

    private static async Task<IResult> Finish(ApiContext api, HttpContext context, string battleId)
    {
        var (account, key, request, refusal) = await ReadAsync(api, context);
        if (account is null)
            return refusal!;
        // Finds the defender, whose lock is needed too. Refusal answers for an unknown battle or
        // another player's; the fallback 404 is for the caller's own open battle whose defender is
        // not found.
        if (api.Battles.ById(battleId) is not { } known || known.AttackerId != account.PlayerId || api.Players.ById(known.DefenderId) is not { } defender)
            return Refusal(api.Battles.ById(battleId), account, api.Now) ?? ApiContext.Error(StatusCodes.Status404NotFound, NoSuchBattle);

        var now = api.Now;
        using (AccountLocks.Hold(account, defender))
        {
            if (ApiContext.Repeat(account.Record, key, context) is { } repeat)
                return repeat;
            var battle = api.Battles.ById(battleId)!;
            // Tested before the verdict: a battle settled at expiry has one too, but its attacker
            // is told that it expired.
            if (battle.SettledAtExpiry)
                return ApiContext.Error(StatusCodes.Status410Gone, BattleExpired);
            // A finish sent again, because its answer was lost, gets the same verdict and changes nothing.
            if (battle.Verdict is not null)
                return ApiContext.Json(battle.Verdict);
            if (now > battle.ExpiresUtc)
            {
                // Commands sent with a late finish are dropped. The refusal is not remembered
                // under the key; a repeat gets the same 410 from SettledAtExpiry.
                Settle(api, battle, [], account, defender, now, null, null);
                return ApiContext.Error(StatusCodes.Status410Gone, BattleExpired);
            }

            if (battle.Commands.Count + request!.commands!.Count > BattleReplay.MaxCommands)
                return ApiContext.Error(StatusCodes.Status400BadRequest, TooManyCommands);
            return ApiContext.Text(Settle(api, battle, request.commands, account, defender, now, key, context));
        }
    }

    /// <summary>Replays and applies the battle; the caller holds both players' locks. Returns the verdict's text.</summary>
    private static string Settle(
        ApiContext api, BattleRecord battle, List<BattleCommand?> last, PlayerAccount attacker, PlayerAccount defender, DateTime now, string? key, HttpContext? context)
    {
        var outcome = BattleSettlement.Settle(battle, last, attacker.Record, defender.Record, api.Engine, now);
        // Set before the commit so that it is stored with the battle; only a finish in time passes
        // a context.
        outcome.Battle.SettledAtExpiry = context is null;
        var body = ApiContext.JsonText(outcome.Battle.Verdict);
        if (context is not null)
            ApiContext.Remember(outcome.Attacker, key, context, StatusCodes.Status200OK, body, now);
        api.Players.Commit(
            [(attacker, outcome.Attacker), (defender, outcome.Defender)],
            writer =>
            {
                BattleBook.Write(writer, outcome.Battle);
                PlayerStore.Write(writer, attacker.PlayerId, outcome.AttackerReport);
                PlayerStore.Write(writer, defender.PlayerId, outcome.DefenderReport);
            });
        // Memory follows only after the commit, so a failed write leaves the battle unsettled here
        // and a later finish or expiry can settle it.
        api.Battles.Put(outcome.Battle);
        // Put in front to keep the list newest first, in a new list because readers may hold the
        // old one.
        attacker.Reports = [outcome.AttackerReport, .. attacker.Reports];
        defender.Reports = [outcome.DefenderReport, .. defender.Reports];
        return body;
    }

    /// <summary>Why the caller may not send to the battle now, or null when it may.</summary>
    private static IResult? Refusal(BattleRecord? battle, PlayerAccount account, DateTime now)
    {
        if (battle is null)
            return ApiContext.Error(StatusCodes.Status404NotFound, NoSuchBattle);
        if (battle.AttackerId != account.PlayerId)
            return ApiContext.Error(StatusCodes.Status403Forbidden, NotYourBattle);
        // The verdict is tested before the clock, so a battle finished in time still answers 409
        // after its expiry has passed, not 410.
        if (battle.Verdict is not null)
            return ApiContext.Error(battle.SettledAtExpiry ? StatusCodes.Status410Gone : StatusCodes.Status409Conflict, battle.SettledAtExpiry ? BattleExpired : BattleFinished);
        if (now > battle.ExpiresUtc)
            return ApiContext.Error(StatusCodes.Status410Gone, BattleExpired);
        return null;
    }

    /// <summary>
    /// Either the account or the refusal is null, never both. With an account, the request and its
    /// command list are set, though the list may be empty.
    /// </summary>
    private static async Task<(PlayerAccount? Account, string? Key, BattleCommandsRequest? Request, IResult? Refusal)> ReadAsync(ApiContext api, HttpContext context)
    {
        var account = api.Authorize(context);
        if (account is null)
            return (null, null, null, ApiContext.Unauthorized(context));
        var (key, badKey) = ApiContext.KeyOf(context);
        if (badKey is not null)
            return (null, null, null, badKey);
        var (request, refusal) = await ApiContext.ReadAsync<BattleCommandsRequest>(context);
        // A body such as {} reads as a request without a command list and is refused with 400
        // here.
        if (request?.commands is null)
            return (null, null, null, request is null ? refusal : ApiContext.Error(StatusCodes.Status400BadRequest, ErrorCodes.BadRequest));
        return (account, key, request, null);
    }

    /// <summary>
    /// Seven hex digits reach at most 268,435,455, so the seed is never negative; eight could set
    /// the sign bit. An id starting with 00000ff gives 255.
    /// </summary>
    private static int Seed(string battleId) => int.Parse(battleId[..7], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
}
