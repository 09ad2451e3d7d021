using System.Globalization;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;

namespace Trailcast.Video;

/// <summary>
/// The control panel of the decoder's test screen: the video stands still until the tester picks
/// one of five rates; from then on the panel shows the chosen rate (in its read-out and on its
/// button), the display's frame rate, the position the chosen rate should have reached, the
/// position the decoder reports and their difference. The rate buttons stay: another pick changes
/// the rate and measures again from where the video stands. The stop button quits. While it is in
/// use it is the only component that sets the decoder's rate. Main thread only.
/// </summary>
public sealed class PerfTestControls : Component
{
    // Design-time references; any may be missing.
    public VideoPlayerView? videoPlayerObject;
    public TextLabel? fpsValue;
    public TextLabel? rateValue;
    public TextLabel? expectedValue;
    public TextLabel? actualValue;
    public TextLabel? diffValue;
    public Button? button04x;
    public Button? button08x;
    public Button? button10x;
    public Button? button12x;
    public Button? button16x;
    public Button? stopButton;

    /// <summary>The face of the chosen rate's button and of the others.</summary>
    public Color chosenRateColor = Color.White;
    public Color rateColor = Color.White;

    /// <summary>The view's decoder, taken when the panel starts (the view must have started first).</summary>
    public VideoDecoder? decoder;

    /// <summary>The chosen rate.</summary>
    public double rate;

    /// <summary>A rate has been chosen.</summary>
    public bool started;

    /// <summary>Playback time the chosen rate should have produced since the choice, in seconds.</summary>
    public double expected;

    private int _shownFps = int.MinValue;
    private (Button? Button, double Rate)[] _rateButtons = [];

    protected override void OnStart()
    {
        decoder = videoPlayerObject?.decoder;
        _rateButtons = [(button04x, 0.4), (button08x, 0.8), (button10x, 1.0), (button12x, 1.2), (button16x, 1.6)];
        foreach (var (button, value) in _rateButtons)
            button?.OnClick.AddListener(() => SetRate(value));
        stopButton?.OnClick.AddListener(Application.Quit);
        MarkChosenRate();
    }

    /// <summary>
    /// Chooses the rate, only with a decoder; the rate buttons stay for another choice, which
    /// measures again from the decoder's position at that moment.
    /// </summary>
    public void SetRate(double value)
    {
        if (decoder is null)
            return;
        expected = started ? decoder.CurrentTime : 0;
        rate = value;
        decoder.SetRate(rate);
        started = true;
        MarkChosenRate();
    }

    // The chosen rate's button stands out and the read-out names it; before a choice neither does.
    private void MarkChosenRate()
    {
        foreach (var (button, value) in _rateButtons)
        {
            if (button?.TargetGraphic is { } face)
                face.Color = started && value == rate ? chosenRateColor : rateColor;
        }
        if (rateValue is not null)
            rateValue.Text = started ? rate.ToString("0.0", CultureInfo.InvariantCulture) + "x" : "--";
    }

    /// <summary>Every frame: the frame rate, then a standing video before the choice or the read-outs after it.</summary>
    protected override void OnUpdate()
    {
        var frame = Time.DeltaTime;
        if (frame > 0 && fpsValue is not null)
        {
            var fps = (int)MathF.Round(1f / frame, MidpointRounding.ToEven);
            // Written only when it changes: the label lays its text out again on every change.
            if (fps != _shownFps)
            {
                _shownFps = fps;
                fpsValue.Text = fps.ToString(CultureInfo.InvariantCulture);
            }
        }
        if (decoder is null)
            return;
        if (!started)
        {
            decoder.SetRate(0);
            return;
        }
        expected += rate * frame;
        var actual = decoder.CurrentTime;
        showTimeValue(expectedValue, expected);
        showTimeValue(actualValue, actual);
        showTimeValue(diffValue, MathF.Abs((float)(actual - expected)));
    }

    /// <summary>
    /// A time as minutes (at least two digits), seconds and milliseconds: 01:05.250. The time is
    /// rounded to whole milliseconds first (halves to even), so a rounding carries into the seconds
    /// and minutes (59.9996 s reads 01:00.000, never 00:59.1000). A time that is negative or no
    /// number reads as zero.
    /// </summary>
    public static string FormatTime(double seconds)
    {
        if (!(seconds > 0))
            seconds = 0;
        var total = (long)Math.Min(Math.Round(seconds * 1000, MidpointRounding.ToEven), long.MaxValue / 2);
        var minutes = total / 60_000;
        var wholeSeconds = total / 1000 % 60;
        var milliseconds = total % 1000;
        return string.Create(CultureInfo.InvariantCulture, $"{minutes:00}:{wholeSeconds:00}.{milliseconds:000}");
    }

    private static void showTimeValue(TextLabel? text, double seconds)
    {
        if (text is not null)
            text.Text = FormatTime(seconds);
    }
}
