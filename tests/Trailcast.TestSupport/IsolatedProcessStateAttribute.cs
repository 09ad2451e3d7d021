using System.Reflection;
using Trailcast.Platform.Scene;
using Xunit.Sdk;

namespace Trailcast.TestSupport;

/// <summary>
/// Gives each test process state of its own (<see cref="StateScope"/>: the main-thread queue, the
/// log's sinks, the host registries, the current engine, the single instances) before its body
/// runs, so that test classes running side by side in one process never see each other's. The
/// test's constructor runs before this: one that sets such state up gets its scope first itself,
/// as <see cref="EngineFixture"/>, <see cref="Host.InteropState.Reset"/> and
/// <c>LogCapture.Start</c> do, and this then keeps that scope.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly | AttributeTargets.Class, AllowMultiple = false)]
public sealed class IsolatedProcessStateAttribute : BeforeAfterTestAttribute
{
    public override void Before(MethodInfo methodUnderTest) => StateScope.Isolate();
}
