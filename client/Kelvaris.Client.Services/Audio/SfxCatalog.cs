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
    public AudioCue? Cue(SfxId id) => entries?.FirstOrDefault(e => e is not null && e.id == id)?.cue;

    /// <summary>The cue of the first set ambient entry with the id, or null.</summary>
    public AudioCue? Ambient(AmbientId id) => ambient?.FirstOrDefault(e => e is not null && e.id == id)?.cue;

    public sealed class Entry
    {
        [JsonInclude] internal SfxId id;
        [JsonInclude] internal AudioCue? cue;

        public SfxId Id => id;
        public AudioCue? Cue => cue;
    }

    public sealed class AmbientEntry
    {
        [JsonInclude] internal AmbientId id;
        [JsonInclude] internal AudioCue? cue;

        public AmbientId Id => id;
        public AudioCue? Cue => cue;
    }
}
