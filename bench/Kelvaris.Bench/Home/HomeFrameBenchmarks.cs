using BenchmarkDotNet.Attributes;
using Kelvaris.Core;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Headless;
using Kelvaris.Map;
using Kelvaris.UI;

namespace Kelvaris.Bench.Home;

/// <summary>
/// One headless frame of the home scene (updates, tasks, late updates with the drones, the draw list) over a base of
/// 60 buildings, a few under construction. The budget is a tenth of a 60 Hz frame; one operation is one frame.
/// </summary>
[MemoryDiagnoser]
public class HomeFrameBenchmarks
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(resourceRoot: Path.Combine(AppContext.BaseDirectory, "content"));
        _host.Runtime.MakeCurrent();
        RenderSystem.Install(_host.Runtime);
        var store = GameServices.Instance.Store;
        var state = FullBase.Make(store);
        store.Load(state);
        GameScenes.RegisterAll(_host.Runtime.Scenes);
        _host.Runtime.Scenes.Load(HomeScene.Name);
        _host.RunFrames(10);
        if (_host.Runtime.Scenes.FindFirst<MapController>()!.Buildings.Count != FullBase.BuildingCount)
            throw new InvalidOperationException("The bench base did not come out as 60 buildings.");
        if (Camera.MainOf(_host.Runtime)!.DrawList.Count < FullBase.BuildingCount)
            throw new InvalidOperationException("The draw list is not being built.");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.RunFrame();
}
