namespace Kelvaris.Client.Services.Tests;

/// <summary>
/// One at a time, forced by the assets held once per run (<c>RuntimeCatalog.Instance</c>, <c>EconomyConfig.Instance</c>,
/// <c>GameRulesConfig.Instance</c>, <c>AvatarCatalog.Instance</c>): each test takes its own runtime and the held asset
/// follows the runtime in use.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PackagedAssetsCollection
{
    public const string Name = "Packaged assets";
}
