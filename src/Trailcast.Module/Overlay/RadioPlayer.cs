using Trailcast.Host;
using Trailcast.Platform.Scene;

namespace Trailcast.Overlay;

/// <summary>
/// The remote control of the host's music stream. For now it holds the stream's state as the host
/// sets it through the bridge (track, rating, playback state, skip, progress, station), publishes
/// whether the radio plays, and is shown and hidden by the overlay, telling the host each time; the
/// panel's labels and buttons are added with the radio player's screen, where each setter also
/// refreshes what it affects. Main thread only.
/// </summary>
public sealed class RadioPlayer : Component
{
    /// <summary>The playback states the host reports.</summary>
    public enum PlaybackState
    {
        Loading = 0,
        Playing = 1,
        Paused = 2,
    }

    /// <summary>The song text while no song is known.</summary>
    public const string s_SongLabelDefaultText = "Press Play to Start!";

    // The host's progress passes the rule for outside values.
    private readonly OutsideValueRule _progressValues = new("[RadioPlayer] progress");

    // Design-time references.

    /// <summary>True exactly while the state is <see cref="PlaybackState.Playing"/>.</summary>
    public BoolVariable? m_RadioPlayingVariable;

    /// <summary>Receiver of the show and hide reports.</summary>
    public TrailcastBridge? bridge;

    // Written by the host through the bridge.
    private PlaybackState m_PlaybackState = PlaybackState.Loading;

    public string? Song { get; private set; }

    public string? Artist { get; private set; }

    /// <summary>The user's rating of the current track, as the host tells it.</summary>
    public bool Liked { get; set; }

    public bool Disliked { get; set; }

    /// <summary>The host allows skipping now.</summary>
    public bool SkipEnabled { get; set; } = true;

    /// <summary>Times as the host formats them ("00:15", "04:56").</summary>
    public string? Elapsed { get; private set; }

    public string? Duration { get; private set; }

    /// <summary>Progress through the track, 0 to 1.</summary>
    public float Progress { get; private set; }

    public string? Station { get; set; }

    /// <summary>The playback state; any number the host sends is kept. Setting it publishes the playing flag.</summary>
    public PlaybackState State
    {
        get => m_PlaybackState;
        set
        {
            m_PlaybackState = value;
            if (m_RadioPlayingVariable is not null)
                m_RadioPlayingVariable.Value = value == PlaybackState.Playing;
        }
    }

    /// <summary>True while playing; setting true plays, false pauses (never loading).</summary>
    public bool Playing
    {
        get => State == PlaybackState.Playing;
        set => State = value ? PlaybackState.Playing : PlaybackState.Paused;
    }

    public bool IsPlaying => State == PlaybackState.Playing;

    public bool IsLoading => State == PlaybackState.Loading;

    public void SetTrackInfo(string? song, string? artist)
    {
        Song = song;
        Artist = artist;
    }

    public void SetProgress(string? elapsed, string? duration, float progress)
    {
        Elapsed = elapsed;
        Duration = duration;
        Progress = _progressValues.Accept(OutsideQuantity.RadioProgress, progress, Progress);
    }

    /// <summary>Shows the panel and tells the host; nothing when it is shown already.</summary>
    public void Show()
    {
        if (SceneObject.ActiveInHierarchy)
            return;
        SceneObject.SetActive(true);
        bridge?.OnShowRadioPlayer();
    }

    /// <summary>Hides the panel and tells the host; nothing when it is hidden already.</summary>
    public void Hide()
    {
        if (!SceneObject.ActiveInHierarchy)
            return;
        SceneObject.SetActive(false);
        bridge?.OnHideRadioPlayer();
    }

    /// <summary>When created: not playing.</summary>
    protected override void OnCreate()
    {
        if (m_RadioPlayingVariable is not null)
            m_RadioPlayingVariable.Value = State == PlaybackState.Playing;
    }
}
