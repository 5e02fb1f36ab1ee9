using Kelvaris.Battle;
using Kelvaris.Rules;

namespace Kelvaris.Bench.Frames;

/// <summary>
/// A practice battle in the game's "Battle" scene with the whole strike force deployed through the flow, as the
/// player's taps do. Buildings and units are made nearly unbreakable, so every measured frame is one of a battle in
/// full swing.
/// </summary>
internal static class BattleScenes
{
    public const string Unit = "trooper";

    public static void StartFight(GameFrameRig rig, int units)
    {
        BattleContext.Clear();
        BattleContext.ArmySnapshot = new Dictionary<string, int> { [Unit] = units };
        rig.Load(BattleScene.Name, () => rig.Runtime.Scenes.FindFirst<BattleFlow>() is { Sim: not null });
        var flow = rig.Runtime.Scenes.FindFirst<BattleFlow>()!;
        var sim = flow.Sim!;
        foreach (var building in sim.Buildings)
        {
            (building.MaxHp, building.Hp) = (50_000_000, 50_000_000);
            building.Attack = Math.Min(building.Attack, 1);
        }
        var stats = flow.Setup!.Stats![Unit];
        stats.HitPoints = 50_000_000;
        stats.Damage = 1;
        flow.SelectUnit(Unit);
        var deployed = 0;
        for (var row = 0; deployed < units && row < 40; row++)
        {
            for (var x = 0.25f; deployed < units && x < sim.Config.MapWidth; x += 0.5f)
            {
                if (flow.TryDeployAt(flow.view!.CellToWorld(x, 0.2f + (0.2f * row))))
                    deployed++;
            }
        }
        if (deployed < units)
            throw new InvalidOperationException($"[Kelvaris] Frame bench: only {deployed} of {units} units could be deployed.");
    }
}
