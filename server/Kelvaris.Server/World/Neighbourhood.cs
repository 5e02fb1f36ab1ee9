using Kelvaris.Rules;
using Kelvaris.Server.Accounts;
using Kelvaris.Server.Api;
using Kelvaris.Server.Battles;

namespace Kelvaris.Server.World;

/// <summary>
/// Who a player's neighbours are and how each looks on the world map. The neighbours are the named players
/// and the bots the player may attack, then those closest in power, at most <see cref="MaxNeighbours"/>, in a stable order.
/// Records are read without their locks: a live record is never changed, only replaced.
/// </summary>
internal sealed class Neighbourhood
{
    public const int MaxNeighbours = 12;

    /// <summary>Neighbours the player may attack that the server keeps in reach, growing bots when they run short.</summary>
    public const int TargetsWanted = 3;

    /// <summary>A player counts as online this long after their last request.</summary>
    public static readonly TimeSpan OnlineWindow = TimeSpan.FromMinutes(5);

    private readonly PlayerStore _players;
    private readonly BattleBook _battles;
    private readonly GameCatalog _catalog;

    public Neighbourhood(PlayerStore players, BattleBook battles, GameCatalog catalog)
    {
        _players = players;
        _battles = battles;
        _catalog = catalog;
    }

    public int PowerOf(PlayerRecord record) => Power.Of(record.State, _catalog);

    /// <summary>
    /// The neighbours of the player, ordered by id so that their slots stay put: the players the war rules let
    /// the player attack now come first, then the closest in power.
    /// </summary>
    public List<PlayerRecord> Of(PlayerRecord me, DateTime now)
    {
        var power = PowerOf(me);
        return
        [
            .. Others(me)
                .Select(r => (Record: r, Power: PowerOf(r)))
                .OrderBy(o => IsTarget(me, power, o.Record, o.Power, now) ? 0 : 1)
                .ThenBy(o => Math.Abs((long)o.Power - power))
                .ThenBy(o => o.Record.PlayerId, StringComparer.Ordinal)
                .Take(MaxNeighbours)
                .Select(o => o.Record)
                .OrderBy(r => r.PlayerId, StringComparer.Ordinal),
        ];
    }

    public bool IsNeighbour(PlayerRecord me, string targetId, DateTime now) => Of(me, now).Exists(r => r.PlayerId == targetId);

    /// <summary>How many targets the player lacks of <see cref="TargetsWanted"/>, whatever its own army is doing.</summary>
    public int MissingTargets(PlayerRecord me, DateTime now)
    {
        var power = PowerOf(me);
        return Math.Max(0, TargetsWanted - Others(me).Count(r => IsTarget(me, power, r, PowerOf(r), now)));
    }

    private IEnumerable<PlayerRecord> Others(PlayerRecord me) =>
        _players.All().Select(a => a.Record).Where(r => r.PlayerId != me.PlayerId && (r.IsBot || r.Name.Length > 0));

    private bool IsTarget(PlayerRecord me, int myPower, PlayerRecord other, int power, DateTime now) =>
        AttackChecks.TargetRefusal(me, other, myPower, power, revenge: false, _battles, now) is null;

    public static int PlanetOf(PlayerRecord record) => 1 + (record.WarPoints / WarRules.PlanetPromotionPoints);

    public WorldNode Node(PlayerRecord me, PlayerRecord other, int slot, DateTime now)
    {
        int myPower = PowerOf(me), power = PowerOf(other);
        var revenge = AttackChecks.IsRevenge(me, other, now);
        // Slots spiral out from the middle by the golden angle, inside the unit square of the map.
        var angle = slot * 2.39996323f;
        var radius = 0.25f + (0.1f * (slot % 3));
        return new WorldNode
        {
            id = other.PlayerId,
            name = other.Name,
            tag = other.Tag,
            avatarId = other.AvatarId,
            level = other.State.Level,
            power = power,
            warPoints = other.WarPoints,
            lastActiveUtc = other.LastActiveUtc,
            online = IsOnline(other, now),
            stronger = power > myPower,
            slot = slot,
            shieldUntilUtc = other.ShieldUntilUtc > now ? other.ShieldUntilUtc : null,
            mapX = 0.5f + (radius * MathF.Cos(angle)),
            mapY = 0.5f + (radius * MathF.Sin(angle)),
            canAttack = other.PlayerId != me.PlayerId && AttackChecks.Refusal(me, other, myPower, power, revenge, _battles, now) is null,
        };
    }

    public BaseReply Base(PlayerRecord me, PlayerRecord other, DateTime now)
    {
        var state = other.State;
        var silos = BattleSettlement.Silos(state, _catalog);
        var soft = StateEngine.Balance(state, _catalog.Economy?.SoftCurrency);
        return new BaseReply
        {
            serverUtc = now,
            id = other.PlayerId,
            name = other.Name,
            tag = other.Tag,
            avatarId = other.AvatarId,
            level = state.Level,
            power = PowerOf(other),
            defenders = state.Army.Sum(u => Math.Max(0, u.Count)),
            buildings =
            [
                .. state.Buildings.Select(b => new BaseBuilding
                {
                    definitionId = b.DefinitionId ?? "",
                    level = b.Level,
                    x = b.X,
                    y = b.Y,
                    damaged = StateEngine.IsDamaged(b, now),
                }),
            ],
            loot = WarRules.Loot(soft, silos, state.Level, 1f, me.State.Level),
            online = IsOnline(other, now),
            lastActiveUtc = other.LastActiveUtc,
            shieldUntilUtc = other.ShieldUntilUtc > now ? other.ShieldUntilUtc : null,
        };
    }

    private static bool IsOnline(PlayerRecord record, DateTime now) => record.LastActiveUtc is { } last && now - last < OnlineWindow;
}
