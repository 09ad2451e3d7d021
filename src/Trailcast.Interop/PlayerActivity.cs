namespace Trailcast.Platform.Interop;

/// <summary>
/// The engine's player activity as a host class: its static "currentActivity" is the running
/// activity, whose "getIntent" gives the launch intent with the extras the application was
/// started with, and whose "getResources" gives the resources with the device's configuration
/// (the system locale).
/// </summary>
public sealed class PlayerActivity : IJavaClassPeer, IJavaObjectPeer
{
    /// <summary>The fully qualified name the activity class is registered under.</summary>
    public const string ClassName = "com.trailcast.platform.PlayerActivity";

    private readonly LaunchIntent _intent;
    private readonly DeviceConfiguration _device;

    private PlayerActivity(LaunchExtras extras, DeviceConfiguration device)
    {
        _intent = new LaunchIntent(extras);
        _device = device;
    }

    /// <summary>
    /// Registers the activity class with the launch extras of this run, and the platform's version
    /// class with the device's API level. The device is the desktop's own when not given.
    /// </summary>
    public static void Install(LaunchExtras extras, DeviceConfiguration? device = null)
    {
        device ??= DeviceConfiguration.FromEnvironment();
        JavaRuntime.RegisterClass(ClassName, new PlayerActivity(extras, device));
        BuildVersion.Install(device.SdkLevel);
    }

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
        "getResources" when args.Length == 0 => JavaValue.FromObject(new ResourcesPeer(_device)),
        _ => throw new JavaException("java.lang.NoSuchMethodError", $"Activity.{method}"),
    };
}
