using Trailcast.Platform.Interop;

namespace Trailcast.Host;

/// <summary>
/// Reads the launch intent's extras: the player activity class, its static "currentActivity", then
/// "getIntent". The three handles are held while the reader lives and released by
/// <see cref="Dispose"/>; when taking one fails, those already taken are released before the
/// failure propagates. Main thread only.
/// </summary>
public sealed class LaunchIntentReader : IDisposable
{
    private readonly JavaClass _activityClass;
    private readonly JavaObject _activity;
    private readonly JavaObject _intent;

    private LaunchIntentReader(JavaClass activityClass, JavaObject activity, JavaObject intent)
    {
        _activityClass = activityClass;
        _activity = activity;
        _intent = intent;
    }

    /// <summary>Takes the three handles on the launch intent.</summary>
    public static LaunchIntentReader Open()
    {
        JavaClass? activityClass = null;
        JavaObject? activity = null;
        try
        {
            activityClass = new JavaClass(PlayerActivity.ClassName);
            activity = activityClass.GetStaticObject("currentActivity")
                ?? throw new JavaException("java.lang.NullPointerException", "there is no current activity");
            var intent = activity.CallObject("getIntent")
                ?? throw new JavaException("java.lang.NullPointerException", "the activity has no intent");
            return new LaunchIntentReader(activityClass, activity, intent);
        }
        catch
        {
            activity?.Dispose();
            activityClass?.Dispose();
            throw;
        }
    }

    /// <summary>Reads one boolean extra and releases the handles, also on failure.</summary>
    public static bool ReadBoolean(string key, bool defaultValue)
    {
        using var reader = Open();
        return reader.GetBooleanExtra(key, defaultValue);
    }

    /// <summary>Reads one int extra and releases the handles, also on failure.</summary>
    public static int ReadInt(string key, int defaultValue)
    {
        using var reader = Open();
        return reader.GetIntExtra(key, defaultValue);
    }

    public bool GetBooleanExtra(string key, bool defaultValue) => _intent.Call<bool>("getBooleanExtra", key, defaultValue);

    public int GetIntExtra(string key, int defaultValue) => _intent.Call<int>("getIntExtra", key, defaultValue);

    public float GetFloatExtra(string key, float defaultValue) => _intent.Call<float>("getFloatExtra", key, defaultValue);

    public double GetDoubleExtra(string key, double defaultValue) => _intent.Call<double>("getDoubleExtra", key, defaultValue);

    /// <summary>The string extra, or null when absent.</summary>
    public string? GetStringExtra(string key) => _intent.Call<string>("getStringExtra", key);

    /// <summary>The int-array extra, or null when absent.</summary>
    public int[]? GetIntArrayExtra(string key) => _intent.Call<int[]>("getIntArrayExtra", key);

    public bool HasExtra(string key) => _intent.Call<bool>("hasExtra", key);

    /// <summary>Releases the intent, the activity and the class handle.</summary>
    public void Dispose()
    {
        _intent.Dispose();
        _activity.Dispose();
        _activityClass.Dispose();
    }
}
