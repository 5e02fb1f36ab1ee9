using Kelvaris.Army;
using Kelvaris.Audio;
using Kelvaris.Client.Home.Tests.Map;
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
        _output = new RecordingAudioOutput(new ManualAudioClock());
        Rig = new MapRig(shape, runtime =>
        {
            AudioSystem.Install(runtime, _output, new ManualAudioClock());
            Haptics.UseVibrator(runtime, this);
        });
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

    public MapRig Rig { get; }
    public HeadlessHost Host => Rig.Host;
    public GameStore Store => Rig.Store;
    public GameStateDto State => Rig.State;
    public MapController Map => Rig.Map;
    public ArmyService Army => Host.Runtime.Scenes.FindFirst<ArmyService>()!;
    public int Taps { get; private set; }

    /// <summary>The effects started since the scene was built, in order.</summary>
    public List<SfxId> Played => _output.Plays.Where(p => _clips.ContainsKey(p.Clip)).Select(p => _clips[p.Clip]).ToList();

    public void Vibrate(long milliseconds, int amplitude) => Taps++;

    public void Dispose() => Rig.Dispose();
}
