using Kelvaris.Audio;
using Kelvaris.Core;
using Kelvaris.Engine.Audio;
using Kelvaris.Engine.Headless;

namespace Kelvaris.Client.Services.Tests.Audio;

/// <summary>
/// The services object with its audio service and music director on a headless host whose frames move a fake audio
/// clock by the same step, with every start and stop recorded. Cues and tracks are made of silent clips of a length;
/// without a resource root the rig reads an empty one (tests hand the service their own catalog and library).
/// </summary>
internal sealed class AudioRig : IDisposable
{
    private readonly TempFolder? _emptyRoot;

    public AudioRig(string? resourceRoot = null, string? dataFolder = null)
    {
        if (resourceRoot is null)
        {
            _emptyRoot = new TempFolder();
            resourceRoot = _emptyRoot.Path;
        }
        Host = new HeadlessHost(dataFolder, resourceRoot);
        AudioClock = new ManualAudioClock();
        Output = new RecordingAudioOutput(AudioClock);
        System = AudioSystem.Install(Host.Runtime, Output, AudioClock);
        GameServices.Ensure();
    }

    public HeadlessHost Host { get; }
    public ManualAudioClock AudioClock { get; }
    public RecordingAudioOutput Output { get; }
    public AudioSystem System { get; }
    public AudioService Service => AudioService.Instance;
    public MusicDirector Music => MusicDirector.Instance;

    /// <summary>The audio clock's time, which the frames move.</summary>
    public double Now => AudioClock.Now;

    public void Frame(float seconds = HeadlessHost.DefaultFrameSeconds)
    {
        AudioClock.Advance(seconds);
        Host.RunFrame(seconds);
    }

    /// <summary>Runs frames until the audio clock has reached the time.</summary>
    public void RunUntil(double audioTime, float frameSeconds = HeadlessHost.DefaultFrameSeconds)
    {
        while (AudioClock.Now < audioTime - 1e-9)
            Frame((float)Math.Min(frameSeconds, audioTime - AudioClock.Now));
    }

    public void RunFor(double seconds, float frameSeconds = HeadlessHost.DefaultFrameSeconds) => RunUntil(Now + seconds, frameSeconds);

    /// <summary>A source of the audio service ("sfx3", "ambA", "loop-FireLoop") or of the director ("musicA").</summary>
    public AudioSource? Source(string name) =>
        Service.SceneObject.Children.FirstOrDefault(c => c.Name == name)?.GetComponent<AudioSource>();

    public IEnumerable<AudioSource> PoolSources => Enumerable.Range(0, AudioService.PoolSize).Select(i => Source("sfx" + i)!);

    public static AudioClip Clip(string name, double seconds = 0.5, int rate = 1000) =>
        new(name, rate, 1, new float[(int)Math.Round(seconds * rate)]);

    public static AudioCue Cue(params AudioClip?[] clips) => new() { clips = [.. clips], pitchJitter = 0f };

    public static SfxCatalog Catalog(params (SfxId Id, AudioCue Cue)[] entries) =>
        new() { entries = [.. entries.Select(e => new SfxCatalog.Entry { id = e.Id, cue = e.Cue })] };

    public void Dispose()
    {
        Host.Dispose();
        _emptyRoot?.Dispose();
    }
}
