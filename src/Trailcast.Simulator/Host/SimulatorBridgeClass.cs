/*
 * Hands out the one bridge given at construction, so repeated "getInstance" calls reach the same
 * state and lock; other static calls, or "getInstance" with arguments, throw.
 */
using Trailcast.Contract;
using Trailcast.Platform.Interop;

namespace Trailcast.Simulator.Host;

/// <summary>The host's Java class "com.keldor.trailcast.TrailcastBridge": its static "getInstance" gives the bridge object.</summary>
internal sealed class SimulatorBridgeClass(SimulatorBridge bridge) : IJavaClassPeer
{
    public JavaValue CallStatic(string method, ReadOnlySpan<JavaValue> args) => method switch
    {
        HostMethods.GetInstance when args.Length == 0 => JavaValue.FromObject(bridge),
        _ => throw new JavaException("java.lang.NoSuchMethodError", $"{BridgeContract.ClassName}.{method}"),
    };

    /// <summary>
    /// No static field is offered, so reading one throws whatever its name.
    /// </summary>
    public JavaValue GetStatic(string field) =>
        throw new JavaException("java.lang.NoSuchFieldError", $"{BridgeContract.ClassName}.{field}");
}
