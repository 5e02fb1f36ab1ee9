using Kelvaris.Army;
using Kelvaris.Buildings;
using Kelvaris.Economy;
using Kelvaris.Engine.Resources;
using Kelvaris.Engine.Runtime;

namespace Kelvaris.Content;

/// <summary>
/// The packaged resources as the content assets need them: the asset kinds that other assets name by resource path
/// are registered before the first asset is read, since the reader settles how it reads a member once per type.
/// </summary>
public static class ContentAssets
{
    /// <summary>The current runtime's resources, prepared; null when no runtime is current.</summary>
    public static ResourceStore? Current => EngineRuntime.Current?.Resources is { } resources ? Prepare(resources) : null;

    /// <summary>Registers the referable asset kinds on the store (once) and returns it.</summary>
    public static ResourceStore Prepare(ResourceStore resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        if (resources.CanLoad(typeof(BuildingDefinition)))
            return resources;
        resources.RegisterJsonAsset<CurrencyDefinition>();
        resources.RegisterJsonAsset<WeaponDefinition>();
        resources.RegisterJsonAsset<UnitAnimationSet>();
        resources.RegisterJsonAsset<UnitDefinition>();
        resources.RegisterJsonAsset<BuildingDefinition>();
        return resources;
    }
}
