using System.Numerics;
using System.Text.Json.Serialization;
using Kelvaris.Engine.Audio;

namespace Kelvaris.Audio;

/// <summary>The packaged "Audio/MusicLibrary" asset: one playlist per music scene.</summary>
public sealed class MusicLibrary
{
    public const string ResourcePath = "Audio/MusicLibrary";

    [JsonInclude] internal List<Playlist?>? playlists = [];

    public IReadOnlyList<Playlist?> Playlists => playlists ?? [];

    /// <summary>Some playlist holds a track with a clip.</summary>
    public bool HasAnyMusic => Playlists.Any(p => p is not null && p.HasPlayableTrack);

    /// <summary>The first set playlist of the scene; none for <see cref="MusicScene.None"/>.</summary>
    public Playlist? For(MusicScene scene) =>
        scene == MusicScene.None ? null : Playlists.FirstOrDefault(p => p is not null && p.scene == scene);
}

/// <summary>The tracks of one music scene, the silence between them, and the battle's intense track.</summary>
public sealed class Playlist
{
    [JsonInclude] internal MusicScene scene;
    [JsonInclude] internal List<Track?>? tracks = [];
    [JsonInclude] internal Vector2 gapSeconds = new(30f, 90f);
    [JsonInclude] internal bool loopSingle;
    [JsonInclude] internal Track? intense = new();

    public MusicScene Scene => scene;
    public IReadOnlyList<Track?> Tracks => tracks ?? [];
    public Vector2 GapSeconds => gapSeconds;
    public bool LoopSingle => loopSingle;
    public Track? Intense => intense;

    public bool HasPlayableTrack => Tracks.Any(t => t is { HasClip: true });
}

/// <summary>
/// One piece of music: its clip, its level and its tempo (0 bpm: none known). The library names the clip's file, which
/// is decoded when the track is about to play, so only the tracks that sound are held in memory.
/// </summary>
public sealed class Track
{
    // A clip given in memory, where no file is named.
    [JsonIgnore] internal AudioClip? clip;
    [JsonInclude, JsonPropertyName("clip")] internal ClipFile? file;
    [JsonInclude] internal float volume = 1f;
    [JsonInclude] internal float bpm;
    [JsonInclude] internal int beatsPerBar = 4;

    /// <summary>The track has a clip to play, as far as is known before it is decoded.</summary>
    public bool HasClip => clip is not null || file is { Unreadable: false };

    /// <summary>The clip, decoded anew from its file on each call; null when there is none or it is unreadable.</summary>
    public AudioClip? Clip => clip ?? file?.Read();
    public float Volume => volume;
    public float Bpm => bpm;
    public int BeatsPerBar => beatsPerBar;
}
