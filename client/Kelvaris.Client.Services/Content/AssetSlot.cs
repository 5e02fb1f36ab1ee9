using Kelvaris.Engine.Resources;

namespace Kelvaris.Content;

/// <summary>
/// Holds one packaged asset for the resources it came from: loaded on first use and again while it is missing, and
/// loaded afresh for another runtime's resources.
/// </summary>
internal sealed class AssetSlot<T>(string path)
    where T : class
{
    private ResourceStore? _source;
    private T? _asset;

    public T? Get()
    {
        var resources = ContentAssets.Current;
        if (resources is null)
            return null;
        if (_asset is null || !ReferenceEquals(_source, resources))
        {
            _source = resources;
            _asset = resources.Load<T>(path);
        }

        return _asset;
    }
}
