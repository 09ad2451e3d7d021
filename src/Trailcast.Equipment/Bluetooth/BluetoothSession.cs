/*
 * Keeps one link to a fitness machine and one to a heart-rate strap, driven by changes on the bus.
 * StartAsync opens the client; after that a changed characteristic value goes through OnValue to
 * the decoders and the console, while other relevant changes lead to Review, which reads the tree
 * again, picks devices, follows their links and starts discovery. A link moves through Connecting,
 * SettingUp and Up by way of ConnectAsync, FollowLink and SetUpAsync, and Tick retries a waiting
 * one when it is due. The fields are shared between threads under _gate, and bus calls are awaited
 * outside it.
 */
using System.Buffers;
using System.Text.Json;
using System.Text;
using Trailcast.Contract;
using Trailcast.Equipment.Bluez;
using Trailcast.Equipment.Ftms;
using Trailcast.Equipment.HeartRate;
using Trailcast.Equipment.Host;
using Trailcast.Equipment.Machine;
using Trailcast.Platform.Interop;
using Trailcast.Platform.Logging;
using Trailcast.Platform.Scene;

namespace Trailcast.Equipment.Bluetooth;

/// <summary>
/// Finds, connects and keeps connected the fitness machine and the heart-rate strap through the
/// system's Bluetooth service, and hands what they send to the console. Discovery runs with a
/// filter on the Fitness Machine and Heart Rate services while no machine is up. Device links
/// that drop are connected again with back-off on the host's clock (<see cref="Tick"/>).
///
/// Threads: the bus library raises changes on its own thread and the calls complete on the thread
/// pool; every handler takes the host's lock, and no lock is held across a call to the bus.
/// </summary>
internal sealed class BluetoothSession
{
    // One for each state scope (a test's), else one for the process.
    private static readonly Scoped<FaultLog> s_faultLog = new(static () => new FaultLog());

    private readonly object _gate;
    private readonly EquipmentConsole _console;
    private readonly HostOutbox _outbox;
    private readonly RememberedDevices _remembered;
    private readonly string? _machineAddress;
    private readonly string? _heartRateAddress;
    /// <summary>
    /// Null before StartAsync succeeds, after the service is lost and after StopAsync. It doubles
    /// as the running flag: handlers that find it null under the lock do nothing.
    /// </summary>
    private BluezClient? _client;
    private string? _adapterPath;
    /// <summary>
    /// Null when the adapter is usable, else "no service", "no adapter" or "off". SetAdapterProblem
    /// compares against it so that repeated reviews do not repeat the warning.
    /// </summary>
    private string? _adapterProblem;
    /// <summary>
    /// Tells that discovery was asked for, not that the adapter confirmed it. It is set before the
    /// bus call goes out, so the next review does not ask again.
    /// </summary>
    private bool _discovering;
    /// <summary>
    /// Null means no machine is chosen and Review may pick one. A link that drops stays here with
    /// its address and back-off, so the same machine is tried again.
    /// </summary>
    private DeviceLink? _machine;
    private DeviceLink? _strap;
    // The machine and the strap the user let go in the connect tab: not taken again by themselves.
    private string? _letGo;
    private string? _strapLetGo;
    /// <summary>
    /// The last list sent. SendHeartRateList compares with it, since reviews come far more often
    /// than the list changes.
    /// </summary>
    private string _sentHeartRateList = "";
    /// <summary>
    /// Null means nothing was sent yet; it equals neither true nor false, so the next
    /// SendHeartRateList reports the scanning state whatever it is.
    /// </summary>
    private bool? _sentScanning;

    public BluetoothSession(object gate, EquipmentConsole console, HostOutbox outbox, RememberedDevices remembered,
        string? machineAddress, string? heartRateAddress)
    {
        _gate = gate;
        _console = console;
        _outbox = outbox;
        _remembered = remembered;
        _machineAddress = machineAddress;
        _heartRateAddress = heartRateAddress;
    }

    /// <summary>The Bluetooth service could be reached on the bus.</summary>
    public bool ServiceReached => _client is not null;

    public string? AdapterProblem => _adapterProblem;

    public bool Discovering => _discovering;

    public DeviceLink? MachineLink => _machine;

    public DeviceLink? StrapLink => _strap;

