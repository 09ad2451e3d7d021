using Trailcast.Contract;
using Trailcast.Platform.Interop;
using Trailcast.Simulator.Host;

namespace Trailcast.Simulator.Demo;

/// <summary>
/// The error cards the console raises in the player: a safety-key card that holds the workout and
/// a heart-rate signal card that lets it go on, numbered from 1. The console takes its latest open
/// card down on request; a card the user dismissed with OK is no longer open. Used under the
/// console's lock.
/// </summary>
internal sealed class DemoErrorCards
{
    public const int DefaultIcon = 0, BluetoothIcon = 1;

    private readonly HostOutbox _outbox;
    private readonly List<int> _open = [];
    private int _lastId;

    public DemoErrorCards(HostOutbox outbox) => _outbox = outbox;

    /// <summary>The ids of the cards up in the player, oldest first.</summary>
    public IReadOnlyList<int> Open => _open;

    /// <summary>Raises the next card; returns its id.</summary>
    public int Raise(bool pauseWorkout)
    {
        var id = ++_lastId;
        _open.Add(id);
        if (pauseWorkout)
            _outbox.Callback(CallbackNames.ShowError, id, "Safety key", "The safety key is out. Clip it back on to go on.", DefaultIcon, true);
        else
            _outbox.Callback(CallbackNames.ShowError, id, "Heart-rate signal", "The heart-rate strap's signal is weak.", BluetoothIcon, false);
        return id;
    }

    /// <summary>Takes the latest open card down; nothing when none is open.</summary>
    public void DismissLatest()
    {
        if (_open.Count == 0)
            return;
        var id = _open[^1];
        _open.RemoveAt(_open.Count - 1);
        _outbox.Callback(CallbackNames.DismissError, id);
    }

    /// <summary>The user pressed OK on a card.</summary>
    public void OnDismissedInPlayer(int id) => _open.Remove(id);
}
