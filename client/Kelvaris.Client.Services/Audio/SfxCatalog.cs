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
    public AudioCue? Cue(SfxId id) => Find(entries, id);

    /// <summary>The cue of the first set ambient entry with the id, or null.</summary>
    public AudioCue? Ambient(AmbientId id) => Find(ambient, id);

    private static AudioCue? Find<TId>(IEnumerable<CueEntry<TId>?>? list, TId id)
        where TId : struct, Enum =>
        list?.FirstOrDefault(e => e is not null && EqualityComparer<TId>.Default.Equals(e.id, id))?.cue;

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