    /// <summary>Connects to the bus and starts looking; without a service it says so once and the player runs on.</summary>
    public async Task StartAsync(string busAddress)
    {
        BluezClient client;
        try
        {
            // Awaited before the lock is taken, because a lock cannot be held across an await. The
            // fields are touched only once the outcome is known.
            client = await BluezClient.ConnectAsync(busAddress);
        }
        catch (Exception exception)
        {
            lock (_gate)
            {
                Log.Warning($"[Equipment] No Bluetooth service: {exception.Message}");
                SetAdapterProblem("no service", "NO BLUETOOTH ADAPTER TITLE", "NO BLUETOOTH ADAPTER MESSAGE");
            }
            return;
        }
        lock (_gate)
        {
            // The client is stored and its handlers are attached in one hold of the lock, so a
            // change raised on the bus thread right away waits in OnChanged until the first review
            // is done.
            _client = client;
            client.Changed += OnChanged;
            client.Lost += why =>
            {
                lock (_gate)
                {
                    // A client this session let go of itself is no loss.
                    if (_client != client)
                        return;
                    Log.Warning($"[Equipment] The Bluetooth service went away: {why}");
                    // Cleared before anything else is reported, so changes still queued for this
                    // client are dropped by OnChanged.
                    _client = null;
                    if (_machine is not null)
                        _console.OnMachineLost("the Bluetooth service went away");
                    SetAdapterProblem("no service", "NO BLUETOOTH ADAPTER TITLE", "NO BLUETOOTH ADAPTER MESSAGE");
                }
            };
            // What the tree already holds raises no change of its own, so the first look has to be
            // made here.
            Review();
        }
    }

    /// <summary>Connects again what is due (on the host's clock). Under the lock.</summary>
    public void Tick(double now)
    {
        foreach (var link in new[] { _machine, _strap })
        {
            // The pattern also skips a null link. Connect sets the state to Connecting at once, so
            // the next tick does not start a second attempt while this one runs.
            if (link is { State: LinkState.Waiting } && now >= link.RetryAt)
                Connect(link);
        }
    }

    /// <summary>
    /// A tap on a device in the connect tab. A strap connects (instead of another) or disconnects;
    /// a machine becomes the console (instead of another), or is let go, and then not taken again
    /// by itself until it is tapped. Under the lock.
    /// </summary>
    public void OnDeviceTapped(string? address)
    {
        // A tap is ignored without a client, with an address that does not normalize, or for a
        // device that is no longer in the tree.
        if (_client is null || Address.Normalize(address) is not { } tapped || FindDevice(tapped) is not { } path)
            return;
        // The advertised services decide the role, with the machine tested first. A device
        // offering both services is thus handled as a machine, as it is in the list that
        // HeartRateListJson builds.
        if (Offers(path, BluezNames.FitnessMachineService))
            OnMachineTapped(tapped, path);
        else
            OnStrapTapped(tapped, path);
        SendHeartRateList();
    }

    /// <summary>
    /// The current machine is let go first, whichever device was tapped. With A linked, a tap on A
    /// ends with no machine, while a tap on B disconnects A and connects B. Expects the lock and a
    /// non-null client.
    /// </summary>
    private void OnMachineTapped(string tapped, string path)
    {
        var client = _client!;
        var wasThisOne = _machine?.Address == tapped;
        if (_machine is { } current)
        {
            // The console heard of this machine only when its set-up finished, so a link that is
            // still connecting or being set up is dropped without a loss message.
            if (current.State == LinkState.Up)
                _console.OnMachineLost($"{current.Name} disconnected from the player");
            Run(() => client.DisconnectDeviceAsync(current.Path), "disconnect the machine");
            _machine = null;
        }
        if (wasThisOne)
        {
            // Without this mark the next review would find the same machine in ChooseMachine and
            // connect it straight away.
            _letGo = tapped;
            return;
        }
        _letGo = null;
        _machine = new DeviceLink(path, tapped, DeviceName(path));
        Connect(_machine);
    }

    /// <summary>
    /// A tap on the linked strap lets it go; a tap on another one replaces it. The link is cleared
    /// before the disconnect goes out, so the drop that follows finds no strap link in FollowLink
    /// and starts no reconnect.
    /// </summary>
    private void OnStrapTapped(string tapped, string path)
    {
        var client = _client!;
        if (_strap?.Address == tapped)
        {
            var strapPath = _strap.Path;
            _strap = null;
            _strapLetGo = tapped;
            _console.OnStrapLost();
            Run(() => client.DisconnectDeviceAsync(strapPath), "disconnect the strap");
            return;
        }
        if (_strap is { } previous)
            Run(() => client.DisconnectDeviceAsync(previous.Path), "disconnect the strap");
        _strapLetGo = null;
        _strap = new DeviceLink(path, tapped, DeviceName(path));
        Connect(_strap);
    }

