/*
 * Checks how launch extras, given as a JSON object or as key=value pairs, come back through the
 * typed getters of a simulated Java intent. A test builds a LaunchExtras, passes it to IntentOf,
 * which installs it and walks from the activity class to the intent, and then reads values by key.
 * The installed activity and the captured log outlive a single call, so Dispose clears both after
 * each test. The remaining tests pin which files and pairs are refused with a FormatException.
 */
using Trailcast.Platform.Interop;
using Trailcast.Platform.Logging;

namespace Trailcast.Platform.Tests.Interop;

public sealed class LaunchExtrasTests : IDisposable
{
    private readonly LogCapture _log = LogCapture.Start();

    public void Dispose()
    {
        _log.Dispose();
        // Removes what PlayerActivity.Install left in the runtime, so the next test does not find
        // this one's extras.
        JavaRuntime.Reset();
    }

    /// <summary>
    /// Install comes first because the lookup by class name needs the installed activity. The class
    /// and activity handles are released on return; the intent's handle passes to the caller, who
    /// must dispose it.
    /// </summary>
    private static JavaObject IntentOf(LaunchExtras extras)
    {
        PlayerActivity.Install(extras);
        using var activityClass = new JavaClass(PlayerActivity.ClassName);
        using var activity = activityClass.GetStaticObject("currentActivity")!;
        return activity.CallObject("getIntent")!;
    }

    [Fact]
    public void A_json_file_gives_typed_extras_and_the_getters_read_them()
    {
        var extras = LaunchExtras.ParseJsonObject("""
            {"uses_metric_system": true, "work_type": 2, "frame_distance_callback_interval": 0.5,
             "video_start_percent": 0.25, "username": "Anna", "bottom_bar_fields": [3, 0, 12]}
            """);
        using var intent = IntentOf(extras);

        // The fallbacks differ from the stored values (false against true, 1 against 2), so a
        // getter that ignored the extra would fail here.
        Assert.True(intent.Call<bool>("getBooleanExtra", "uses_metric_system", false));
        Assert.Equal(2, intent.Call<int>("getIntExtra", "work_type", 1));
        Assert.Equal(0.5f, intent.Call<float>("getFloatExtra", "frame_distance_callback_interval", 0.2f));
        Assert.Equal(0.25, intent.Call<double>("getDoubleExtra", "video_start_percent", -1.0));
        Assert.Equal("Anna", intent.Call<string>("getStringExtra", "username"));
        Assert.Equal([3, 0, 12], intent.Call<int[]>("getIntArrayExtra", "bottom_bar_fields"));
        Assert.Empty(_log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Absent_keys_give_the_defaults_without_a_warning()
    {
        using var intent = IntentOf(LaunchExtras.Empty);

        Assert.True(intent.Call<bool>("getBooleanExtra", "shows_interval_type", true));
        Assert.Equal(7, intent.Call<int>("getIntExtra", "work_type", 7));
        Assert.Null(intent.Call<string>("getStringExtra", "video_info"));
        Assert.Null(intent.Call<int[]>("getIntArrayExtra", "bottom_bar_fields"));
        Assert.Empty(_log.Messages(LogLevel.Warning));
    }

    [Theory]
    [InlineData("getBooleanExtra", "Key k expected Boolean but value was a java.lang.String. The default value true was returned.")]
    [InlineData("getIntExtra", "Key k expected Integer but value was a java.lang.String. The default value 5 was returned.")]
    public void A_value_of_another_type_gives_the_default_with_a_warning(string getter, string warning)
    {
        using var intent = IntentOf(LaunchExtras.Empty.With("k=text"));

        // The cast to object gives the two branches a common type, which bool and int lack.
        var result = getter == "getBooleanExtra"
            ? (object)intent.Call<bool>(getter, "k", true)
            : intent.Call<int>(getter, "k", 5);

        Assert.Equal(getter == "getBooleanExtra" ? true : 5, result);
        Assert.Contains(warning, _log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_fractional_number_is_not_an_int_but_is_a_float()
    {
        using var intent = IntentOf(LaunchExtras.Empty.With("x=2.5"));

        // 2.5 is stored as a number, yet the int getter returns the fallback -1 instead of cutting
        // it to 2.
        Assert.Equal(-1, intent.Call<int>("getIntExtra", "x", -1));
        Assert.Equal(2.5f, intent.Call<float>("getFloatExtra", "x", 0f));
    }

    /// <summary>
    /// A quoted JSON string loses its quotes, broken JSON is kept as typed, and nothing after the
    /// equals sign gives an empty string, not null.
    /// </summary>
    [Theory]
    [InlineData("language_code=de", "de")]
    [InlineData("username=\"quoted\"", "quoted")]
    [InlineData("text={not json", "{not json")]
    [InlineData("empty=", "")]
    public void A_command_line_value_that_is_not_json_is_text(string pair, string expected)
    {
        var key = pair[..pair.IndexOf('=')];
        using var intent = IntentOf(LaunchExtras.Empty.With(pair));

        Assert.Equal(expected, intent.Call<string>("getStringExtra", key));
    }

    [Fact]
    public void A_command_line_value_replaces_the_files_value()
    {
        var extras = LaunchExtras.ParseJsonObject("""{"work_type": 1}""").With("work_type=2");
        using var intent = IntentOf(extras);

        // The fallback 0 differs from both 1 and 2, so the result shows which source won.
        Assert.Equal(2, intent.Call<int>("getIntExtra", "work_type", 0));
    }

    [Theory]
    [InlineData("[1, 2]", "one JSON object")]
    [InlineData("{\"a\": }", "not valid JSON")]
    [InlineData("{\"a\": null}", "\"a\" is null")]
    [InlineData("{\"a\": {\"b\": 1}}", "\"a\" is object")]
    [InlineData("{\"a\": [1, \"x\"]}", "arrays may hold only integers")]
    [InlineData("{\"a\": [1.5]}", "arrays may hold only integers")]
    public void A_bad_file_is_refused_with_a_message_that_names_the_fault(string json, string fault)
    {
        var error = Assert.Throws<FormatException>(() => LaunchExtras.ParseJsonObject(json));

        Assert.Contains(fault, error.Message);
    }

    [Fact]
    public void A_pair_without_a_key_is_refused()
    {
        // The first pair has an empty key, the second no equals sign at all.
        Assert.Throws<FormatException>(() => LaunchExtras.Empty.With("=value"));
        Assert.Throws<FormatException>(() => LaunchExtras.Empty.With("novalue"));
    }
}
