using BenchmarkDotNet.Attributes;
using Kelvaris.Audio;
using Kelvaris.Engine.Logging;
using Kelvaris.Engine.Resources;

namespace Kelvaris.Bench.Audio;

/// <summary>
/// What the sound costs at start-up: reading the shipped sound catalog and the music library with every sound file
/// they name (decoded from WAV into clips), as the audio service and the music director do when they wake.
/// One operation loads both through a fresh resource store.
/// </summary>
[MemoryDiagnoser]
public class SoundLoadBenchmarks
{
    private readonly Logger _log = new(isDebugBuild: false);
    private string _root = "";

    [GlobalSetup]
    public void Setup() => _root = Path.Combine(AppContext.BaseDirectory, ResourceStore.DefaultFolderName);

    [Benchmark]
    public int LoadCatalogAndMusic()
    {
        var resources = AudioAssets.Prepare(new ResourceStore(_root, _log));
        var catalog = resources.Load<SfxCatalog>(SfxCatalog.ResourcePath) ?? throw new InvalidOperationException("No sound catalog.");
        var music = resources.Load<MusicLibrary>(MusicLibrary.ResourcePath) ?? throw new InvalidOperationException("No music library.");
        return catalog.Entries.Count + music.Playlists.Count;
    }
}
