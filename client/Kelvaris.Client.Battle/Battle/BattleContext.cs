using Kelvaris.Net;

namespace Kelvaris.Battle;

/// <summary>
/// The hand-off between scenes, for the whole run and never saved: the world map writes the start reply, the army it
/// sent and the target; the battle scene adds its results; the home scene empties the results, the target and the
/// start reply; the reports window leaves a revenge target that the world map takes.
/// </summary>
public static class BattleContext
{
    public static ServerClient.StartBattleResponse? Server { get; set; }

    public static BaseBlueprint? Blueprint { get; set; }

    public static IReadOnlyDictionary<string, int>? ArmySnapshot { get; set; }

    public static BattleResult? PendingResult { get; set; }

    public static ServerClient.FinishBattleResponse? ServerResult { get; set; }

    public static string? NodeId { get; set; }

    public static bool ReturnToMap { get; set; }

    public static string? PendingRevengeId { get; set; }

    public static bool HasPendingResult => PendingResult is not null || ServerResult is not null;

    public static void ClearPending()
    {
        PendingResult = null;
        ServerResult = null;
    }

    /// <summary>Forgets the battle and its results; a pending revenge stays.</summary>
    public static void Clear()
    {
        Server = null;
        Blueprint = null;
        ArmySnapshot = null;
        NodeId = null;
        ReturnToMap = false;
        ClearPending();
    }
}
