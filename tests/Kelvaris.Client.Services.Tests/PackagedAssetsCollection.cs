namespace Kelvaris.Client.Services.Tests;

/// <summary>
/// Tests of the assets that are held once per run (the catalog, the economy, the game rules, the avatars) run one
/// after another, since each takes its own runtime and the held asset follows the runtime in use.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PackagedAssetsCollection
{
    public const string Name = "Packaged assets";
}
