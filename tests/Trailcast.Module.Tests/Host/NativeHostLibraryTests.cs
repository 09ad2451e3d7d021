using System.Diagnostics;
using System.Runtime.InteropServices;
using Trailcast.Host;
using Trailcast.Module.Tests.Support;
using Trailcast.Platform.Interop;
using Trailcast.Platform.Scene;
using Trailcast.TestSupport;
using ComposedScene = Trailcast.Screen.WorkoutScene;

namespace Trailcast.Module.Tests.Host;

/// <summary>
/// A host's native library written in C (Host/NativeHost/host_library.c, compiled here with the
/// system's C compiler): the workout scene registers its 22 callbacks in it as plain function
/// pointers, the library calls them from a thread of its own, and it answers "IsTablet". That
/// thread carries no flow of the test's, so it reaches the process's state: the test keeps to the
/// process's state too, and no other test uses it.
/// </summary>
public sealed class NativeHostLibraryTests : IDisposable
{
    private static readonly Lazy<string> s_libraryFolder = new(Compile);

    private readonly BridgeScene _bridge;
    private readonly SharedObjectLibrary _library;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int IntFunction();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void SetTabletFunction(int value);

    public NativeHostLibraryTests()
    {
        StateScope.ShareProcessWide();
        _bridge = new BridgeScene(compose: false);
        // The C library takes the place of the in-process one under the same name.
        _library = SharedObjectLibrary.OpenIn(s_libraryFolder.Value, HostContract.NativeLibraryName);
        NativeLibraries.Register(_library);
    }

    public void Dispose() => _bridge.Dispose();

    // Each test class run compiles once, into a folder of its own.
    private static string Compile()
    {
        var folder = Directory.CreateTempSubdirectory("trailcast-native-host-").FullName;
        var source = Path.Combine(PlayerProcess.RepositoryRoot, "tests", "Trailcast.Module.Tests", "Host", "NativeHost", "host_library.c");
        var info = new ProcessStartInfo("gcc") { RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in new[] { "-shared", "-fPIC", "-O1", "-Wall", "-Werror", "-pthread", "-o", Path.Combine(folder, "libTrailcastBridge.so"), source })
            info.ArgumentList.Add(argument);
        using var compiler = Process.Start(info)!;
        var errors = compiler.StandardError.ReadToEnd();
        compiler.WaitForExit();
        Assert.True(compiler.ExitCode == 0, "The host library did not compile: " + errors);
        return folder;
    }

    [Fact]
    public void The_scene_registers_its_22_callbacks_and_those_called_from_the_librarys_own_thread_take_effect()
    {
        ComposedScene.Compose(_bridge.Engine, _bridge.Assets);
        _bridge.Engine.Step(3);
        Assert.Equal(22, _library.GetFunction<IntFunction>("HostTest_RegisteredCount")());

        Assert.Equal(0, _library.GetFunction<IntFunction>("HostTest_CallFromOwnThread")());
        _bridge.Engine.Step(3);

        Assert.Contains("[TrailcastBridge] SetUsesMetricSystem: uses the metric system = True", _bridge.Effects);
        Assert.Contains(_bridge.Effects, e => e.StartsWith("[TrailcastBridge] ShowError: ModalManager shows error 7 \"Belt\"", StringComparison.Ordinal));
        Assert.Contains("[TrailcastBridge] SetTargetSpeed: KinetConnection.TargetSpeed = 4.5", _bridge.Effects);
        Assert.Contains("[TrailcastBridge] SetCountdownValue: OverlayControls countdown value = 3", _bridge.Effects);
        Assert.Equal("Brustgurt é", Assert.Single(TrailcastBridgeImpl.HeartRateDeviceManager.Devices!).Name);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(-5, true)]
    public void IsTablet_is_asked_of_the_library_by_name(int answer, bool tablet)
    {
        _library.GetFunction<SetTabletFunction>("HostTest_SetTablet")(answer);

        Assert.Equal(tablet, TrailcastBridgeAndroidImpl.IsTablet());
    }
}
