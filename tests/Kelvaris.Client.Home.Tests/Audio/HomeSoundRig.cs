using Kelvaris.Army;
using Kelvaris.Audio;
using Kelvaris.Core;
using Kelvaris.Engine.Audio;
using Kelvaris.Engine.Headless;
using Kelvaris.Map;
using Kelvaris.Persistence;
using Kelvaris.UI;

namespace Kelvaris.Client.Home.Tests.Audio;

/// <summary>
/// The home scene on a headless host with the shipped content and sounds, every sound start recorded and every
/// haptic tap counted; its store holds a new game shaped by the test.
/// </summary>
internal sealed class HomeSoundRig : IDisposable, IVibrator
{
    private readonly RecordingAudioOutput _output;
    private readonly Dictionary<string, SfxId> _clips = new(StringComparer.Ordinal);

    public HomeSoundRig(Action<GameStateDto>? shape = null)
    {
        Host = new HeadlessHost(resourceRoot: Path.Combine(AppContext.BaseDirectory, "content"));
        Host.Runtime.MakeCurrent();
        _output = new RecordingAudioOutput(new ManualAudioClock());
        AudioSystem.Install(Host.Runtime, _output, new ManualAudioClock());
        Haptics.UseVibrator(Host.Runtime, this);
        var state = Store.Engine.NewGame(Store.Now, null);
        shape?.Invoke(state);
        Store.Load(state);
        HomeScene.Register(Host.Runtime.Scenes);
        Host.Runtime.Scenes.Load(HomeScene.Name);
        Host.RunFrame();
        foreach (var entry in AudioService.Instance.Catalog!.Entries)
        {
            foreach (var clip in entry?.Cue?.Clips ?? [])
            {
                if (clip is not null)
                    _clips[clip.Name] = entry!.Id;
            }
        }
        _output.Clear();
    }

    public HeadlessHost Host { get; }
    public GameStore Store => GameServices.Instance.Store;
    public GameStateDto State => Store.State!;
    public MapController Map => Host.Runtime.Scenes.FindFirst<MapController>()!;
    public ArmyService Army => Host.Runtime.Scenes.FindFirst<ArmyService>()!;
    public int Taps { get; private set; }

    /// <summary>The effects started since the scene was built, in order.</summary>
    public List<SfxId> Played => _output.Plays.Where(p => _clips.ContainsKey(p.Clip)).Select(p => _clips[p.Clip]).ToList();

    public void Vibrate(long milliseconds, int amplitude) => Taps++;

    public void Dispose() => Host.Dispose();
}
