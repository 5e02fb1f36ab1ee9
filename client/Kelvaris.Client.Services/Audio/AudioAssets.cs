using Kelvaris.Engine.Audio;
using Kelvaris.Engine.Resources;
using Kelvaris.Engine.Runtime;
using NAudio.Wave;

namespace Kelvaris.Audio;

/// <summary>
/// The packaged resources as the sound assets need them: sound files (PCM WAV, read as clips named by their resource
/// path) and cues become referable by path before the first sound asset is read.
/// </summary>
public static class AudioAssets
{
    private const int ReadStep = 1 << 14;

    /// <summary>The current runtime's resources, prepared; null when no runtime is current.</summary>
    public static ResourceStore? Current => EngineRuntime.Current?.Resources is { } resources ? Prepare(resources) : null;

    /// <summary>Registers the clip loader and the cue asset on the store (once) and returns it.</summary>
    public static ResourceStore Prepare(ResourceStore resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        if (resources.CanLoad(typeof(AudioCue)))
            return resources;
        resources.RegisterLoader(path => LoadClip(resources, path));
        resources.RegisterLoader(path => resources.Find(path) is { } file ? new ClipFile(path, file) : null);
        resources.RegisterJsonAsset<AudioCue>();
        return resources;
    }

    /// <summary>A clip from the bytes of a WAV file, or null when they are not one.</summary>
    public static AudioClip? Decode(string name, byte[] bytes) => Decode(name, new MemoryStream(bytes, writable: false));

    /// <summary>A clip read from a WAV stream (which it closes), or null when it is not one.</summary>
    public static AudioClip? Decode(string name, Stream stream)
    {
        try
        {
            using var reader = new WaveFileReader(stream);
            int channels = reader.WaveFormat.Channels;
            if (channels is not (1 or 2))
                return null;
            var provider = reader.ToSampleProvider();
            var samples = new float[reader.SampleCount * channels];
            int read = 0;
            while (read < samples.Length)
            {
                // In small steps, so the reader's own buffer stays small.
                int n = provider.Read(samples.AsSpan(read, Math.Min(ReadStep, samples.Length - read)));
                if (n <= 0)
                    break;
                read += n;
            }
            if (read != samples.Length)
                Array.Resize(ref samples, read - read % channels);
            return new AudioClip(name, reader.WaveFormat.SampleRate, channels, samples);
        }
        catch (Exception ex) when (ex is FormatException or InvalidDataException or EndOfStreamException or ArgumentException)
        {
            return null;
        }
    }

    private static AudioClip? LoadClip(ResourceStore resources, string path) =>
        resources.Find(path) is { } file ? ReadFile(path, file) : null;

    /// <summary>A clip decoded from a sound file, named by its resource path; null (logged) when unreadable.</summary>
    // Read from the file as a stream, so a long track is not held twice while it is decoded.
    internal static AudioClip? ReadFile(string path, string file)
    {
        AudioClip? clip;
        try
        {
            clip = Decode(path, File.OpenRead(file));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineRuntime.Current?.Logger.Error($"Sound file '{path}' unreadable: {ex.Message}");
            return null;
        }
        if (clip is null)
            EngineRuntime.Current?.Logger.Warning($"Sound file '{path}' is not a PCM WAV file.");
        return clip;
    }
}