    /// <summary>The player announced itself: its callbacks are registered now, so the device list goes out again. Under the lock.</summary>
    public void OnPlayerLoaded()
    {
        _sentHeartRateList = "";
        _sentScanning = null;
        SendHeartRateList();
    }

    /// <summary>
    /// The client is taken out under the lock and disposed outside it. With _client already null,
    /// changes and the Lost event raised during disposal are ignored.
    /// </summary>
    public async Task StopAsync()
    {
        BluezClient? client;
        lock (_gate)
        {
            client = _client;
            _client = null;
        }
        // The machine is left as it is: it keeps its own state and its own safety.
        if (client is not null)
            await client.DisposeAsync();
    }

    // ---- What BlueZ reports ----

    private void OnChanged(BluezChange change)
    {
        lock (_gate)
        {
            if (_client is null)
                return;
            // Notified values take the short way to OnValue, because they arrive all the time and
            // say nothing about links or adapter. Any other change on the four interfaces below
            // causes a full review.
            if (change.Interface == BluezNames.GattCharacteristic && change.Changed?.ContainsKey("Value") == true)
                OnValue(change.Path);
            else if (change.Interface is BluezNames.Adapter or BluezNames.Device or BluezNames.GattCharacteristic or BluezNames.Battery)
                Review();
        }
    }

    // Looks at the whole tree again: the adapter, the devices found, the links' connection states.
    private void Review()
    {
        // Safe to repeat: each step first compares the present state with the wanted one. The
        // order counts: the adapter is settled before devices are chosen, links are followed
        // before discovery is decided, and the list goes out last so that it shows the outcome.
        // Expects the lock.
        if (_client is null)
            return;
        var adapter = _client.Read(tree => tree.Values.FirstOrDefault(o => o.Has(BluezNames.Adapter)));
        if (adapter is null)
        {
            _adapterPath = null;
            // With the flag cleared, the review that finds a working adapter again starts
            // discovery anew, provided no machine is up.
            _discovering = false;
            SetAdapterProblem("no adapter", "NO BLUETOOTH ADAPTER TITLE", "NO BLUETOOTH ADAPTER MESSAGE");
            LoseAll("the Bluetooth adapter went away");
            return;
        }
        _adapterPath = adapter.Path;
        if (!_client.Read(_ => adapter.Bool(BluezNames.Adapter, "Powered")))
        {
            _discovering = false;
            SetAdapterProblem("off", "BLUETOOTH OFF TITLE", "BLUETOOTH OFF MESSAGE");
            LoseAll("Bluetooth is off");
            return;
        }
        // Takes down the adapter card if one was shown; when there was no problem before, this
        // returns at once.
        SetAdapterProblem(null, null, null);
        ChooseMachine();
        ChooseStrap();
        FollowLink(_machine, isMachine: true);
        FollowLink(_strap, isMachine: false);
        if (_machine is { State: LinkState.Up } machine)
            _console.MachineBattery = DeviceBattery(machine.Path);
        // Discovery is wanted as long as the machine is not up, so it also runs while a chosen
        // machine is connecting or waiting to retry. SetUpMachineAsync stops it.
        var wantsDiscovery = _machine is not { State: LinkState.Up };
        if (wantsDiscovery && !_discovering)
            StartDiscovery();
        SendHeartRateList();
    }

    /// <summary>
    /// Acts only when the problem changes. Going from "off" to null calls ShowAdapterCard with null
    /// keys and logs nothing; a second "off" in a row does nothing at all.
    /// </summary>
    private void SetAdapterProblem(string? problem, string? titleKey, string? messageKey)
    {
        if (_adapterProblem == problem)
            return;
        var had = _adapterProblem is not null;
        _adapterProblem = problem;
        if (problem is not null)
            Log.Warning(problem == "off" ? "[Equipment] Bluetooth is off: switch the adapter on to use the machine." : "[Equipment] No Bluetooth adapter: the player runs without the machine.");
        if (problem is not null || had)
            _console.ShowAdapterCard(titleKey, messageKey);
    }

