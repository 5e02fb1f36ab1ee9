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
    /// <summary>The current runtime's resources, prepared; null when no runtime is current.</summary>
    public static ResourceStore? Current => EngineRuntime.Current?.Resources is { } resources ? Prepare(resources) : null;

    /// <summary>Registers the clip loader and the cue asset on the store (once) and returns it.</summary>
    public static ResourceStore Prepare(ResourceStore resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        if (resources.CanLoad(typeof(AudioCue)))
            return resources;
        resources.RegisterLoader(path => LoadClip(resources, path));
        resources.RegisterJsonAsset<AudioCue>();
        return resources;
    }

    /// <summary>A clip from the bytes of a WAV file, or null when they are not one.</summary>
    public static AudioClip? Decode(string name, byte[] bytes)
    {
        try
        {
            using var reader = new WaveFileReader(new MemoryStream(bytes, writable: false));
            int channels = reader.WaveFormat.Channels;
            if (channels is not (1 or 2))
                return null;
            var provider = reader.ToSampleProvider();
            long total = reader.SampleCount * channels;
            var samples = new float[total];
            int read = 0;
            while (read < samples.Length)
            {
                int n = provider.Read(samples.AsSpan(read));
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

    private static AudioClip? LoadClip(ResourceStore resources, string path)
    {
        byte[]? bytes = resources.LoadBytes(path);
        if (bytes is null)
            return null;
        AudioClip? clip = Decode(path, bytes);
        if (clip is null)
            EngineRuntime.Current?.Logger.Warning($"Sound file '{path}' is not a PCM WAV file.");
        return clip;
    }
}
