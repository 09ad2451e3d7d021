namespace Trailcast.Simulator.Controls;

/// <summary>What the exerciser can do at the console by hand.</summary>
public enum ControlCommand
{
    /// <summary>Belt speed (treadmill) or pedalling cadence (bike) up one step.</summary>
    Faster,

    /// <summary>Belt speed or cadence down one step.</summary>
    Slower,

    /// <summary>Treadmill incline up one step.</summary>
    InclineUp,

    /// <summary>Treadmill incline down one step.</summary>
    InclineDown,

    /// <summary>Bike resistance up one level.</summary>
    ResistanceUp,

    /// <summary>Bike resistance down one level.</summary>
    ResistanceDown,

    /// <summary>The bike rider leans left.</summary>
    LeanLeft,

    /// <summary>The bike rider leans right.</summary>
    LeanRight,

    /// <summary>Hands the controls to the auto-pilot, or takes them back.</summary>
    ToggleAutoPilot,

    // What the console itself does to the player, not the machine.

    /// <summary>The console raises an error card that holds the workout.</summary>
    RaisePausingError,

    /// <summary>The console raises an error card that lets the workout go on.</summary>
    RaiseError,

    /// <summary>The console takes its latest error card down.</summary>
    DismissError,

    /// <summary>The console's own volume keys: the system volume down one step.</summary>
    SystemVolumeDown,

    /// <summary>The system volume up one step.</summary>
    SystemVolumeUp,
}