    // Every review while the adapter is away or off comes here: a link already waiting stays as it is.
    private void LoseAll(string why)
    {
        if (_machine is { State: LinkState.Up })
            _console.OnMachineLost(why);
        // A machine that was still connecting or being set up also goes to back-off here, although
        // the console is told of a loss only for one that was up.
        if (_machine is { State: not LinkState.Waiting })
            _machine.Failed(_console.Clock);
        if (_strap is { State: not LinkState.Waiting })
        {
            _console.OnStrapLost();
            _strap.Failed(_console.Clock);
        }
    }

    /// <summary>
    /// A machine named on the command line comes before the remembered one. Example: A is
    /// remembered but was let go, so its path stays null and the first other machine offering the
    /// service is taken; had A been given on the command line, nothing would be taken.
    /// </summary>
    private void ChooseMachine()
    {
        if (_machine is not null)
            return;
        var wanted = _machineAddress ?? _remembered.Machine;
        var path = wanted is not null && wanted != _letGo ? FindDevice(wanted) : null;
        // With an address on the command line only that machine is taken; else any machine found.
        if (path is null && _machineAddress is null)
            path = FindDeviceOffering(BluezNames.FitnessMachineService, except: _letGo);
        if (path is null)
            return;
        _machine = new DeviceLink(path, DeviceAddress(path), DeviceName(path));
        Log.Info($"[Equipment] Machine found: {_machine.Name} ({_machine.Address})");
        Connect(_machine);
    }

    /// <summary>
    /// Unlike the machine, a strap is taken only by a given or remembered address. A newly found
    /// one waits for a tap, after which SetUpStrapAsync remembers it.
    /// </summary>
    private void ChooseStrap()
    {
        if (_strap is not null)
            return;
        var wanted = _heartRateAddress ?? _remembered.HeartRate;
        if (wanted is not null && wanted != _strapLetGo && FindDevice(wanted) is { } path)
        {
            _strap = new DeviceLink(path, DeviceAddress(path), DeviceName(path));
            Connect(_strap);
        }
    }

    // Follows a link's device: its connection coming up (then setting up), or dropping.
    private void FollowLink(DeviceLink? link, bool isMachine)
    {
        if (link is null || _client is null)
            return;
        // The three flags come out of one Read, so they belong to the same state of the tree. A
        // device missing from the tree counts as not connected and is therefore treated as a drop.
        var (connected, resolved, present) = _client.Read(tree => tree.TryGetValue(link.Path, out var device)
            ? (device.Bool(BluezNames.Device, "Connected"), device.Bool(BluezNames.Device, "ServicesResolved"), true)
            : (false, false, false));
        link.Name = present ? DeviceName(link.Path) : link.Name;
        switch (link.State)
        {
            // Both flags are needed: the characteristics are not complete until the services are
            // resolved. If only Connected is set, the link stays in Connecting and a later change
            // brings it back here.
            case LinkState.Connecting when connected && resolved:
                // Set before the set-up starts, so further reviews during its awaits do not match
                // the case above and start it twice.
                link.State = LinkState.SettingUp;
                _ = SetUpAsync(link, isMachine);
                break;
            // A link in Connecting is left out, because ConnectAsync reports that failure itself.
            case LinkState.SettingUp or LinkState.Up when !connected:
                if (link.State == LinkState.Up && isMachine)
                    _console.OnMachineLost($"{link.Name} disconnected");
                if (!isMachine)
                    _console.OnStrapLost();
                // Comes before the log line, which prints the back-off that results from this
                // failure.
                link.Failed(_console.Clock);
                Log.Info($"[Equipment] {link.Name} dropped; connecting again in {link.BackOffSeconds:0} s.");
                break;
        }
    }

    private void Connect(DeviceLink link)
    {
        if (_client is not { } client)
            return;
        link.State = LinkState.Connecting;
        var path = link.Path;
        // The task is not awaited, since callers hold the lock. ConnectAsync catches a failed
        // connection itself and turns it into a retry.
        _ = ConnectAsync(client, link, path);
    }

    private async Task ConnectAsync(BluezClient client, DeviceLink link, string path)
    {
        try
        {
            await client.ConnectDeviceAsync(path);
        }
        catch (Exception exception)
        {
            // The error for a device that is connected already counts as success: the code falls
            // through to the review below, which sees Connected and goes on to the set-up.
            var alreadyConnected = exception.Message.Contains("AlreadyConnected", StringComparison.Ordinal);
            lock (_gate)
            {
                if (!alreadyConnected)
                {
                    link.Failed(_console.Clock);
                    s_faultLog.Value.Warning("connect " + link.Address, (link, exception), s => $"[Equipment] {s.link.Name} does not connect ({s.exception.Message}); trying again in {s.link.BackOffSeconds:0} s.");
                    SendHeartRateList();
                    return;
                }
            }
        }
        // A successful call only means that the device is connected. The review reads the flags
        // and decides whether set-up can begin or has to wait for the services.
        lock (_gate)
            Review();
    }

