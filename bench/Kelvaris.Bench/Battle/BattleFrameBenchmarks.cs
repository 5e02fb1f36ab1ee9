using BenchmarkDotNet.Attributes;
using Kelvaris.Army;
using Kelvaris.Battle;
using Kelvaris.Buildings;
using Kelvaris.Content;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Headless;
using Kelvaris.Engine.Runtime;

namespace Kelvaris.Bench.Battle;

/// <summary>
/// One headless frame of a battle with 200 units: a simulator tick, its events into the view (shots, hits, smoke),
/// the view's easing, animators and bars, and the draw list. The budget is a fifth of a 60 Hz frame; one operation
/// is one frame.
/// </summary>
[MemoryDiagnoser]
public class BattleFrameBenchmarks
{
    private const int Attackers = 180;
    private const int Defenders = 20;

    private HeadlessHost _host = null!;
    private BattleSimulator _sim = null!;
    private BattleView _view = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(resourceRoot: Path.Combine(AppContext.BaseDirectory, "content"));
        _host.Runtime.MakeCurrent();
        RenderSystem.Install(_host.Runtime);
        var resources = ContentAssets.Current!;
        var units = resources.Load<UnitCatalog>("Units/UnitCatalog")!;
        var catalog = RuntimeCatalog.Instance;
        new SceneObject("Main Camera", _host.Runtime).AddComponent<Camera>().OrthographicSize = 8f;
        var setup = new BattleSetup { Config = new BattleConfig { MapWidth = 30, MapHeight = 30, MaxDurationSeconds = 9000f } };
        string[] kinds = ["pulse_turret", "regolith_silo", "regolith_extractor", "rail_cannon"];
        // Everything is made nearly unbreakable, so every measured frame is one of a battle in full swing.
        for (int i = 0; i < 40; i++)
        {
            var building = BattleFactory.Building(catalog.Building(kinds[i % 4])!, 3, i + 1, kinds[i % 4], 4 + (3 * (i % 8)), 6 + (4 * (i / 8)));
            (building.MaxHp, building.Hp) = (50_000_000, 50_000_000);
            building.Attack = Math.Min(building.Attack, 1);
            setup.Buildings!.Add(building);
        }
        var trooper = units.Find("trooper")!;
        var stats = trooper.ToStats();
        stats.HitPoints = 50_000_000;
        stats.Damage = 1;
        setup.Stats!["trooper"] = stats;
        setup.Defenders!["trooper"] = Defenders;
        setup.StrikeForce!["trooper"] = Attackers;
        _sim = BattleReplay.Create(setup);
        var holder = new SceneObject("BattleView", _host.Runtime);
        holder.AddComponent<IsoGrid>();
        _view = holder.AddComponent<BattleView>();
        _view.Initialize(_sim, resources.Load<BuildingCatalog>("Buildings/BuildingCatalog"));
        foreach (var defender in _sim.Units)
            _view.OnUnitSpawned(defender, trooper);
        for (int i = 0; i < Attackers; i++)
        {
            int id = _sim.Deploy(setup.Stats["trooper"], new Vec2(0.5f + (i % 30), 0.5f + (0.02f * (i / 30))));
            if (id >= 0)
                _view.OnUnitSpawned(_sim.Units.First(u => u.Id == id), trooper);
        }
        for (int i = 0; i < 30; i++)
            Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame()
    {
        _view.ApplyEvents(_sim.Tick());
        _host.RunFrame(0.1f);
    }
}
