using Trailcast.Host;
using Trailcast.Platform.Logging;
using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;
using Trailcast.Platform.Text;

namespace Trailcast.Overlay;

/// <summary>
/// The remote control of the host's music stream: a panel over the video with the song, artist,
/// station and progress, and like, dislike, play/pause, skip and station buttons. Every press goes
/// to the host, and everything shown comes from the host through the bridge: a press changes
/// nothing here until the host answers. It publishes whether the radio plays (the volume tab shows
/// the radio's channels only then), and tells the host when it is shown and hidden. The overlay
/// shows and hides it. Main thread only.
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

    /// <summary>The opacity of a button that does not apply now.</summary>
    public const float DimmedAlpha = 0.4f;

    public string m_SongLabelDefaultText = s_SongLabelDefaultText;

    // Design-time references; each is optional.
    public TrailcastBridge? bridge;
    public TextLabel? songLabel;
    public TextLabel? artistLabel;
    public TextLabel? stationLabel;
    public TextLabel? elapsedLabel;
    public TextLabel? durationLabel;
    public Button? likeButton;
    public Button? dislikeButton;
    public Button? playPauseButton;
    public Button? skipButton;
    public Button? prevStationButton;
    public Button? nextStationButton;
    public Icon? likeButtonImage;
    public Icon? dislikeButtonImage;
    public Icon? playPauseButtonImage;
    public string likeIcon = "thumb_up_off_alt";
    public string likeActiveIcon = "thumb_up";
    public string dislikeIcon = "thumb_down_off_alt";
    public string dislikeActiveIcon = "thumb_down";
    public string playIcon = "play_arrow";
    public string pauseIcon = "pause";
    public SceneObject? m_LoadingSpinner;
    public Slider? progressBar;

    /// <summary>True exactly while the state is <see cref="PlaybackState.Playing"/>.</summary>
    public BoolVariable? m_RadioPlayingVariable;

    // Written by the host through the bridge.
    private string? _song;
    private string? _artist;
    private PlaybackState m_PlaybackState = PlaybackState.Loading;
    private bool _liked;
    private bool _disliked;
    private bool m_SkipEnabled = true;
    private string? _elapsed;
    private string? _duration;
    private float _progress;
    private string? _station;

    // The host's progress passes the rule for outside values.
    private readonly OutsideValueRule _progressValues = new("[RadioPlayer] progress");

    public string? Song
    {
        get => _song;
        set
        {
            _song = value;
            UpdateTrackInfo();
            UpdateButtons();
        }
    }

    public string? Artist
    {
        get => _artist;
        set
        {
            _artist = value;
            UpdateTrackInfo();
        }
    }

    /// <summary>The user's rating of the current track, as the host tells it.</summary>
    public bool Liked
    {
        get => _liked;
        set
        {
            _liked = value;
            UpdateButtons();
        }
    }

    public bool Disliked
    {
        get => _disliked;
        set
        {
            _disliked = value;
            UpdateButtons();
        }
    }

    /// <summary>The host allows skipping now (a skip press is reported either way).</summary>
    public bool SkipEnabled
    {
        get => m_SkipEnabled;
        set
        {
            m_SkipEnabled = value;
            UpdateButtons();
        }
    }

    /// <summary>Times as the host formats them ("00:15", "04:56").</summary>
    public string? Elapsed
    {
        get => _elapsed;
        set
        {
            _elapsed = value;
            UpdateProgress();
        }
    }

    public string? Duration
    {
        get => _duration;
        set
        {
            _duration = value;
            UpdateProgress();
        }
    }

    /// <summary>Progress through the track, 0 to 1.</summary>
    public float Progress
    {
        get => _progress;
        set
        {
            _progress = value;
            UpdateProgress();
        }
    }

    public string? Station
    {
        get => _station;
        set
        {
            _station = value;
            UpdateStation();
        }
    }

    /// <summary>The playback state; any number the host sends is kept. Setting it publishes the playing flag.</summary>
    public PlaybackState State
    {
        get => m_PlaybackState;
        set
        {
            m_PlaybackState = value;
            if (m_RadioPlayingVariable is not null)
                m_RadioPlayingVariable.Value = value == PlaybackState.Playing;
            UpdateButtons();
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

    /// <summary>A song is known: not empty and not the placeholder.</summary>
    public bool HasSong =>
        !string.IsNullOrEmpty(_song)
        && !string.Equals(_song, m_SongLabelDefaultText, StringComparison.Ordinal)
        && !string.Equals(_song, s_SongLabelDefaultText, StringComparison.Ordinal);

    public void SetTrackInfo(string? song, string? artist)
    {
        _song = song;
        _artist = artist;
        UpdateTrackInfo();
        UpdateButtons();
    }

    public void SetProgress(string? elapsed, string? duration, float progress)
    {
        _elapsed = elapsed;
        _duration = duration;
        _progress = _progressValues.Accept(OutsideQuantity.RadioProgress, progress, _progress);
        UpdateProgress();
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

    /// <summary>When first active: wires the buttons to their reports, applies the skip setting and shows the state.</summary>
    protected override void OnStart()
    {
        likeButton?.OnClick.AddListener(() => bridge?.OnRadioPlayerLikeButtonClicked());
        dislikeButton?.OnClick.AddListener(() => bridge?.OnRadioPlayerDislikeButtonClicked());
        playPauseButton?.OnClick.AddListener(() => bridge?.OnRadioPlayerPlayPauseButtonClicked());
        skipButton?.OnClick.AddListener(() => bridge?.OnRadioPlayerSkipButtonClicked());
        prevStationButton?.OnClick.AddListener(() => bridge?.OnRadioPlayerPreviousStationButtonClicked());
        nextStationButton?.OnClick.AddListener(() => bridge?.OnRadioPlayerNextStationButtonClicked());
        var skipShown = LaunchParameters.Instance?.RadioPlayerSkipButtonEnabled ?? true;
        skipButton?.SceneObject.SetActive(skipShown);
        UpdateTrackInfo();
        UpdateButtons();
        UpdateProgress();
        UpdateStation();
    }

    private void UpdateTrackInfo()
    {
        if (songLabel is not null)
            songLabel.Text = "<cspace=1.02>" + (string.IsNullOrEmpty(_song) ? m_SongLabelDefaultText : RichTextParser.Literal(_song)) + "</cspace>";
        if (artistLabel is not null)
            artistLabel.Text = "<cspace=0.76>" + RichTextParser.Literal(_artist) + "</cspace>";
    }

    private void UpdateButtons()
    {
        var hasSong = HasSong;
        SetActionButtonAlphaEnabled(likeButton, hasSong ? 1 : DimmedAlpha, hasSong);
        SetActionButtonAlphaEnabled(dislikeButton, hasSong ? 1 : DimmedAlpha, hasSong);
        if (likeButtonImage is not null)
            likeButtonImage.Glyph = _liked ? likeActiveIcon : likeIcon;
        if (dislikeButtonImage is not null)
            dislikeButtonImage.Glyph = _disliked ? dislikeActiveIcon : dislikeIcon;
        if (playPauseButtonImage is not null)
            playPauseButtonImage.Glyph = m_PlaybackState == PlaybackState.Playing ? pauseIcon : playIcon;
        playPauseButton?.SceneObject.SetActive(m_PlaybackState != PlaybackState.Loading);
        m_LoadingSpinner?.SetActive(m_PlaybackState == PlaybackState.Loading);
        // A dimmed skip still reports presses: the host decides what a skip does.
        SetActionButtonAlphaEnabled(skipButton, m_SkipEnabled ? 1 : DimmedAlpha, enabled: true);
    }

    private void UpdateProgress()
    {
        if (elapsedLabel is not null)
            elapsedLabel.Text = "<cspace=0.6>" + RichTextParser.Literal(_elapsed) + "</cspace>";
        if (durationLabel is not null)
            durationLabel.Text = "<cspace=0.6>" + RichTextParser.Literal(_duration) + "</cspace>";
        progressBar?.SetValueWithoutNotify(_progress);
    }

    private void UpdateStation()
    {
        if (stationLabel is not null)
            stationLabel.Text = "<cspace=0.87>" + RichTextParser.Literal(_station) + "</cspace>";
    }

    private static void SetActionButtonAlphaEnabled(Button? button, float alpha, bool enabled)
    {
        if (button is null)
            return;
        if (button.GetComponent<CanvasGroup>() is not { } group)
        {
            Log.Warning("RadioPlayer.SetActionButtonAlphaEnabled: " + button.SceneObject.Name + " has no CanvasGroup");
            return;
        }
        group.Alpha = alpha;
        group.Interactable = enabled;
        group.BlocksPointer = enabled;
    }
}