    private async Task SetUpAsync(DeviceLink link, bool isMachine)
    {
        // FollowLink calls this under the lock right after checking _client, and it runs there up
        // to its first await, so the client is not null here. It is kept in a local because the
        // field may be cleared later.
        var client = _client!;
        try
        {
            // A characteristic's path lies below its device's path. The added slash keeps out a
            // device whose path merely begins with the same text: "/x/dev_1/" does not match
            // "/x/dev_12/char".
            var characteristics = client.Read(tree => tree.Values
                .Where(o => o.Has(BluezNames.GattCharacteristic) && o.Path.StartsWith(link.Path + "/", StringComparison.Ordinal))
                .Select(o => (o.Path, Uuid: o.String(BluezNames.GattCharacteristic, "UUID") ?? ""))
                .ToList());
            // Should a UUID occur more than once, the first path wins; ToDictionary alone would
            // throw on the duplicate.
            var byUuid = characteristics.GroupBy(c => c.Uuid, StringComparer.OrdinalIgnoreCase).ToDictionary(g => g.Key, g => g.First().Path, StringComparer.OrdinalIgnoreCase);
            if (isMachine)
                await SetUpMachineAsync(client, link, byUuid);
            else
                await SetUpStrapAsync(client, link, byUuid);
        }
        catch (Exception exception)
        {
            // The back-off is recorded under the lock, and the disconnect is awaited after it is
            // released.
            lock (_gate)
            {
                Log.Warning($"[Equipment] {link.Name} could not be set up: {exception.Message}");
                link.Failed(_console.Clock);
            }
            try
            {
                await client.DisconnectDeviceAsync(link.Path);
            }
            catch (Exception)
            {
                // A device that cannot be set up is dropped; one already gone needs nothing more.
            }
        }
    }

