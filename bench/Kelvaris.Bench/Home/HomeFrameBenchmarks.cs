using BenchmarkDotNet.Attributes;
using Kelvaris.Core;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Headless;
using Kelvaris.Map;
using Kelvaris.Persistence;
using Kelvaris.Rules;
using Kelvaris.UI;

namespace Kelvaris.Bench.Home;

/// <summary>
/// One headless frame of the home scene (updates, tasks, late updates with the drones, the draw list) over a base of
/// 60 buildings, a few under construction. The budget is a tenth of a 60 Hz frame; one operation is one frame.
/// </summary>
[MemoryDiagnoser]
public class HomeFrameBenchmarks
{
    private const int BuildingCount = 60;

    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(resourceRoot: Path.Combine(AppContext.BaseDirectory, "content"));
        _host.Runtime.MakeCurrent();
        RenderSystem.Install(_host.Runtime);
        var store = GameServices.Instance.Store;
        var state = store.Engine.NewGame(store.Now, null);
        state.Level = 30;
        state.DronesBuilt = 3;
        state.UnlockedZones.AddRange(store.Engine.Territory(state).Zones.Select(z => z.Id));
        state.Buildings.Add(new BuildingDto { Uid = state.NextUid++, DefinitionId = "drone_hub", X = 1, Y = 1, Level = 4 });
        string[] kinds = ["regolith_extractor", "regolith_silo", "barracks", "pulse_turret"];
        for (int i = 0; state.Buildings.Count < BuildingCount; i++)
        {
            var record = new BuildingDto { Uid = state.NextUid++, DefinitionId = kinds[i % kinds.Length], X = 1 + (3 * (i % 12)), Y = 4 + (3 * (i / 12)), Level = 1 + (i % 3) };
            if (i % 20 == 0)
                (record.ConstructionStartUtc, record.BuildSeconds) = (StateEngine.Iso(store.Now), 36000);
            state.Buildings.Add(record);
        }
        store.Load(state);
        GameScenes.RegisterAll(_host.Runtime.Scenes);
        _host.Runtime.Scenes.Load(HomeScene.Name);
        _host.RunFrames(10);
        if (_host.Runtime.Scenes.FindFirst<MapController>()!.Buildings.Count != BuildingCount)
            throw new InvalidOperationException("The bench base did not come out as 60 buildings.");
        if (Camera.MainOf(_host.Runtime)!.DrawList.Count < BuildingCount)
            throw new InvalidOperationException("The draw list is not being built.");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.RunFrame();
}
