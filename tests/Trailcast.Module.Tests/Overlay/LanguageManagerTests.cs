/*
 * Checks how LanguageManager settles on a language code, selects the matching string table and
 * hands out captions. Tests install a fake launch intent or activity first and then touch
 * LanguageManager.Instance, because the manager reads its surroundings as it starts. The tables
 * are not ready at once, so tests that need captions step the engine until IsInitialized. Results
 * are read from the manager, from the engine's selected locale and from the log.
 * OnLanguageInitialized is static and outlives a test, which is why subscribers detach in a
 * finally block.
 */
using Movra;
using Trailcast.Platform.Interop;
using Trailcast.Platform.Logging;
using Trailcast.Platform.Scene;
using Trailcast.TestSupport.Host;
using Trailcast.TestSupport;

namespace Trailcast.Module.Tests.Overlay;

public sealed class LanguageManagerTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so each one gets its own engine and log,
    /// and Dispose takes them down afterwards.
    /// </summary>
    private readonly EngineFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// The intent has to be in place before Instance is read, since the launch extras decide the
    /// language during start-up. The result of StepUntil is asserted so that a manager that does
    /// not finish fails here, and not in some later caption check.
    /// </summary>
    private LanguageManager StartOn(DeviceConfiguration device, params string[] extras)
    {
        FakeLaunchIntent.Install(device, extras);
        var manager = LanguageManager.Instance;
        Assert.True(_fixture.Engine.StepUntil(() => LanguageManager.IsInitialized, maxFrames: 100_000));
        return manager;
    }

    private LanguageManager Start(params string[] extras) => StartOn(FakeLaunchIntent.Device, extras);

    /// <summary>
    /// Evaluated again on each read, so after a log clear it gives just the lines written since.
    /// The prefix filter keeps other log entries out, which lets tests compare whole sequences in
    /// order.
    /// </summary>
    private IEnumerable<string> Lines => _fixture.Log.Entries.Select(e => e.Message).Where(m => m.StartsWith("[LanguageManager]", StringComparison.Ordinal));

    [Fact]
    public void The_launch_extra_wins_unchanged_and_the_system_locale_is_not_read()
    {
        var manager = Start("language_code=fr");

        Assert.Equal("fr", manager.LanguageCode);
        // The full sequence is compared, so the system language tag line that the locale path logs
        // would fail the test. That is how it shows that the system locale was not read.
        Assert.Equal(
        [
            "[LanguageManager] 开始初始化语言",
            "[LanguageManager] 获取系统语言代码",
            "[LanguageManager] 从Intent获取语言代码: fr",
            "[LanguageManager] 开始设置区域: fr",
            "[LanguageManager] 初始化语言中: fr",
            "[LanguageManager] 成功设置本地化语言: fr",
            "[LanguageManager] 语言初始化完成",
        ], Lines);
        Assert.Equal("fr", _fixture.Engine.Localization.SelectedLocale!.Code);
    }

    [Fact]
    public void German_from_the_launch_extra_gives_the_german_captions()
    {
        var manager = Start("language_code=de");
        // Drops the start-up lines, so that Take(3) below begins with the lines of the first
        // lookup.
        _fixture.Log.Clear();

        Assert.Equal("VERBINDEN", manager.GetLocalizedText("CONNECT"));
        Assert.Equal("STOPP", manager.GetLocalizedText("Stop"));
        Assert.Equal(
        [
            "[LanguageManager] GetLocalizedText key: CONNECT",
            "[LanguageManager] GetLocalizedText localizedString: VERBINDEN",
            "[LanguageManager] 成功获取本地化文本: CONNECT -> VERBINDEN",
        ], Lines.Take(3));
    }

    [Fact]
    public void A_code_that_no_table_has_falls_back_to_english_with_a_warning()
    {
        var manager = Start("language_code=pt");

        // After a miss the two values differ: LanguageCode stays at the requested pt, while the
        // selected locale, and with it the captions, is en.
        Assert.Equal("pt", manager.LanguageCode);
        Assert.Contains("[LanguageManager] 找不到语言 'pt'，使用默认英语", _fixture.Log.Messages(LogLevel.Warning));
        Assert.Equal("en", _fixture.Engine.Localization.SelectedLocale!.Code);
        Assert.Equal("DISCONNECT", manager.GetLocalizedText("DISCONNECT"));
    }

    /// <summary>
    /// For Chinese the region can decide the script: zh-HK and zh-TW give zh-Hant and zh-CN gives
    /// zh-Hans, but zh-SG is cut to plain zh. An explicit script wins over the region, as in
    /// zh-Hans-SG. Other tags lose their region, and a tag without one passes through unchanged.
    /// </summary>
    [Theory]
    [InlineData("zh-Hant-HK", "zh-Hant")]
    [InlineData("zh-HK", "zh-Hant")]
    [InlineData("zh-TW", "zh-Hant")]
    [InlineData("zh-Hant", "zh-Hant")]
    [InlineData("zh-CN", "zh-Hans")]
    [InlineData("zh-Hans-SG", "zh-Hans")]
    [InlineData("zh-SG", "zh")]
    [InlineData("en-US", "en")]
    [InlineData("de-CH", "de")]
    [InlineData("es", "es")]
    [InlineData("und", "und")]
    public void System_tags_map_to_language_codes(string tag, string code) =>
        Assert.Equal(code, LanguageManager.LanguageCodeForTag(tag));

    [Theory]
    [InlineData("zh-TW", "zh-Hant", "中斷連接")]
    [InlineData("zh-CN", "zh-Hans", "断开连接")]
    [InlineData("it-IT", "it", "DISCONNETTI")]
    [InlineData("zh-SG", "en", "DISCONNECT")]
    public void Without_the_extra_the_system_locale_chooses_the_table(string tag, string selected, string disconnect)
    {
        // An empty extra counts as no extra, so the device's tag decides. In the last row zh-SG
        // maps to zh, which has no table, and the selection therefore falls back to en.
        var manager = StartOn(new DeviceConfiguration(tag, 34), "language_code=");

        Assert.Contains("[LanguageManager] 系统语言标签: " + tag, Lines);
        Assert.Equal(selected, _fixture.Engine.Localization.SelectedLocale!.Code);
        Assert.Equal(disconnect, manager.GetLocalizedText("DISCONNECT"));
    }

    /// <summary>
    /// The field and the list name different locales, so the resulting code shows which one was
    /// read: level 23 gives de from the field, level 24 gives fr from the list.
    /// </summary>
    [Theory]
    [InlineData(23, "de-DE", "de")]
    [InlineData(24, "fr-FR", "fr")]
    public void Before_API_level_24_the_configurations_locale_field_is_read_from_it_the_locale_list(int sdkLevel, string tag, string code)
    {
        TwoLocaleActivity.Install(sdkLevel, fieldTag: "de-DE", listTag: "fr-FR");
        var manager = LanguageManager.Instance;

        // Read straight after Instance with no engine step between, so the code must already be
        // settled when the manager has been created.
        Assert.Equal(code, manager.LanguageCode);
        Assert.Contains("[LanguageManager] 系统语言标签: " + tag, Lines);
    }

    [Fact]
    public void A_locale_that_cannot_be_read_gives_english_with_its_error()
    {
        // A null list tag makes the getLocales call throw. The field still holds de-DE, so the
        // expected en also shows that the field is not tried as a second source.
        TwoLocaleActivity.Install(34, fieldTag: "de-DE", listTag: null);
        var manager = LanguageManager.Instance;

        Assert.Equal("en", manager.LanguageCode);
        Assert.Contains(_fixture.Log.Messages(LogLevel.Error), m => m.StartsWith("[LanguageManager] 获取Android Locale出错: ", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_an_activity_the_error_carries_the_stack_trace_and_the_code_is_english()
    {
        // No fake activity is installed here, so the lookup of the player class itself fails.
        // Start-up must still finish, which the StepUntil below checks.
        var manager = LanguageManager.Instance;
        Assert.True(_fixture.Engine.StepUntil(() => LanguageManager.IsInitialized, maxFrames: 100_000));

        Assert.Equal("en", manager.LanguageCode);
        var error = Assert.Single(_fixture.Log.Messages(LogLevel.Error));
        Assert.StartsWith("[LanguageManager] 获取Android语言代码错误: java.lang.ClassNotFoundException", error);
        // The trace is part of the single error message; a line break followed by "   at " is how
        // .NET begins a stack frame.
        Assert.Contains("\n   at ", error);
    }

    [Fact]
    public void A_key_missing_from_the_table_shows_the_key_and_warns()
    {
        var manager = Start("language_code=es");

        Assert.Equal("NO SUCH KEY", manager.GetLocalizedText("NO SUCH KEY"));
        Assert.Equal("", manager.GetLocalizedText(""));
        // A null key gives an empty string and not null, so the result can go straight into a
        // label.
        Assert.Equal("", manager.GetLocalizedText(null));
        Assert.Contains("[LanguageManager] 找不到翻译: NO SUCH KEY，返回原始键", _fixture.Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_caption_asked_for_before_the_manager_starts_shows_the_key_and_is_rewritten_on_the_notification()
    {
        FakeLaunchIntent.Install("language_code=it");
        // A component on an inactive object does not start, so the manager exists but has not
        // chosen a language yet. That opens the window in which a caption can be asked for too
        // early.
        var dormant = _fixture.Engine.CreateObject("LanguageManager");
        dormant.SetActive(false);
        var manager = dormant.AddComponent<LanguageManager>();
        var caption = manager.GetLocalizedText("CONNECT");
        Action rewrite = () => caption = manager.GetLocalizedText("CONNECT");
        // Subscribed before the object is activated, since the notification is raised once during
        // start-up and is not repeated for late subscribers.
        LanguageManager.OnLanguageInitialized += rewrite;
        try
        {
            Assert.Equal("CONNECT", caption);
            Assert.Contains("[LanguageManager] 获取本地化文本时，语言尚未初始化: CONNECT", _fixture.Log.Messages(LogLevel.Warning));

            dormant.SetActive(true);
            Assert.True(_fixture.Engine.StepUntil(() => LanguageManager.IsInitialized, maxFrames: 100_000));

            Assert.Equal("CONNETTI", caption);
            Assert.Equal("it", manager.LanguageCode);
            Assert.Single(Lines, l => l == "[LanguageManager] 已通知所有UI组件更新文本");
            // Further frames after the first notification show that it is not raised again on each
            // update.
            _fixture.Engine.Step(3);
            Assert.Single(Lines, l => l == "[LanguageManager] 已通知所有UI组件更新文本");
        }
        finally
        {
            LanguageManager.OnLanguageInitialized -= rewrite;
        }
    }

    [Fact]
    public void The_notification_rewrites_a_caption_in_the_chosen_language()
    {
        FakeLaunchIntent.Install("language_code=zh-Hans");
        string? caption = null;
        // The lookup runs inside the notification, so the test passes only if the chosen table can
        // already be used when the event is raised.
        Action rewrite = () => caption = LanguageManager.Instance.GetLocalizedText("METRICS");
        LanguageManager.OnLanguageInitialized += rewrite;
        try
        {
            _ = LanguageManager.Instance;
            Assert.True(_fixture.Engine.StepUntil(() => LanguageManager.IsInitialized, maxFrames: 100_000));
            Assert.Equal("指标", caption);
        }
        finally
        {
            LanguageManager.OnLanguageInitialized -= rewrite;
        }
    }

    [Fact]
    public void Without_subscribers_there_is_no_notification_line()
    {
        Start("language_code=en");
        Assert.DoesNotContain("[LanguageManager] 已通知所有UI组件更新文本", Lines);
    }

    [Fact]
    public void SetLanguage_switches_the_table_at_run_time_without_a_notification()
    {
        var manager = Start("language_code=en");
        var notified = 0;
        Action count = () => notified++;
        // Subscribes after start-up has finished, so the count covers just the language switches
        // below.
        LanguageManager.OnLanguageInitialized += count;
        try
        {
            manager.SetLanguage("it");
            Assert.Equal("CONNETTI", manager.GetLocalizedText("CONNECT"));
            // An empty code is ignored and leaves the earlier choice in place.
            manager.SetLanguage("");
            Assert.Equal("it", manager.LanguageCode);
            // With a manager already present, CreateInstance returns that same one but still
            // applies the code, so the captions move from Italian to French.
            Assert.Same(manager, LanguageManager.CreateInstance("fr"));
            Assert.Equal("CONNECTER", manager.GetLocalizedText("CONNECT"));
            Assert.Contains("[LanguageManager] 语言已设置为: it", Lines);
            Assert.Equal(0, notified);
        }
        finally
        {
            LanguageManager.OnLanguageInitialized -= count;
        }
    }

    /// <summary>An activity whose configuration names one locale in its field and another in its list (or fails on the list).</summary>
    private sealed class TwoLocaleActivity(string fieldTag, string? listTag) : IJavaClassPeer, IJavaObjectPeer
    {
        /// <summary>
        /// Stands in for the player activity class and sets the API level. It must run before
        /// LanguageManager.Instance is touched, because the locale is read during creation.
        /// </summary>
        public static void Install(int sdkLevel, string fieldTag, string? listTag)
        {
            JavaRuntime.RegisterClass(PlayerActivity.ClassName, new TwoLocaleActivity(fieldTag, listTag));
            BuildVersion.Install(sdkLevel);
        }

        /// <summary>
        /// One object plays both the class and its running activity: a read of any static field
        /// returns it, and the instance calls then arrive in Call.
        /// </summary>
        public JavaValue GetStatic(string field) => JavaValue.FromObject(this);

        public JavaValue CallStatic(string method, ReadOnlySpan<JavaValue> args) => throw new JavaException("java.lang.NoSuchMethodError", method);

        /// <summary>
        /// The intent carries no extras, which sends the manager on to the system locale. An
        /// unexpected method throws, as Java would, and so does not pass unnoticed.
        /// </summary>
        public JavaValue Call(string method, ReadOnlySpan<JavaValue> args) => method switch
        {
            "getIntent" => JavaValue.FromObject(new LaunchIntent(LaunchExtras.Empty)),
            "getResources" => JavaValue.FromObject(new Peer(name => name == "getConfiguration" ? JavaValue.FromObject(Configuration) : JavaValue.Null)),
            _ => throw new JavaException("java.lang.NoSuchMethodError", method),
        };

        /// <summary>
        /// Calls and field reads are answered apart, so the two locale sources can disagree. The
        /// list returns the same locale for whatever is called on it, index included. With a null
        /// list tag the exception comes from the getLocales call, not from building this object.
        /// </summary>
        private Peer Configuration => new(
            name => name == "getLocales"
                ? listTag is null ? throw new JavaException("java.lang.RuntimeException", "no locale list") : JavaValue.FromObject(new Peer(_ => JavaValue.FromObject(Locale(listTag))))
                : JavaValue.Null,
            fieldName => fieldName == "locale" ? JavaValue.FromObject(Locale(fieldTag)) : JavaValue.Null);

        /// <summary>
        /// Answers each method with the tag, so it does not matter which one the manager uses to
        /// read it.
        /// </summary>
        private static Peer Locale(string tag) => new(_ => tag);

        /// <summary>
        /// Answers by name alone and ignores the arguments. Without a field function, each field
        /// reads as JavaValue.Null.
        /// </summary>
        private sealed class Peer(Func<string, JavaValue> call, Func<string, JavaValue>? field = null) : IJavaObjectPeer
        {
            public JavaValue Call(string method, ReadOnlySpan<JavaValue> args) => call(method);

            public JavaValue GetField(string name) => field?.Invoke(name) ?? JavaValue.Null;
        }
    }
}