    private async Task SetUpMachineAsync(BluezClient client, DeviceLink link, Dictionary<string, string> byUuid)
    {
        // Treadmill data is looked for first, so a device with both characteristics is a
        // treadmill. With neither, the exception goes to SetUpAsync, which drops the link and lets
        // it be tried again later.
        var kind = byUuid.ContainsKey(BluezNames.TreadmillData) ? MachineKind.Treadmill
            : byUuid.ContainsKey(BluezNames.IndoorBikeData) ? MachineKind.Bike
            : throw new InvalidOperationException("it offers neither treadmill nor indoor bike data");
        // A missing feature characteristic and a refused value both end as None, so neither stops
        // the set-up. A failing read does stop it.
        var features = byUuid.TryGetValue(BluezNames.MachineFeature, out var featurePath)
            ? Decoded(MachineFeatures.Decode(await client.ReadValueAsync(featurePath)), "feature") ?? MachineFeatures.None
            : MachineFeatures.None;
        // A range stays null when the machine does not offer it or its value is refused. Speed and
        // power are only logged; inclination and resistance are handed to the console.
        SupportedRange? speed = null, inclination = null, resistance = null, power = null;
        if (byUuid.TryGetValue(BluezNames.SupportedSpeedRange, out var speedPath))
            speed = Decoded(SupportedRange.DecodeSpeed(await client.ReadValueAsync(speedPath)), "speed range");
        if (byUuid.TryGetValue(BluezNames.SupportedInclinationRange, out var inclinationPath))
            inclination = Decoded(SupportedRange.DecodeInclination(await client.ReadValueAsync(inclinationPath)), "inclination range");
        if (byUuid.TryGetValue(BluezNames.SupportedResistanceRange, out var resistancePath))
            resistance = Decoded(SupportedRange.DecodeResistance(await client.ReadValueAsync(resistancePath)), "resistance range");
        if (byUuid.TryGetValue(BluezNames.SupportedPowerRange, out var powerPath))
            power = Decoded(SupportedRange.DecodePower(await client.ReadValueAsync(powerPath)), "power range");
        // What the machine says it takes, for whoever reads the log of a machine that does not follow.
        Log.Info(MachineCapabilities.Describe(link.Name, features, speed, inclination, resistance, power));
        // A workout begun on the machine before the player connected shows in its training status.
        TrainingStatus? training = null;
        if (byUuid.TryGetValue(BluezNames.TrainingStatus, out var trainingPath))
        {
            try
            {
                training = TrainingStatus.Decode(await client.ReadValueAsync(trainingPath)).Value;
            }
            catch (Exception exception) when (exception is not OutOfMemoryException)
            {
                // Many machines only notify it; its first notification tells the same.
                Log.Info($"[Equipment] The training status is not read at connection: {exception.Message}");
            }
        }
        // Indications of the control point first, so no answer is missed once requests go out.
        foreach (var uuid in new[] { BluezNames.ControlPoint, BluezNames.MachineStatus, BluezNames.TrainingStatus,
                     kind == MachineKind.Treadmill ? BluezNames.TreadmillData : BluezNames.IndoorBikeData })
        {
            // Characteristics the machine lacks are passed over. A failing subscription ends the
            // set-up instead, since the link would come up without part of its data.
            if (byUuid.TryGetValue(uuid, out var path))
                await client.StartNotifyAsync(path);
        }
        // Everything is published in one hold of the lock. Values notified since the subscriptions
        // began were dropped by OnValue, which accepts them only from a link that is up, so the
        // console gets no data before OnMachineConnected.
        lock (_gate)
        {
            // OnValue turns paths back into UUIDs through this map, and WriteControl finds the
            // control point in it, so it is filled before the link comes up.
            foreach (var (uuid, path) in byUuid)
                link.Characteristics[uuid] = path;
            link.CameUp();
            // Features and ranges are set ahead of OnMachineConnected, so they are in place when
            // the console reacts to the new machine.
            _console.Features = features;
            _console.InclinationRange = inclination;
            _console.ResistanceRange = resistance;
            _console.MachineBattery = DeviceBattery(link.Path);
            _console.OnMachineConnected(link.Name, kind);
            if (training is not null)
                _console.OnTrainingStatus(training);
            _remembered.RememberMachine(link.Address);
            if (_discovering && _adapterPath is { } adapter)
            {
                // Cleared before the list goes out below, so that the scanning state sent with it
                // is already false. A failing stop is only logged.
                _discovering = false;
                Run(() => client.StopDiscoveryAsync(adapter), "stop discovery");
            }
            SendHeartRateList();
        }
    }

    private async Task SetUpStrapAsync(BluezClient client, DeviceLink link, Dictionary<string, string> byUuid)
    {
        // The measurement is the one characteristic a strap needs; without it the exception leads
        // to the disconnect and back-off in SetUpAsync.
        if (!byUuid.TryGetValue(BluezNames.HeartRateMeasurement, out var measurement))
            throw new InvalidOperationException("it offers no heart-rate measurement");
        await client.StartNotifyAsync(measurement);
        lock (_gate)
        {
            link.Characteristics[BluezNames.HeartRateMeasurement] = measurement;
            link.CameUp();
            Log.Info($"[Equipment] Heart-rate strap connected: {link.Name}");
            _remembered.RememberHeartRate(link.Address);
            SendHeartRateList();
        }
    }

    // A notified value: decoded by the characteristic it came from; a refused one is one log line.
    private void OnValue(string path)
    {
        // Takes the value from the tree rather than from the change. A path that has left the tree
        // meanwhile gives null and is ignored.
        var value = _client!.Read(tree => tree.TryGetValue(path, out var o) ? o.Bytes(BluezNames.GattCharacteristic, "Value") : null);
        if (value is null)
            return;
        // If the path is not one of the machine's, UuidOf gives null and the strap is tried.
        // Values from a link that is not up are dropped.
        if (_machine is { State: LinkState.Up } machine && UuidOf(machine, path) is { } uuid)
        {
            switch (uuid)
            {
                case BluezNames.TreadmillData:
                    if (Decoded(TreadmillDataDecoder.Decode(value), "treadmill data") is { } treadmill)
                        _console.OnMachineData(treadmill);
                    break;
                case BluezNames.IndoorBikeData:
                    if (Decoded(IndoorBikeDataDecoder.Decode(value), "indoor bike data") is { } bike)
                        _console.OnMachineData(bike);
                    break;
                case BluezNames.MachineStatus:
                    if (Decoded(MachineStatus.Decode(value), "machine status") is { } status)
                        _console.OnMachineStatus(status);
                    break;
                case BluezNames.TrainingStatus:
                    if (Decoded(TrainingStatus.Decode(value), "training status") is { } training)
                        _console.OnTrainingStatus(training);
                    break;
                case BluezNames.ControlPoint:
                    // Passed on undecoded, unlike the others: the console matches the raw answer
                    // to its request.
                    _console.OnControlIndication(value);
                    break;
            }
        }
        else if (_strap is { State: LinkState.Up } strap && UuidOf(strap, path) == BluezNames.HeartRateMeasurement
                 && Decoded(HeartRateMeasurement.Decode(value), "heart rate") is { } measurement)
        {
            _console.OnStrap(measurement.Bpm);
        }
    }

