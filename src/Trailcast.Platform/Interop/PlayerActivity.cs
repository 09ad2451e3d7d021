namespace Trailcast.Platform.Interop;

/// <summary>
/// The engine's player activity as a host class: its static "currentActivity" is the running
/// activity, whose "getIntent" gives the launch intent with the extras the application was
/// started with.
/// </summary>
public sealed class PlayerActivity : IJavaClassPeer, IJavaObjectPeer
{
    /// <summary>The fully qualified name the activity class is registered under.</summary>
    public const string ClassName = "com.trailcast.platform.PlayerActivity";

    private readonly LaunchIntent _intent;

    private PlayerActivity(LaunchExtras extras) => _intent = new LaunchIntent(extras);

    /// <summary>Registers the activity class with the launch extras of this run.</summary>
    public static void Install(LaunchExtras extras) => JavaRuntime.RegisterClass(ClassName, new PlayerActivity(extras));

    public JavaValue GetStatic(string field) => field switch
    {
        "currentActivity" => JavaValue.FromObject(this),
        _ => throw new JavaException("java.lang.NoSuchFieldError", $"{ClassName}.{field}"),
    };

    public JavaValue CallStatic(string method, ReadOnlySpan<JavaValue> args) =>
        throw new JavaException("java.lang.NoSuchMethodError", $"{ClassName}.{method}");

    public JavaValue Call(string method, ReadOnlySpan<JavaValue> args) => method switch
    {
        "getIntent" when args.Length == 0 => JavaValue.FromObject(_intent),
        _ => throw new JavaException("java.lang.NoSuchMethodError", $"Activity.{method}"),
    };
}
