using System.Collections;
using System.Globalization;
using Kelvaris.Core;
using Kelvaris.Engine.Runtime;
using Kelvaris.UI;

namespace Kelvaris.Battle;

/// <summary>
/// The home scene's battle step: opens the world map, starts a practice battle, and after a battle hands its result
/// over (clears the hand-off, asks for a pull after a server battle) and goes on to the map when the battle began there.
/// </summary>
public sealed class HomeFlow : Component
{
    public const string LayoutPath = "Battle/EnemyBaseLayout";

    /// <summary>The home army's counts by unit id; without it the army the store holds.</summary>
    public Func<IReadOnlyDictionary<string, int>>? army;
    public EnemyBaseLayout? enemyBase;
    public string battleSceneName = "Battle";
    public string worldMapSceneName = "WorldMap";

    public event Action? ResultApplied;

    public BattleResult? LastResult { get; private set; }

    public string? LastNodeId { get; private set; }

    public bool LastWasServerSettled { get; private set; }

    /// <summary>The home army as counts by unit id, in the order the army lists them.</summary>
    public IReadOnlyDictionary<string, int> ArmyCounts => army?.Invoke() ?? StoreArmy();

    public bool HasArmy => ArmyCounts.Values.Sum() > 0;

    public bool CanAttack => HasArmy && enemyBase is not null;

    /// <summary>Adds the step to a home scene, with the shipped practice base.</summary>
    public static HomeFlow Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var runtime = EngineRuntime.RequireCurrent();
        var flow = new SceneObject(nameof(HomeFlow), runtime).AddComponent<HomeFlow>();
        flow.enemyBase = Content.ContentAssets.Current?.Load<EnemyBaseLayout>(LayoutPath);
        return flow;
    }

    /// <summary>The world map; the army panel's attack button and the reports' revenge open it here.</summary>
    public void OpenMap() => SceneLoader.Load(worldMapSceneName);

    /// <summary>A practice battle against the home's enemy base with the whole home army; nothing without both.</summary>
    public void StartBattle()
    {
        if (!CanAttack)
            return;
        BattleContext.Blueprint = enemyBase!.ToBlueprint();
        BattleContext.ArmySnapshot = new Dictionary<string, int>(ArmyCounts, StringComparer.Ordinal);
        BattleContext.NodeId = null;
        BattleContext.ReturnToMap = false;
        // A practice battle must not pick up the start reply of an earlier server battle.
        BattleContext.Server = null;
        BattleContext.ClearPending();
        SceneLoader.Load(battleSceneName);
    }

    /// <summary>Takes the last battle's result off the hand-off; a server battle asks for the state that settles it.</summary>
    public void ApplyPendingResult()
    {
        var stars = BattleContext.ServerResult?.stars ?? BattleContext.PendingResult?.Stars ?? 0;
        var server = BattleContext.Server is not null;
        LastResult = BattleContext.PendingResult;
        LastNodeId = BattleContext.NodeId;
        LastWasServerSettled = server;
        BattleContext.ClearPending();
        BattleContext.NodeId = null;
        BattleContext.Server = null;
        ResultApplied?.Invoke();
        if (server)
            GameServices.Instance.Sync.RequestPull();
        Runtime.Logger.Info(string.Format(
            CultureInfo.InvariantCulture, "[Kelvaris] Battle result applied: {0} stars (server settled: {1})", stars, server ? "True" : "False"));
    }

    protected override void OnStart() => StartTask(Step());

    private IEnumerator Step()
    {
        yield return null;
        if (BattleContext.HasPendingResult)
            ApplyPendingResult();
        if (!BattleContext.ReturnToMap)
            yield break;
        BattleContext.ReturnToMap = false;
        yield return null;
        while (SceneLoader.IsLoading)
            yield return null;
        SceneLoader.Load(worldMapSceneName);
    }

    private static Dictionary<string, int> StoreArmy()
    {
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        if (!GameServices.Exists)
            return counts;
        foreach (var unit in GameServices.Instance.Store.State?.Army ?? [])
        {
            if (unit?.UnitId is { } id && unit.Count > 0)
                counts[id] = counts.GetValueOrDefault(id) + unit.Count;
        }

        return counts;
    }
}
