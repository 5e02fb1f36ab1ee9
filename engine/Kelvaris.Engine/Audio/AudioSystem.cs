using System.Runtime.CompilerServices;
using Kelvaris.Engine.Runtime;

namespace Kelvaris.Engine.Audio;

/// <summary>
/// The sound of one runtime: the output, the audio clock, the listener's master volume and the running audio
/// sources. After each frame's late updates it starts the voices whose scheduled time has come, so a scheduled
/// voice starts in the first frame at or after its time. A runtime without one installed gets a silent system
/// on first use, so sound never stops the game.
/// </summary>
public sealed class AudioSystem : IFrameSystem, IDisposable
{
    private static readonly ConditionalWeakTable<EngineRuntime, AudioSystem> Installed = new();

    private readonly List<AudioSource> _sources = [];
    private readonly List<AudioSource> _due = [];
    private float _masterVolume = 1f;

    private AudioSystem(IAudioOutput output, IAudioClock clock)
    {
        Output = output;
        Clock = clock;
    }

    public IAudioOutput Output { get; }
    public IAudioClock Clock { get; }

    /// <summary>The audio clock's time in seconds.</summary>
    public double Time => Clock.Now;

    /// <summary>The listener's volume, 0 to 1, multiplying every source.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            _masterVolume = Math.Clamp(value, 0f, 1f);
            foreach (AudioSource source in _sources)
                source.ApplySettings();
        }
    }

    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>Adds sound to a runtime with an output and a clock; once per runtime.</summary>
    public static AudioSystem Install(EngineRuntime runtime, IAudioOutput output, IAudioClock clock)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(clock);
        if (Installed.TryGetValue(runtime, out _))
            throw new InvalidOperationException("This runtime already has an audio system.");
        var system = new AudioSystem(output, clock);
        Installed.Add(runtime, system);
        runtime.AddSystem(FrameStage.LateUpdate, system);
        return system;
    }

    /// <summary>Whether a runtime has its audio system yet (installed, or made silent by a first use).</summary>
    public static bool IsInstalled(EngineRuntime runtime) => Installed.TryGetValue(runtime, out _);

    /// <summary>The runtime's audio system; a silent one on a high-resolution clock when none was installed.</summary>
    public static AudioSystem Of(EngineRuntime runtime)
    {
        if (Installed.TryGetValue(runtime, out AudioSystem? system))
            return system;
        var clock = new StopwatchAudioClock();
        return Install(runtime, new SilentAudioOutput(clock), clock);
    }

    public void RunStage(FrameStage stage)
    {
        double now = Clock.Now;
        // The due ones are found first, since starting a voice may change the list; a list of its own, kept.
        _due.Clear();
        foreach (AudioSource source in _sources)
        {
            if (source.IsDue(now))
                _due.Add(source);
        }
        foreach (AudioSource source in _due)
            source.StartIfDue(now);
        _due.Clear();
    }

    public void Dispose() => Output.Dispose();

    internal void Add(AudioSource source) => _sources.Add(source);

    internal void Remove(AudioSource source) => _sources.Remove(source);
}
