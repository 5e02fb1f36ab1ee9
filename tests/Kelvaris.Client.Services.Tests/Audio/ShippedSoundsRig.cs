/*
 * Loads the shipped catalog and library through a ResourceStore and keeps what was logged
 * meanwhile, so that tests can check the loading too.
 */
using Kelvaris.Audio;
using Kelvaris.Engine.Logging;
using Kelvaris.Engine.Resources;

namespace Kelvaris.Client.Services.Tests.Audio;

/// <summary>The shipped sound catalog and music library, read once for a whole class of checks.</summary>
public sealed class ShippedSoundsRig
{
    public ShippedSoundsRig()
    {
        var logger = new Logger(isDebugBuild: true);
        // The sink must be in place before the first load, or warnings from loading would be lost.
        logger.AddSink(Log);
        var resources = AudioAssets.Prepare(new ResourceStore(ShippedContent.Root, logger));
        Catalog = resources.Load<SfxCatalog>(SfxCatalog.ResourcePath) ?? throw new InvalidOperationException("No shipped sound catalog.");
        Library = resources.Load<MusicLibrary>(MusicLibrary.ResourcePath) ?? throw new InvalidOperationException("No shipped music library.");
    }

    /// <summary>
    /// Set by its initializer, which runs before the constructor body that hands it to the logger.
    /// </summary>
    public MemoryLogSink Log { get; } = new();
    public SfxCatalog Catalog { get; }
    public MusicLibrary Library { get; }
}
