using Trailcast.Equipment.Ftms;

namespace Trailcast.Equipment.Machine;

/// <summary>
/// Puts a machine record back together from its notifications: parts with "More Data" set are
/// laid over one another, and the part without it (the one that carries the speed) ends the record.
/// </summary>
public sealed class RecordAssembler
{
    private MachineData? _pending;

    /// <summary>The whole record when this part ends one; null while parts are still to come.</summary>
    public MachineData? Add(MachineData part)
    {
        var merged = _pending is null ? part : _pending.Merge(part);
        if (part.SpeedKmh is null)
        {
            _pending = merged;
            return null;
        }
        _pending = null;
        return merged;
    }

    /// <summary>Forgets a half-received record (the link dropped).</summary>
    public void Clear() => _pending = null;
}
