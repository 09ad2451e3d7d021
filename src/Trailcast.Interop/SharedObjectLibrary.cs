using System.Collections.Concurrent;
using System.Runtime.InteropServices;

namespace Trailcast.Platform.Interop;

/// <summary>A shared object on disk, opened once and kept for the process.</summary>
public sealed class SharedObjectLibrary : Trailcast.Platform.Interop.NativeLibrary
{
    private readonly nint _handle;
    private readonly ConcurrentDictionary<(string Name, Type Type), Delegate> _functions = new();

    private SharedObjectLibrary(string name, nint handle)
        : base(name) => _handle = handle;

    /// <summary>Opens "lib{name}.so" from the application folder, then from the system's search path.</summary>
    public static SharedObjectLibrary Open(string name)
    {
        var fileName = FileNameOf(name);
        var local = Path.Combine(AppContext.BaseDirectory, fileName);
        if (System.Runtime.InteropServices.NativeLibrary.TryLoad(local, out var handle) ||
            System.Runtime.InteropServices.NativeLibrary.TryLoad(fileName, out handle))
            return new SharedObjectLibrary(name, handle);
        throw new DllNotFoundException($"Unable to load the native library '{name}' ({fileName}).");
    }

    /// <summary>Opens "lib{name}.so" from a given folder (a host that keeps its libraries elsewhere).</summary>
    public static SharedObjectLibrary OpenIn(string folder, string name)
    {
        var path = Path.Combine(folder, FileNameOf(name));
        return System.Runtime.InteropServices.NativeLibrary.TryLoad(path, out var handle)
            ? new SharedObjectLibrary(name, handle)
            : throw new DllNotFoundException($"Unable to load the native library '{name}' ({path}).");
    }

    public override TDelegate GetFunction<TDelegate>(string name) =>
        (TDelegate)_functions.GetOrAdd((name, typeof(TDelegate)), key => Marshal.GetDelegateForFunctionPointer<TDelegate>(ExportOf(key.Name)));

    public override nint GetAddress(string name) => ExportOf(name);

    private static string FileNameOf(string name) =>
        OperatingSystem.IsWindows() ? name + ".dll" : OperatingSystem.IsMacOS() ? $"lib{name}.dylib" : $"lib{name}.so";

    private nint ExportOf(string name) =>
        System.Runtime.InteropServices.NativeLibrary.TryGetExport(_handle, name, out var address)
            ? address
            : throw new EntryPointNotFoundException($"Unable to find an entry point named '{name}' in '{Name}'.");
}
