/*
 * Regenerates the whole Audio folder from the tables in SoundTable. Main checks the argument,
 * deletes the old folder, then writes effects, ambient loops and music in turn. Each sound is
 * rendered to a buffer, normalised and saved as a wave file, and the writers return small objects
 * that end up in the catalog or library JSON, so those two files are written after the sounds they
 * list.
 */
using System.Diagnostics;
using System.Text.Json;
using NAudio.Wave;

namespace Kelvaris.SoundTool;

/// <summary>
/// Writes the game's sounds into the content folder: the sound files under Audio/Sfx, Audio/Ambient and Audio/Music,
/// a cue asset per sound under Audio/Cues, the sound catalog and the music library. Run it from the repository:
/// <c>dotnet run --project tools/Kelvaris.SoundTool -- client/content</c>.
/// </summary>
public static class Program
{
    /// <summary>
    /// Peaks are applied to each file by itself; the cue's volume is stored as data and isn't baked
    /// into the samples.
    /// </summary>
    private const float EffectPeak = 0.8f;
    private const float AmbientPeak = 0.5f;
    private const float MusicPeak = 0.7f;
    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

    public static int Main(string[] args)
    {
        if (args.Length != 1 || !Directory.Exists(args[0]))
        {
            Console.Error.WriteLine("usage: Kelvaris.SoundTool <content folder>");
            return 2;
        }
        var watch = Stopwatch.StartNew();
        string audio = Path.Combine(args[0], "Audio");
        // Clears sounds dropped from the tables, along with anything placed there by hand. It must
        // follow the argument check and precede the first write.
        if (Directory.Exists(audio))
            Directory.Delete(audio, recursive: true);
        // ToList runs the lazy Select here, so the files are written at this point and once.
        var entries = SoundTable.Effects.Select(entry => WriteEffect(audio, entry)).ToList();
        var ambient = SoundTable.AmbientLoops.Select(a => WriteAmbient(audio, a.Id, a.Recipe, a.Volume)).ToList();
        WriteJson(Path.Combine(audio, "SfxCatalog.json"), new { entries, ambient });
        var playlists = SoundTable.Playlists.Select(p => WritePlaylist(audio, p)).ToList();
        WriteJson(Path.Combine(audio, "MusicLibrary.json"), new { playlists });
        Console.WriteLine($"Sounds written to {audio} in {watch.Elapsed.TotalSeconds:0.0} s.");
        return 0;
    }

    private static object WriteEffect(string audio, CueRecipe entry)
    {
        var clips = new List<string>();
        for (int v = 0; v < entry.Variants; v++)
        {
            Buffer sound = entry.Recipe(v);
            sound.Normalize(EffectPeak);
            // One variant uses the bare id; three give the suffixes -1, -2 and -3.
            string name = entry.Variants == 1 ? entry.Id : $"{entry.Id}-{v + 1}";
            clips.Add(WriteWave(audio, "Sfx", name, sound));
        }
        string cue = $"Audio/Cues/{entry.Id}";
        // Property names become the JSON keys as spelled, so renaming one changes the file format.
        WriteJson(Path.Combine(audio, "Cues", entry.Id + ".json"), new
        {
            clips,
            volume = entry.Volume,
            pitchJitter = entry.PitchJitter,
            maxVoices = entry.MaxVoices,
            minInterval = entry.MinInterval,
            priority = entry.Priority,
            bus = entry.Bus,
            spatial = entry.Spatial,
        });
        return new { id = entry.Id, cue };
    }

    private static object WriteAmbient(string audio, string id, Func<Buffer> recipe, float volume)
    {
        Buffer sound = recipe();
        sound.Normalize(AmbientPeak);
        string clip = WriteWave(audio, "Ambient", id, sound);
        // The prefix keeps ambient cues apart from effect cues with the same id, as both go to the
        // Cues folder.
        string cueName = "Ambient" + id;
        WriteJson(Path.Combine(audio, "Cues", cueName + ".json"), new
        {
            clips = new[] { clip },
            volume,
            pitchJitter = 0f,
            maxVoices = 1,
            minInterval = 0f,
            priority = 0,
            bus = "Ambient",
            spatial = false,
        });
        return new { id, cue = "Audio/Cues/" + cueName };
    }

    private static object WritePlaylist(string audio, PlaylistSpec entry)
    {
        var tracks = entry.Tracks.Select(t => WriteTrack(audio, t)).ToList();
        return new
        {
            scene = entry.Scene,
            tracks,
            gapSeconds = new { X = entry.GapMin, Y = entry.GapMax },
            loopSingle = entry.LoopSingle,
            intense = entry.Intense is { } intense ? WriteTrack(audio, intense) : null,
        };
    }

    private static object WriteTrack(string audio, TrackPlan plan)
    {
        Buffer sound = Music.Render(plan);
        sound.Normalize(MusicPeak);
        return new { clip = WriteWave(audio, "Music", plan.Name, sound), volume = 0.8f, bpm = plan.Bpm, beatsPerBar = TrackPlan.BeatsPerBar };
    }

    private static string WriteWave(string audio, string folder, string name, Buffer sound)
    {
        string dir = Path.Combine(audio, folder);
        Directory.CreateDirectory(dir);
        // Disposing the writer completes the wave header, so the block must close before the file
        // is used. Clamping keeps samples within the 16-bit range.
        using (var writer = new WaveFileWriter(Path.Combine(dir, name + ".wav"), new WaveFormat(sound.Rate, 16, 1)))
        {
            foreach (float s in sound.Samples)
                writer.WriteSample(Math.Clamp(s, -1f, 1f));
        }
        // Forward slashes and no extension, whatever the platform's separator: a reference
        // relative to the content folder, not a file path.
        return $"Audio/{folder}/{name}";
    }

    private static void WriteJson(string path, object value)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The value is declared as object, so the serializer goes by its runtime type and writes
        // the anonymous type's properties.
        File.WriteAllText(path, JsonSerializer.Serialize(value, Json) + "\n");
    }
}
