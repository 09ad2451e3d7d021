/*
 * Starts a dbus-daemon for one test and holds it until disposal. The constructor writes the
 * configuration, launches the daemon and blocks until it prints its address, so a finished object
 * is ready for connections. FakeBluez shares the Messages queue and adds its mock's errors to it.
 */
using System.Diagnostics;

namespace Trailcast.Equipment.Tests.Fakes;

/// <summary>
/// A message bus of the test's own: dbus-daemon with a configuration written into the test's
/// temporary folder, listening on a socket there. Nothing of the machine's buses is touched.
/// </summary>
internal sealed class PrivateBus : IDisposable
{
    private readonly Process _daemon;

    public PrivateBus(string folder)
    {
        var config = Path.Combine(folder, "bus.conf");
        // The open policy lets the mock own the Bluetooth service's name and lets the tests call
        // it, with no policy files installed.
        File.WriteAllText(config, $"""
            <!DOCTYPE busconfig PUBLIC "-//freedesktop//DTD D-Bus Bus Configuration 1.0//EN"
              "http://www.freedesktop.org/standards/dbus/1.0/busconfig.dtd">
            <busconfig>
              <type>system</type>
              <listen>unix:path={Path.Combine(folder, "bus.socket")}</listen>
              <auth>EXTERNAL</auth>
              <policy context="default">
                <allow user="*"/>
                <allow send_destination="*" eavesdrop="true"/>
                <allow eavesdrop="true"/>
                <allow own="*"/>
              </policy>
            </busconfig>
            """);
        // With --nofork the daemon stays the very process started here, so stopping that process
        // stops the bus.
        var start = new ProcessStartInfo("dbus-daemon", ["--config-file=" + config, "--nofork", "--print-address"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        try
        {
            _daemon = Process.Start(start)!;
        }
        catch (Exception exception)
        {
            throw new InvalidOperationException("dbus-daemon is not installed (scripts/setup.sh installs it)", exception);
        }
        // Registered before the blocking read below, so the daemon is also stopped if the test
        // process ends during it.
        ChildProcesses.KillAtExit(_daemon);
        _daemon.ErrorDataReceived += (_, line) => { if (line.Data is { } text) Messages.Enqueue(text); };
        _daemon.BeginErrorReadLine();
        // The line comes once the daemon has its address; it is null when the daemon ends without
        // printing one.
        var address = _daemon.StandardOutput.ReadLine()?.Trim();
        if (string.IsNullOrEmpty(address))
        {
            // A constructor that throws leaves the caller nothing to dispose, so the daemon is
            // stopped here.
            Dispose();
            throw new InvalidOperationException("dbus-daemon printed no address: " + string.Join(" / ", Messages));
        }
        Address = address;
    }

    public string Address { get; } = "";

    /// <summary>What the daemon said on its error stream, to explain a failure.</summary>
    public System.Collections.Concurrent.ConcurrentQueue<string> Messages { get; } = new();

    public void Dispose() => ChildProcesses.Stop(_daemon);
}
