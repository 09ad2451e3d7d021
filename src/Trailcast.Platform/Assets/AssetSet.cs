using Trailcast.Platform.Logging;

namespace Trailcast.Platform.Assets;

/// <summary>
/// The design-time assets of an application. Assets are added with their design-time values, then
/// loaded together: each gets <see cref="ISerializationCallbacks.OnAfterDeserialize"/>, then
/// <see cref="SharedAsset.OnLoaded"/>, in the order added.
/// </summary>
public sealed class AssetSet
{
    private readonly List<SharedAsset> _assets = [];
    private bool _loaded;

    public IReadOnlyList<SharedAsset> Assets => _assets;

    /// <summary>Adds an asset with its design-time values; when the set is already loaded it loads at once.</summary>
    public T Add<T>(T asset, string? name = null) where T : SharedAsset
    {
        if (name is not null)
            asset.Name = name;
        _assets.Add(asset);
        if (_loaded)
            LoadOne(asset);
        return asset;
    }

    /// <summary>Loads every asset added so far.</summary>
    public void Load()
    {
        if (_loaded)
            return;
        _loaded = true;
        foreach (var asset in _assets.ToArray())
            LoadOne(asset);
    }

    /// <summary>Destroys every asset, last added first.</summary>
    public void Unload()
    {
        for (var i = _assets.Count - 1; i >= 0; i--)
        {
            var asset = _assets[i];
            if (asset.IsDestroyed)
                continue;
            asset.IsDestroyed = true;
            Guard(asset.RunDestroyed);
        }
        _loaded = false;
    }

    private static void LoadOne(SharedAsset asset)
    {
        if (asset is ISerializationCallbacks callbacks)
            Guard(callbacks.OnAfterDeserialize);
        Guard(asset.RunLoaded);
    }

    private static void Guard(Action hook)
    {
        try
        {
            hook();
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }
    }
}
