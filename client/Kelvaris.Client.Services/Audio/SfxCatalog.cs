using System.Text.Json.Serialization;

namespace Kelvaris.Audio;

/// <summary>The packaged "Audio/SfxCatalog" asset: the cue of each sound id and of each ambient loop.</summary>
public sealed class SfxCatalog
{
    public const string ResourcePath = "Audio/SfxCatalog";

    [JsonInclude] internal List<Entry?>? entries = [];
    [JsonInclude] internal List<AmbientEntry?>? ambient = [];

    public IReadOnlyList<Entry?> Entries => entries ?? [];

    public IReadOnlyList<AmbientEntry?> AmbientEntries => ambient ?? [];

    /// <summary>The cue of the first set entry with the id, or null.</summary>
    public AudioCue? Cue(SfxId id) => Find<Entry, SfxId>(entries, id);

    /// <summary>The cue of the first set ambient entry with the id, or null.</summary>
    public AudioCue? Ambient(AmbientId id) => Find<AmbientEntry, AmbientId>(ambient, id);

    // Asked for every sound played, many a second in a battle: a plain walk, without a delegate.
    private static AudioCue? Find<TEntry, TId>(List<TEntry?>? list, TId id)
        where TEntry : CueEntry<TId>
        where TId : struct, Enum
    {
        if (list is null)
            return null;
        foreach (var e in list)
        {
            if (e is not null && EqualityComparer<TId>.Default.Equals(e.id, id))
                return e.cue;
        }
        return null;
    }

    /// <summary>An id and the cue it sounds with.</summary>
    public abstract class CueEntry<TId>
        where TId : struct, Enum
    {
        [JsonInclude] internal TId id;
        [JsonInclude] internal AudioCue? cue;

        public TId Id => id;
        public AudioCue? Cue => cue;
    }

    public sealed class Entry : CueEntry<SfxId>;

    public sealed class AmbientEntry : CueEntry<AmbientId>;
}
