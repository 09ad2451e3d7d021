using Trailcast.Equipment.Ftms;
using Trailcast.Platform.Logging;

namespace Trailcast.Equipment.Machine;

/// <summary>
/// The requests on their way to the Fitness Machine Control Point, one at a time: each is
/// written, then waits for its indication (0x80, its op code, a result) for at most
/// <see cref="AnswerSeconds"/> of the console's clock. Control is requested first, and again after
/// the machine says it was lost. A newer target replaces one still waiting of the same kind, and a
/// stop goes out at once, ahead of and instead of everything still waiting.
/// Not thread-safe: used under the host's lock.
/// </summary>
internal sealed class ControlRequests
{
    public const double AnswerSeconds = 3;

    private readonly Action<byte[]> _write;
    private readonly Action<byte[], ControlResult> _answered;
    private readonly LinkedList<byte[]> _waiting = new();
    private byte[]? _inFlight;
    private double _sentAt;
    private bool _hasControl;

    /// <param name="write">Starts writing a request to the control point (it completes on its own).</param>
    /// <param name="answered">Told every answer, and a timed-out request as <see cref="ControlResult.OperationFailed"/>.</param>
    public ControlRequests(Action<byte[]> write, Action<byte[], ControlResult> answered)
    {
        _write = write;
        _answered = answered;
    }

    public bool HasControl => _hasControl;

    /// <summary>The op code written and not answered yet, if any.</summary>
    public byte? InFlight => _inFlight?[0];

    public int Waiting => _waiting.Count;

    public void Send(byte[] request, double now)
    {
        if (IsTarget(request[0]))
            RemoveWaiting(request[0]);
        _waiting.AddLast(request);
        Pump(now);
    }

    /// <summary>Stop (or pause) before anything else: what waits is dropped and what is in flight is not waited for.</summary>
    public void SendAtOnce(byte[] request, double now)
    {
        _waiting.Clear();
        _inFlight = null;
        _waiting.AddFirst(request);
        Pump(now);
    }

    public void OnIndication(ReadOnlySpan<byte> value, double now)
    {
        if (!ControlPoint.TryReadResponse(value, out var op, out var result) || _inFlight is null || _inFlight[0] != op)
            return;
        var answeredRequest = _inFlight;
        _inFlight = null;
        if (result == ControlResult.ControlNotPermitted)
            _hasControl = false;
        Complete(answeredRequest, result, now);
    }

    /// <summary>A request whose answer did not come in time counts as failed, and the next goes out.</summary>
    public void Tick(double now)
    {
        if (_inFlight is null || now - _sentAt < AnswerSeconds)
            return;
        var request = _inFlight;
        _inFlight = null;
        Log.Warning($"[Equipment] The machine did not answer {ControlPoint.Name(request[0])} within {AnswerSeconds:0} s.");
        Complete(request, ControlResult.OperationFailed, now);
    }

    private void Complete(byte[] request, ControlResult result, double now)
    {
        if (request[0] == ControlPoint.RequestControlCode)
        {
            _hasControl = result == ControlResult.Success;
            // Without control nothing that waits can succeed: it is dropped, and the refusal of control is the answer.
            if (!_hasControl)
                _waiting.Clear();
        }
        _answered(request, result);
        Pump(now);
    }

    /// <summary>The machine took control back (its own status said so, or it was reset).</summary>
    public void LoseControl() => _hasControl = false;

    /// <summary>The link dropped: nothing waits any more, and control must be asked for again.</summary>
    public void Clear()
    {
        _waiting.Clear();
        _inFlight = null;
        _hasControl = false;
    }

    private void Pump(double now)
    {
        if (_inFlight is not null || _waiting.Count == 0)
            return;
        var next = _waiting.First!.Value;
        if (!_hasControl && next[0] != ControlPoint.RequestControlCode)
            next = ControlPoint.RequestControl();
        else
            _waiting.RemoveFirst();
        _inFlight = next;
        _sentAt = now;
        _write(next);
    }

    private void RemoveWaiting(byte op)
    {
        for (var node = _waiting.First; node is not null;)
        {
            var following = node.Next;
            if (node.Value[0] == op)
                _waiting.Remove(node);
            node = following;
        }
    }

    private static bool IsTarget(byte op) => op is ControlPoint.SetTargetSpeedCode or ControlPoint.SetTargetInclinationCode
        or ControlPoint.SetTargetResistanceCode or ControlPoint.SetIndoorBikeSimulationCode;
}
