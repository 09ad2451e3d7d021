/*
 * Takes its one constant from EquipmentConsole instead of repeating the number.
 */
using Trailcast.Equipment.Machine;

namespace Trailcast.Equipment.Tests.Support;

internal static class EquipmentConsoleSeconds
{
    public const double AutomaticStart = EquipmentConsole.AutomaticStartSeconds;
}
