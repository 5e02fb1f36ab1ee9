using System.Text.Json;
using Kelvaris.Battle;
using Kelvaris.Rules;
using Kelvaris.Server.Api;

namespace Kelvaris.Server.Battles;

/// <summary>
/// One battle as the server keeps it: who fights whom, the setup it handed out, every command packet it
/// received and, once settled, the verdict. Like a player record it is never changed once live.
/// </summary>
internal sealed class BattleRecord
{
    public string Id = "";
    public string AttackerId = "";
    public string DefenderId = "";
    public DateTime StartedUtc;
    public DateTime ExpiresUtc;
    public bool IsRevenge;
    public BattleSetup Setup = new();
    public List<BattleCommand?> Commands = [];

    /// <summary>The replayed outcome as answered to the finish; null while the battle is open.</summary>
    public FinishBattleReply? Verdict;

    /// <summary>The battle was settled when its time ran out, with the commands it had: a late finish is refused.</summary>
    public bool SettledAtExpiry;

    public bool IsOpenAt(DateTime now) => Verdict is null && now <= ExpiresUtc;

    public BattleRecord Copy() =>
        JsonSerializer.Deserialize<BattleRecord>(JsonSerializer.SerializeToUtf8Bytes(this, RulesJson.Options), RulesJson.Options)!;
}
