using Trailcast.TestSupport;
using Trailcast.TestSupport.Host;
using Trailcast.Equipment.Machine;
using Trailcast.Equipment.Tests.Fakes;
using Trailcast.Platform.Interop;
using Trailcast.Platform.Logging;
using Trailcast.Platform.Scene;
using Trailcast.Platform.Scene.MainThread;
using Trailcast.Simulator.Workout;

namespace Trailcast.Equipment.Tests.Support;

/// <summary>
/// The equipment host against the fake BlueZ on a private bus, with the player's side stood in: a
/// headless engine whose "Scripts" object receives the host messages, recording callbacks, and a
/// handle on the bridge. The host's clock runs only through <see cref="Run"/>; what comes over the
/// bus is waited for with <see cref="WaitUntilAsync"/>, which does not move the clock.
/// </summary>
internal sealed class EquipmentRig : IAsyncDisposable
{
    public const string ReceiverName = "Scripts";

    private readonly string _folder;

    private EquipmentRig(string folder, FakeBluez bluez)
    {
        _folder = folder;
        Bluez = bluez;
    }

    public FakeBluez Bluez { get; }

    public EquipmentHost Host { get; private set; } = null!;

    public Engine Engine { get; private set; } = null!;

    public MessageRecorder Messages { get; private set; } = null!;

    public PlayerCallbacks Callbacks { get; } = new();

    public JavaObject Bridge { get; private set; } = null!;

    public LogCapture Log { get; private set; } = null!;

    public string DataFolder => Path.Combine(_folder, "data");

    /// <summary>A fake BlueZ with one adapter (unless told otherwise), for the test to lay out devices on before the host starts.</summary>
    public static async Task<EquipmentRig> PrepareAsync(bool withAdapter = true)
    {
        var folder = Directory.CreateTempSubdirectory("trailcast-equipment-").FullName;
        var bluez = await FakeBluez.StartAsync(folder);
        try
        {
            if (withAdapter)
                await bluez.AddAdapterAsync();
        }
        catch
        {
            await bluez.DisposeAsync();
            throw;
        }
        return new EquipmentRig(folder, bluez);
    }

    /// <summary>Installs the host, registers the player's callbacks and announces the player, as the player does at start-up.</summary>
    /// <param name="playerLate">The player registers its callbacks and announces itself only after the host's first look at Bluetooth went out, as a slow scene does.</param>
    public async Task StartHostAsync(EquipmentOptions? options = null, string? busAddress = null, bool playerLate = false)
    {
        MainThreadQueue.Reset();
        JavaRuntime.Reset();
        NativeLibraries.Reset();
        Log = LogCapture.Start();
        Engine = new Engine();
        Messages = Engine.CreateObject(ReceiverName).AddComponent<MessageRecorder>();
        Host = EquipmentHost.Install((options ?? new EquipmentOptions()) with
        {
            BusAddress = busAddress ?? Bluez.Address,
            DataFolder = DataFolder,
            UsesMetricSystem = options?.UsesMetricSystem ?? true,
            AutoInclineIsOn = options?.AutoInclineIsOn ?? false,
            AutoResistanceIsOn = options?.AutoResistanceIsOn ?? false,
            // The program the App gives the host: the simulator's default for the kind of machine.
            Program = options?.Program ?? (kind => ConsolePrograms.Default(
                kind == MachineKind.Bike ? Trailcast.Simulator.MachineKind.Bike : Trailcast.Simulator.MachineKind.Treadmill, 75)),
            RunsOwnThread = false,
        });
        if (playerLate)
        {
            await Host.Started.WaitAsync(LoadScaledDeadline.Stretched(TimeSpan.FromSeconds(20)));
            Run(0.5);
        }
        Callbacks.Register(NativeLibraries.Load("TrailcastBridge"));
        using (var bridgeClass = new JavaClass("com.keldor.trailcast.TrailcastBridge"))
            Bridge = bridgeClass.CallStaticObject("getInstance")!;
        Bridge.Call("onTrailcastLoaded", ReceiverName);
        await Host.Started.WaitAsync(LoadScaledDeadline.Stretched(TimeSpan.FromSeconds(20)));
    }

    /// <summary>Runs the host's clock and lets the player's frame deliver what it sent.</summary>
    public void Run(double seconds)
    {
        Host.Advance(seconds);
        Engine.Step();
    }

    /// <summary>Waits for what the fake service sends to arrive (the clock stands still); fails after 20 s of real time on a quiet machine, longer on a busy one.</summary>
    public async Task WaitUntilAsync(Func<bool> condition, string what)
    {
        var deadline = new LoadScaledDeadline(TimeSpan.FromSeconds(20));
        while (!condition())
        {
            if (deadline.HasPassed)
                Assert.Fail($"Timed out waiting for {what}. Log: {string.Join(" | ", Log.Entries.Select(e => e.Message))}");
            await Task.Delay(10);
            Host.Advance(0);
            Engine.Step();
        }
    }

    public DecodedRecord LastRecord() => DecodedRecord.FromBase64(Messages.PayloadsOf("OnReceiveStreamData").Last());

    public IReadOnlyList<string?> StateMessages => Messages.PayloadsOf("OnWorkoutStateChange").ToList();

    public async ValueTask DisposeAsync()
    {
        Host?.Dispose();
        Log?.Dispose();
        await Bluez.DisposeAsync();
        MainThreadQueue.Reset();
        JavaRuntime.Reset();
        NativeLibraries.Reset();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // The bus socket may linger for a moment; the temporary folder goes with the machine's clean-up.
        }
    }
}
