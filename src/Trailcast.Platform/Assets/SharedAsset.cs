namespace Trailcast.Platform.Assets;

/// <summary>
/// A named data object created at design time and shared by any number of components. Lives for
/// the whole run once its asset set is loaded. Main thread only.
/// </summary>
public abstract class SharedAsset
{
    /// <summary>The asset's design-time name.</summary>
    public string Name { get; set; } = "";

    /// <summary>True once the asset has been unloaded.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>When loaded: after its stored data has been applied.</summary>
    protected virtual void OnLoaded() { }

    internal void RunLoaded() => OnLoaded();

    /// <summary>When the asset is unloaded (destroyed).</summary>
    protected virtual void OnDestroyed() { }

    internal void RunDestroyed() => OnDestroyed();

    public override string ToString() => Name.Length > 0 ? Name : GetType().Name;
}

/// <summary>The serialization hook an asset may take part in: after its stored data has been loaded.</summary>
public interface ISerializationCallbacks
{
    void OnAfterDeserialize();
}
