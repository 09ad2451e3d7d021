namespace Trailcast.Platform.Interop;

/// <summary>
/// A native library whose functions are looked up by name and called through delegates of the
/// caller's declaring. Either a shared object on disk or a library a host provides in process.
/// </summary>
public abstract class NativeLibrary
{
    protected NativeLibrary(string name) => Name = name;

    /// <summary>The library's name without prefix or extension ("VideoPlugin").</summary>
    public string Name { get; }

    /// <summary>The function of that name as a delegate; throws <see cref="EntryPointNotFoundException"/> when it does not exist.</summary>
    public abstract TDelegate GetFunction<TDelegate>(string name) where TDelegate : Delegate;

    /// <summary>The address of an exported function, for calls made by native code; zero when the library cannot give one.</summary>
    public virtual nint GetAddress(string name) => 0;
}