    /// <summary>Writes a control point request; a failed write is answered as failed. Under the lock.</summary>
    public void WriteControl(byte[] request)
    {
        // The request needs at least one byte, as its first one, the op code, tells the console
        // which request failed. Here that answer comes before this method returns; a failing write
        // is answered later from WriteControlAsync.
        if (_client is not { } client || _machine?.Characteristics.GetValueOrDefault(BluezNames.ControlPoint) is not { } path)
        {
            _console.OnControlWriteFailed(request[0], "the machine has no control point");
            return;
        }
        _ = WriteControlAsync(client, path, request);
    }

    private async Task WriteControlAsync(BluezClient client, string path, byte[] request)
    {
        try
        {
            await client.WriteValueAsync(path, request);
        }
        catch (Exception exception)
        {
            lock (_gate)
                _console.OnControlWriteFailed(request[0], exception.Message);
        }
    }

    private void StartDiscovery()
    {
        if (_client is not { } client || _adapterPath is not { } adapter)
            return;
        _discovering = true;
        Log.Info("[Equipment] Looking for a fitness machine and heart-rate straps...");
        // While a chosen machine is being reconnected, discovery runs as well, but the console is
        // not told that it is looking for one.
        if (_machine is null)
            _console.OnLookingForMachine();
        // The filter must be in place before discovery starts, so both calls run in order inside
        // one task. If the filter fails, discovery is not started and one warning names the whole
        // step.
        Run(async () =>
        {
            await client.SetDiscoveryFilterAsync(adapter, [BluezNames.FitnessMachineService, BluezNames.HeartRateService]);
            await client.StartDiscoveryAsync(adapter);
        }, "start discovery");
    }

    private void Run(Func<Task> call, string what) => _ = RunAsync(call, what);

    /// <summary>
    /// Callers discard the task, so a failure has to be caught and logged here or it would go
    /// unnoticed. The description also serves as the fault log's key.
    /// </summary>
    private async Task RunAsync(Func<Task> call, string what)
    {
        try
        {
            await call();
        }
        catch (Exception exception)
        {
            s_faultLog.Value.Warning(what, (what, exception), s => $"[Equipment] Could not {s.what}: {s.exception.Message}");
        }
    }

    /// <summary>
    /// Sends just what differs from the last time: first the scanning state, then the list. A
    /// battery percentage is part of a device's name, so a change from 80 to 79 sends the list
    /// again. Expects the lock.
    /// </summary>
    private void SendHeartRateList()
    {
        if (_client is null)
            return;
        var scanning = _discovering;
        if (_sentScanning != scanning)
        {
            _sentScanning = scanning;
            _outbox.Callback(CallbackNames.ScanningHeartRateDevices, scanning);
        }
        var json = HeartRateListJson();
        if (json == _sentHeartRateList)
            return;
        _sentHeartRateList = json;
        _outbox.Callback(CallbackNames.HeartRateDevices, json);
    }

