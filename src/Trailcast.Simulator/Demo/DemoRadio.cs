using System.Globalization;
using Trailcast.Contract;
using Trailcast.Platform.Interop;
using Trailcast.Simulator.Host;

namespace Trailcast.Simulator.Demo;

/// <summary>
/// The console's music stream, as its remote control in the player sees it: stations of made-up
/// tracks that play on while playing, a like and a dislike, skip and station changes. A new track
/// takes a moment to load while playing. Every change goes to the player through the radio
/// callbacks; progress once a second while playing.
/// Used under the console's lock.
/// </summary>
internal sealed class DemoRadio
{
    public const int FirstStation = 100;

    /// <summary>How long a new track loads before it plays.</summary>
    public const double LoadSeconds = 0.8;

    // Playback states on the link.
    private const int Loading = 0, Playing = 1, Paused = 2;

    private static readonly (string Song, string Artist, int Seconds)[] s_tracks =
    [
        ("Morning Switchbacks", "The Gradient", 214),
        ("Tailwind", "Nora Vale", 187),
        ("Long Climb Home", "Kestrel Avenue", 246),
        ("Cadence", "Mile Markers", 198),
        ("Ridge Line", "Harbour Lights", 231),
    ];

    private readonly HostOutbox _outbox;
    private int _station = FirstStation;
    private int _track;
    private bool _playing;
    private bool _liked;
    private bool _disliked;
    private double _position;
    private double _sinceProgress;
    private double _loadingLeft;

    public DemoRadio(HostOutbox outbox) => _outbox = outbox;

    public string Station => "Station " + _station.ToString(CultureInfo.InvariantCulture);

    /// <summary>The remote control opened: it gets the whole state.</summary>
    public void OnShown()
    {
        SendStation();
        SendTrack();
        _outbox.Callback(CallbackNames.RadioLiked, _liked);
        _outbox.Callback(CallbackNames.RadioDisliked, _disliked);
        _outbox.Callback(CallbackNames.RadioSkipEnabled, true);
        SendState();
    }

    public void Like()
    {
        _liked = !_liked;
        if (_liked && _disliked)
        {
            _disliked = false;
            _outbox.Callback(CallbackNames.RadioDisliked, false);
        }
        _outbox.Callback(CallbackNames.RadioLiked, _liked);
    }

    /// <summary>A dislike also moves on to the next track, as music services do.</summary>
    public void Dislike()
    {
        _disliked = !_disliked;
        _outbox.Callback(CallbackNames.RadioDisliked, _disliked);
        if (_disliked)
            Skip();
    }

    public void PlayPause()
    {
        _playing = !_playing;
        _loadingLeft = 0;
        SendState();
    }

    public void Stop()
    {
        if (!_playing)
            return;
        _playing = false;
        _loadingLeft = 0;
        SendState();
    }

    public void Skip() => ChangeTrack(_track + 1);

    public void ChangeStation(int by)
    {
        _station += by;
        SendStation();
        ChangeTrack(_track + 2);
    }

    /// <summary>Plays on: the track advances while playing and the next one follows at its end.</summary>
    public void Step(double seconds)
    {
        if (!_playing)
            return;
        if (_loadingLeft > 0)
        {
            _loadingLeft -= seconds;
            if (_loadingLeft <= 1e-9)
            {
                _loadingLeft = 0;
                SendState();
            }
            return;
        }
        _position += seconds;
        _sinceProgress += seconds;
        if (_position >= s_tracks[_track].Seconds)
            ChangeTrack(_track + 1);
        else if (_sinceProgress >= 1 - 1e-9)
            SendProgress();
    }

    private void ChangeTrack(int track)
    {
        _track = track % s_tracks.Length;
        _position = 0;
        _liked = false;
        _disliked = false;
        SendTrack();
        _outbox.Callback(CallbackNames.RadioLiked, false);
        _outbox.Callback(CallbackNames.RadioDisliked, false);
        if (_playing)
        {
            _loadingLeft = LoadSeconds;
            SendState();
        }
    }

    private void SendStation() => _outbox.Callback(CallbackNames.RadioStation, Station);

    private void SendTrack()
    {
        _outbox.Callback(CallbackNames.RadioTrackInfo, s_tracks[_track].Song, s_tracks[_track].Artist);
        SendProgress();
    }

    private void SendState() => _outbox.Callback(CallbackNames.RadioPlaybackState, !_playing ? Paused : _loadingLeft > 0 ? Loading : Playing);

    private void SendProgress()
    {
        _sinceProgress = 0;
        var duration = s_tracks[_track].Seconds;
        _outbox.Callback(CallbackNames.RadioProgress, Clock(_position), Clock(duration), (float)(_position / duration));
    }

    private static string Clock(double seconds)
    {
        var whole = (int)(seconds + 1e-6); // ticks of a tenth add up to a hair under whole seconds
        return (whole / 60).ToString("00", CultureInfo.InvariantCulture) + ":" + (whole % 60).ToString("00", CultureInfo.InvariantCulture);
    }
}
