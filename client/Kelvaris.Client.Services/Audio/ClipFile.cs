namespace Kelvaris.Audio;

/// <summary>
/// A sound file named by its resource path and decoded only when read, each time anew: a long music track is held in
/// memory while it plays, not from the moment its library is read. A file that cannot be read as a clip is told once
/// in the log and is unreadable from then on.
/// </summary>
public sealed class ClipFile(string path, string file)
{
    public string Path { get; } = path;

    /// <summary>A read found the file missing, unreadable or not a PCM WAV file.</summary>
    public bool Unreadable { get; private set; }

    /// <summary>The decoded clip, named by the resource path; null when the file is unreadable.</summary>
    public Engine.Audio.AudioClip? Read()
    {
        if (Unreadable)
            return null;
        var clip = AudioAssets.ReadFile(Path, file);
        Unreadable = clip is null;
        return clip;
    }
}
