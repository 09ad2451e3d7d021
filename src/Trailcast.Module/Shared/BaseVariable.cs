using Trailcast.Platform.Assets;

namespace Trailcast;

/// <summary>
/// A shared value asset: one live <see cref="Value"/> that one component writes and others poll
/// once per frame. Every run starts from <see cref="InitialValue"/>, because loading the asset
/// copies it into <see cref="Value"/>; run-time writes are never stored back. Main thread only.
/// </summary>
public abstract class BaseVariable<T> : SharedAsset, ISerializationCallbacks
{
    /// <summary>The value set at design time and stored with the asset.</summary>
    public T InitialValue;

    /// <summary>The live value, read and written at run time.</summary>
    public T Value;

    /// <param name="initialValue">What a newly created asset holds before design-time editing.</param>
    protected BaseVariable(T initialValue)
    {
        InitialValue = initialValue;
        Value = initialValue;
    }

    /// <summary>After the stored data has been loaded: the run starts from the design-time value.</summary>
    public void OnAfterDeserialize() => Value = InitialValue;
}
