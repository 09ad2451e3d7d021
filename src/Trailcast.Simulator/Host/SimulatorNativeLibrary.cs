using Trailcast.Contract;
using Trailcast.Platform.Interop;

namespace Trailcast.Simulator.Host;

/// <summary>
/// The host's native library "TrailcastBridge": it keeps the player's callback registrations and
/// exports "IsTablet" (no arguments, a 32-bit integer, non-zero for a tablet) in whatever delegate
/// type the player declares for it.
/// </summary>
internal sealed class SimulatorNativeLibrary(bool isTablet) : HostNativeLibrary(HostNames.NativeLibraryName)
{
    protected override Delegate? CreateExport(string name, Type delegateType)
    {
        if (name != HostNames.IsTabletFunction)
            return null;
        var invoke = delegateType.GetMethod("Invoke")!;
        if (invoke.ReturnType != typeof(int) || invoke.GetParameters().Length != 0)
            return null;
        return Delegate.CreateDelegate(delegateType, this, nameof(IsTablet));
    }

    private int IsTablet() => isTablet ? 1 : 0;
}
