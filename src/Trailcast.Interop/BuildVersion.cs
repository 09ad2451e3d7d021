namespace Trailcast.Platform.Interop;

/// <summary>The device platform's version class "android.os.Build$VERSION": its static int "SDK_INT" is the API level.</summary>
public sealed class BuildVersion : IJavaClassPeer
{
    /// <summary>The fully qualified name the class is registered under.</summary>
    public const string ClassName = "android.os.Build$VERSION";

    private readonly int _sdkLevel;

    private BuildVersion(int sdkLevel) => _sdkLevel = sdkLevel;

    /// <summary>Registers the class with the API level the device reports.</summary>
    public static void Install(int sdkLevel) => JavaRuntime.RegisterClass(ClassName, new BuildVersion(sdkLevel));

    public JavaValue GetStatic(string field) => field switch
    {
        "SDK_INT" => _sdkLevel,
        _ => throw new JavaException("java.lang.NoSuchFieldError", $"{ClassName}.{field}"),
    };

    public JavaValue CallStatic(string method, ReadOnlySpan<JavaValue> args) =>
        throw new JavaException("java.lang.NoSuchMethodError", $"{ClassName}.{method}");
}
