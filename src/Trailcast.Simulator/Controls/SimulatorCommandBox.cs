using System.Collections.Concurrent;

namespace Trailcast.Simulator.Controls;

/// <summary>
/// Carries the exerciser's hand controls from the main thread to the console's thread, and the
/// console's auto-pilot state back. Posting and reading are safe from any thread.
/// </summary>
public sealed class SimulatorCommandBox
{
    private readonly ConcurrentQueue<ControlCommand> _commands = new();
    private volatile bool _autoPilotEnabled;

    internal SimulatorCommandBox(MachineKind machine, bool autoPilotEnabled)
    {
        Machine = machine;
        _autoPilotEnabled = autoPilotEnabled;
    }

    /// <summary>The machine the commands go to.</summary>
    public MachineKind Machine { get; }

    /// <summary>Whether the auto-pilot drives, as the console last reported it.</summary>
    public bool AutoPilotEnabled => _autoPilotEnabled;

    /// <summary>Hands a command to the console; it takes effect at the console's next tick.</summary>
    public void Post(ControlCommand command) => _commands.Enqueue(command);

    internal bool TryTake(out ControlCommand command) => _commands.TryDequeue(out command);

    internal void ReportAutoPilot(bool enabled) => _autoPilotEnabled = enabled;
}
