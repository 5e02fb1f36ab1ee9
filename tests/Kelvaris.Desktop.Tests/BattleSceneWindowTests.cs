using Kelvaris.Army;
using Kelvaris.Battle;
using Kelvaris.Buildings;
using Kelvaris.Content;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Runtime;
using Kelvaris.Platform.Desktop.Tests;

namespace Kelvaris.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class BattleSceneWindowTests
{
    [DisplayFact]
    public void A_battle_draws_units_fighting_shots_ruins_and_bars_and_its_end()
    {
        using var rig = new WindowRig();
        BattleDriver? driver = null;

        var saved = rig.Shoot(BattleScene.Name, frame =>
        {
            if (frame == 1)
                driver = BattleDriver.Start(rig.Runtime);
            if (frame == 200)
                driver!.Finish();
        }, (90, "battle-in-progress.png"), (240, "battle-end.png"));

        Assert.All(saved, path => Assert.True(File.Exists(path), path));
        Assert.True(driver!.Destroyed > 0, "nothing was destroyed");
    }

    /// <summary>Stands in for the battle flow: a small base, a squad deployed in front of it, ten ticks a second.</summary>
    private sealed class BattleDriver : Component
    {
        private BattleSimulator _sim = null!;
        private BattleView _view = null!;

        public int Destroyed => _sim.Buildings.Count(b => !b.IsAlive);

        public static BattleDriver Start(EngineRuntime runtime)
        {
            var view = runtime.Scenes.FindFirst<BattleView>()!;
            var resources = ContentAssets.Current!;
            var buildings = resources.Load<BuildingCatalog>("Buildings/BuildingCatalog")!;
            var units = resources.Load<UnitCatalog>("Units/UnitCatalog")!;
            var catalog = RuntimeCatalog.Instance;
            var layout = new (string Id, int Level, int X, int Y)[]
            {
                ("command_station", 3, 8, 8), ("pulse_turret", 2, 5, 12), ("pulse_turret", 2, 13, 6), ("regolith_silo", 3, 4, 6),
                ("regolith_extractor", 2, 12, 12), ("regolith_extractor", 2, 6, 3), ("rail_cannon", 1, 14, 10), ("barracks", 2, 2, 10),
            };
            var setup = new BattleSetup { Config = new BattleConfig { MapWidth = 20, MapHeight = 20, MaxDurationSeconds = 120f } };
            int id = 1;
            foreach (var (kind, level, x, y) in layout)
                setup.Buildings!.Add(BattleFactory.Building(catalog.Building(kind)!, level, id++, kind, x, y));
            string[] squad = ["trooper", "trooper", "ranger", "trooper", "crawler", "ranger", "skimmer", "trooper", "crawler", "trooper"];
            foreach (var kind in squad.Distinct())
                setup.StrikeForce![kind] = squad.Count(k => k == kind);
            var sim = BattleReplay.Create(setup);
            view.Initialize(sim, buildings);
            var driver = view.SceneObject.AddComponent<BattleDriver>();
            (driver._sim, driver._view) = (sim, view);
            for (int i = 0; i < squad.Length; i++)
            {
                var definition = units.Find(squad[i])!;
                int unitId = sim.Deploy(definition.ToStats(), new Vec2(1f + (0.6f * i), 0.5f + (0.25f * (i % 3))));
                if (unitId >= 0)
                    view.OnUnitSpawned(sim.Units.First(u => u.Id == unitId), definition);
            }
            if (Camera.MainOf(runtime) is { } camera)
                camera.Transform.Position = new System.Numerics.Vector3(0f, 4.2f, -10f);
            return driver;
        }

        public void Finish() => _sim.EndBattle();

        protected override void OnUpdate()
        {
            if (!_sim.IsOver)
                _view.ApplyEvents(_sim.Tick());
        }
    }
}
