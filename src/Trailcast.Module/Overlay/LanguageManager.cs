using System.Collections;
using Trailcast;
using Trailcast.Platform.Interop;
using Trailcast.Platform.Localization;
using Trailcast.Platform.Logging;
using Trailcast.Platform.Scene;

namespace Movra;

/// <summary>
/// Chooses the language of the captions and looks captions up by key in the string table
/// "MovraString Table". At creation it takes the launch extra "language_code", or else the device's
/// system locale (the Chinese variants mapped to "zh-Hans" and "zh-Hant"), and selects that locale
/// once the string tables are read, falling back to "en". Components that write captions before
/// then subscribe to <see cref="OnLanguageInitialized"/>. Found or created on first use; logs in
/// Chinese. Main thread only.
/// </summary>
public sealed class LanguageManager : Singleton<LanguageManager>
{
    /// <summary>The string table the captions live in.</summary>
    public const string TableName = "MovraString Table";

    /// <summary>The language used when no other can be chosen.</summary>
    public const string FallbackLanguageCode = "en";

    /// <summary>The first API level whose configuration lists its locales.</summary>
    private const int LocaleListSdkLevel = 24;

    private string _languageCode = FallbackLanguageCode;
    private bool _isInitialized;
    private bool _isInitializing;

    // The subscribers of each state scope (a test's engine), else of the process.
    private static readonly Scoped<Action?> s_onLanguageInitialized = new(static () => null);

    /// <summary>Raised once, on the main thread, when the locale has been set at start-up.</summary>
    public static event Action? OnLanguageInitialized
    {
        add => s_onLanguageInitialized.Value += value;
        remove => s_onLanguageInitialized.Value -= value;
    }

    public string LanguageCode => _languageCode;

    /// <summary>Whether the locale has been chosen and set (creates the manager if needed).</summary>
    public static bool IsInitialized => Instance._isInitialized;

    /// <summary>Selects a language on the manager and returns it.</summary>
    public static LanguageManager CreateInstance(string languageCode)
    {
        var manager = Instance;
        manager.SetLanguage(languageCode);
        return manager;
    }

    /// <summary>When created, after the single-instance registration: starts choosing the language.</summary>
    protected override void OnCreate()
    {
        base.OnCreate();
        if (IsDestroyed)
            return;
        if (_isInitialized || _isInitializing)
            return;
        try
        {
            _isInitializing = true;
            Log.Info("[LanguageManager] 开始初始化语言");
            var code = GetSystemLanguageCode();
            _languageCode = code;
            StartRoutine(SetLocale(code));
            Log.Info("[LanguageManager] 初始化语言中: " + code);
        }
        catch (Exception exception)
        {
            Log.Error("[LanguageManager] 初始化语言错误: " + exception.Message + "\n" + exception.StackTrace);
            _languageCode = FallbackLanguageCode;
            _isInitialized = true;
            _isInitializing = false;
        }
    }

    /// <summary>The text of a key in the selected locale, or the key itself when there is none (with a warning).</summary>
    public string GetLocalizedText(string? key)
    {
        if (string.IsNullOrEmpty(key))
            return "";
        if (!_isInitialized && !_isInitializing)
        {
            Log.Warning("[LanguageManager] 获取本地化文本时，语言尚未初始化: " + key);
            return key;
        }
        try
        {
            var result = Engine.Localization.GetLocalizedString(TableName, key);
            Log.Info("[LanguageManager] GetLocalizedText key: " + key);
            Log.Info("[LanguageManager] GetLocalizedText localizedString: " + result);
            if (string.IsNullOrEmpty(result) || result.Contains(LocalizationService.NoTranslationFound, StringComparison.Ordinal))
            {
                Log.Warning("[LanguageManager] 找不到翻译: " + key + "，返回原始键");
                return key;
            }
            Log.Info("[LanguageManager] 成功获取本地化文本: " + key + " -> " + result);
            return result;
        }
        catch (Exception exception)
        {
            Log.Error("[LanguageManager] 获取本地化文本错误 key='" + key + "': " + exception.Message);
            return key;
        }
    }

    /// <summary>Selects another locale at run time; raises no notification. An empty code does nothing.</summary>
    public void SetLanguage(string? languageCode)
    {
        if (string.IsNullOrEmpty(languageCode))
            return;
        _languageCode = languageCode;
        try
        {
            SelectLocale(languageCode, "[LanguageManager] 语言已设置为: ");
            _isInitialized = true;
            _isInitializing = false;
        }
        catch (Exception exception)
        {
            Log.Error("[LanguageManager] 设置语言错误: " + exception.Message);
        }
    }