    // Every machine and strap found, machines first, each linked one in its state, with its battery where it reports one.
    private string HeartRateListJson()
    {
        // A device offering both services is listed once, as a machine. Sorting by address within
        // each group keeps the text the same for the same devices, which the comparison in
        // SendHeartRateList relies on.
        var devices = _client!.Read(tree => tree.Values
            .Where(o => o.Has(BluezNames.Device))
            .Select(o => (Address: o.String(BluezNames.Device, "Address") ?? "", Name: o.String(BluezNames.Device, "Alias") ?? o.String(BluezNames.Device, "Name") ?? "",
                Battery: o.Byte(BluezNames.Battery, "Percentage"), Uuids: o.Strings(BluezNames.Device, "UUIDs")))
            .Select(d => (d.Address, d.Name, d.Battery,
                IsMachine: d.Uuids.Contains(BluezNames.FitnessMachineService, StringComparer.OrdinalIgnoreCase),
                IsStrap: d.Uuids.Contains(BluezNames.HeartRateService, StringComparer.OrdinalIgnoreCase)))
            .Where(d => d.IsMachine || d.IsStrap)
            .OrderBy(d => d.IsMachine ? 0 : 1).ThenBy(d => d.Address, StringComparer.Ordinal)
            .ToList());
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartArray();
            foreach (var device in devices)
            {
                var link = device.IsMachine ? _machine : _strap;
                // 2 is up, 1 is connecting or being set up, and 0 is the rest: devices without a
                // link and linked ones waiting for a retry.
                var state = link?.Address != device.Address ? 0 : link.State switch
                {
                    LinkState.Up => 2,
                    LinkState.Connecting or LinkState.SettingUp => 1,
                    _ => 0,
                };
                writer.WriteStartObject();
                writer.WriteString("id", device.Address);
                writer.WriteString("name", device.Battery is { } battery ? $"{device.Name} ({battery} %)" : device.Name);
                // A strap on the chest; a machine as a generic sensor, the one kind without a body part.
                writer.WriteNumber("type", device.IsMachine ? 0 : 2);
                writer.WriteNumber("state", state);
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private string? FindDevice(string address) => _client!.Read(tree => tree.Values
        .FirstOrDefault(o => o.Has(BluezNames.Device) && string.Equals(o.String(BluezNames.Device, "Address"), address, StringComparison.OrdinalIgnoreCase))?.Path);

    private bool Offers(string path, string service) => _client!.Read(tree =>
        tree.TryGetValue(path, out var o) && o.Strings(BluezNames.Device, "UUIDs").Contains(service, StringComparer.OrdinalIgnoreCase));

    /// <summary>
    /// Ordering by path makes the choice repeatable when several devices offer the service. The
    /// excepted address is the machine the user let go, or null when there is none.
    /// </summary>
    private string? FindDeviceOffering(string service, string? except) => _client!.Read(tree => tree.Values
        .Where(o => o.Has(BluezNames.Device) && o.Strings(BluezNames.Device, "UUIDs").Contains(service, StringComparer.OrdinalIgnoreCase)
            && !string.Equals(o.String(BluezNames.Device, "Address"), except, StringComparison.OrdinalIgnoreCase))
        .OrderBy(o => o.Path, StringComparer.Ordinal)
        .FirstOrDefault()?.Path);

    /// <summary>
    /// Indexes the tree directly, so the path must still be in it, or the lookup throws. DeviceName
    /// is more lenient and falls back to the path itself.
    /// </summary>
    private string DeviceAddress(string path) => _client!.Read(tree => tree[path].String(BluezNames.Device, "Address") ?? "");

    private string DeviceName(string path) => _client!.Read(tree =>
        tree.TryGetValue(path, out var o) ? o.String(BluezNames.Device, "Alias") ?? o.String(BluezNames.Device, "Name") ?? path : path);

    /// <summary>
    /// Accepts a null client, because SetUpMachineAsync calls it after awaits during which the
    /// service may have been lost. Null also means that the device reports no battery.
    /// </summary>
    private int? DeviceBattery(string path) => _client?.Read(tree =>
        tree.TryGetValue(path, out var o) ? o.Byte(BluezNames.Battery, "Percentage") : null);

    /// <summary>
    /// Searches the link's map from path to UUID. The result is in lower case because OnValue
    /// compares it exactly, whereas BlueZ's text is matched without regard to case elsewhere.
    /// </summary>
    private static string? UuidOf(DeviceLink link, string path)
    {
        foreach (var (uuid, characteristic) in link.Characteristics)
            if (characteristic == path)
                return uuid.ToLowerInvariant();
        return null;
    }

    /// <summary>
    /// Logs a refusal and hands back the result's value; callers take null as nothing to use, so a
    /// bad value neither reaches the console nor breaks the link. The key holds the kind of value,
    /// so refusals of different kinds are kept apart.
    /// </summary>
    private static T? Decoded<T>(DecodeResult<T> result, string what) where T : class
    {
        if (result.Refusal is { } why)
            s_faultLog.Value.Warning("refused " + what, (what, why), s => $"[Equipment] A {s.what} value is refused: {s.why}.");
        return result.Value;
    }
}
