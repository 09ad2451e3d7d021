using Trailcast.Platform.Input;

namespace Trailcast.Simulator.Controls;

/// <summary>A key, the command it posts, and whether holding it repeats the command.</summary>
internal readonly record struct KeyBinding(Key Key, ControlCommand Command, bool Repeats);

/// <summary>One line of the on-screen key help: the keys and what they do.</summary>
internal readonly record struct HelpLine(string Keys, string Action);

/// <summary>The keyboard layout of each machine.</summary>
internal static class KeyLayout
{
    // The console's own keys, the same on every machine (N, the player's network, is not the console's: SimulatorControls handles it).
    private static readonly KeyBinding[] s_consoleKeys =
    [
        new(Key.E, ControlCommand.RaisePausingError, false),
        new(Key.W, ControlCommand.RaiseError, false),
        new(Key.D, ControlCommand.DismissError, false),
        new(Key.F2, ControlCommand.SystemVolumeDown, true),
        new(Key.F3, ControlCommand.SystemVolumeUp, true),
    ];

    private static readonly HelpLine[] s_consoleHelp =
    [
        new("E / W", "error card that pauses / does not pause"),
        new("D", "take the latest error card down"),
        new("F2 / F3", "system volume down / up"),
        new("N", "network: lost / mobile data only / back"),
    ];

    public static KeyBinding[] BindingsFor(MachineKind machine) => [.. MachineBindingsFor(machine), .. s_consoleKeys];

    public static HelpLine[] HelpFor(MachineKind machine)
    {
        var machineHelp = MachineHelpFor(machine);
        // The F1 line stays last.
        return [.. machineHelp[..^1], .. s_consoleHelp, machineHelp[^1]];
    }

    private static KeyBinding[] MachineBindingsFor(MachineKind machine) => machine == MachineKind.Bike
        ?
        [
            new(Key.Up, ControlCommand.Faster, true),
            new(Key.Down, ControlCommand.Slower, true),
            new(Key.PageUp, ControlCommand.ResistanceUp, true),
            new(Key.PageDown, ControlCommand.ResistanceDown, true),
            new(Key.Left, ControlCommand.LeanLeft, false),
            new(Key.Right, ControlCommand.LeanRight, false),
            new(Key.A, ControlCommand.ToggleAutoPilot, false),
        ]
        :
        [
            new(Key.Up, ControlCommand.Faster, true),
            new(Key.Down, ControlCommand.Slower, true),
            new(Key.Right, ControlCommand.InclineUp, true),
            new(Key.Left, ControlCommand.InclineDown, true),
            new(Key.A, ControlCommand.ToggleAutoPilot, false),
        ];

    private static HelpLine[] MachineHelpFor(MachineKind machine) => machine == MachineKind.Bike
        ?
        [
            new("Up / Down", "cadence faster / slower"),
            new("PgUp / PgDn", "resistance up / down"),
            new("Left / Right", "lean left / right"),
            new("A", "auto-pilot on / off"),
            new("F1", "hide these keys"),
        ]
        :
        [
            new("Up / Down", "belt speed up / down"),
            new("Right / Left", "incline up / down"),
            new("A", "auto-pilot on / off"),
            new("F1", "hide these keys"),
        ];
}
