using System.Text.Json;
using Kelvaris.Rules;
using Kelvaris.Server.Storage;

namespace Kelvaris.Server.Battles;

/// <summary>
/// Every battle by id, in memory and in the database. A battle changes only under its attacker's lock, and
/// is replaced whole after the transaction that stores it.
/// </summary>
internal sealed class BattleBook
{
    private readonly object _gate = new();
    private readonly Dictionary<string, BattleRecord> _byId = new(StringComparer.Ordinal);

    public BattleBook(GameDatabase database, Action<string> warn)
    {
        foreach (var data in database.ReadBattles())
        {
            try
            {
                if (JsonSerializer.Deserialize<BattleRecord>(data, RulesJson.Options) is { Id.Length: > 0 } battle)
                    _byId[battle.Id] = battle;
            }
            catch (JsonException ex)
            {
                warn("A stored battle is unreadable and was left out: " + ex.Message);
            }
        }
    }

    public BattleRecord? ById(string? id)
    {
        if (id is null)
            return null;
        lock (_gate)
            return _byId.GetValueOrDefault(id);
    }

    /// <summary>The ids of the battles whose time ran out without a finish.</summary>
    public List<string> Expired(DateTime now)
    {
        lock (_gate)
            return [.. _byId.Values.Where(b => b.Verdict is null && now > b.ExpiresUtc).Select(b => b.Id)];
    }

    /// <summary>Writes the battle in the request's transaction.</summary>
    public static void Write(DatabaseWriter writer, BattleRecord battle) =>
        writer.SaveBattle(battle.Id, battle.AttackerId, JsonSerializer.Serialize(battle, RulesJson.Options));

    /// <summary>Makes the stored battle the live one.</summary>
    public void Put(BattleRecord battle)
    {
        lock (_gate)
            _byId[battle.Id] = battle;
    }
}