    /// <summary>
    /// The launch extra "language_code" when it is not empty, unchanged; otherwise the system
    /// locale's tag, mapped by <see cref="LanguageCodeForTag"/>. "en" when neither can be read.
    /// </summary>
    public string GetSystemLanguageCode()
    {
        Log.Info("[LanguageManager] 获取系统语言代码");
        try
        {
            using var activityClass = new JavaClass(PlayerActivity.ClassName);
            using var activity = activityClass.GetStaticObject("currentActivity")
                ?? throw new JavaException("java.lang.NullPointerException", "there is no current activity");
            using (var intent = activity.CallObject("getIntent"))
            {
                var extra = intent?.Call<string>("getStringExtra", "language_code");
                if (!string.IsNullOrEmpty(extra))
                {
                    Log.Info("[LanguageManager] 从Intent获取语言代码: " + extra);
                    return extra;
                }
            }

            string? tag;
            try
            {
                tag = ReadSystemLanguageTag(activity);
            }
            catch (Exception exception)
            {
                Log.Error("[LanguageManager] 获取Android Locale出错: " + exception.Message);
                return FallbackLanguageCode;
            }
            if (tag is null)
                return FallbackLanguageCode;
            Log.Info("[LanguageManager] 系统语言标签: " + tag);
            var code = LanguageCodeForTag(tag);
            Log.Info("[LanguageManager] 从系统获取语言代码: " + code);
            return code;
        }
        catch (Exception exception)
        {
            Log.Error("[LanguageManager] 获取Android语言代码错误: " + exception.Message + "\n" + exception.StackTrace);
            return FallbackLanguageCode;
        }
    }

    /// <summary>
    /// zh-Hans… and zh-CN give "zh-Hans"; zh-Hant…, zh-TW and zh-HK give "zh-Hant"; any other tag
    /// with a hyphen gives the part before it (zh-SG gives zh); a tag without one is kept.
    /// </summary>
    public static string LanguageCodeForTag(string tag)
    {
        if (tag.StartsWith("zh-Hans", StringComparison.Ordinal) || tag == "zh-CN")
            return "zh-Hans";
        if (tag.StartsWith("zh-Hant", StringComparison.Ordinal) || tag is "zh-TW" or "zh-HK")
            return "zh-Hant";
        var hyphen = tag.IndexOf('-');
        return hyphen >= 0 ? tag[..hyphen] : tag;
    }

    // The configuration's locale: its field before the locale-list API level, the list's first entry from it.
    private static string? ReadSystemLanguageTag(JavaObject activity)
    {
        using var resources = activity.CallObject("getResources");
        using var configuration = resources?.CallObject("getConfiguration");
        if (configuration is null)
            return null;
        int sdkLevel;
        using (var version = new JavaClass(BuildVersion.ClassName))
            sdkLevel = version.GetStatic<int>("SDK_INT");
        JavaObject? locale;
        if (sdkLevel < LocaleListSdkLevel)
        {
            locale = configuration.GetObjectField("locale");
        }
        else
        {
            using var locales = configuration.CallObject("getLocales");
            locale = locales?.CallObject("get", 0);
        }
        using (locale)
            return locale?.Call<string>("toLanguageTag");
    }

    // Runs over frames: waits for the string tables, selects the locale, then tells the captions.
    private IEnumerator SetLocale(string code)
    {
        Log.Info("[LanguageManager] 开始设置区域: " + code);
        var localization = Engine.Localization;
        // Waiting for the service's operation takes at least one frame, finished or not, so the
        // start-up always reports its progress before the locale is set.
        do
            yield return null;
        while (!localization.Initialization.IsDone);
        try
        {
            SelectLocale(code, "[LanguageManager] 成功设置本地化语言: ");
        }
        catch (Exception exception)
        {
            Log.Error("[LanguageManager] 设置语言区域错误: " + exception.Message);
        }
        _isInitialized = true;
        _isInitializing = false;
        if (s_onLanguageInitialized.Value is { } subscribers)
        {
            // One failing caption must not keep the others in the old language.
            foreach (var subscriber in subscribers.GetInvocationList())
            {
                try
                {
                    ((Action)subscriber)();
                }
                catch (Exception exception)
                {
                    Log.Exception(exception);
                }
            }
            Log.Info("[LanguageManager] 已通知所有UI组件更新文本");
        }
        Log.Info("[LanguageManager] 语言初始化完成");
    }

    // The locale of the code when there is one; otherwise "en", with a warning.
    private void SelectLocale(string code, string successLine)
    {
        var localization = Engine.Localization;
        if (localization.GetLocale(code) is { } locale)
        {
            localization.SelectedLocale = locale;
            Log.Info(successLine + code);
            return;
        }
        Log.Warning("[LanguageManager] 找不到语言 '" + code + "'，使用默认英语");
        if (localization.GetLocale(FallbackLanguageCode) is { } english)
            localization.SelectedLocale = english;
    }
}
